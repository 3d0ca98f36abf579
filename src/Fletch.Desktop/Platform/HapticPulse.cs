using System.Numerics;

namespace Fletch.Desktop.Platform;

public enum HapticPulseKind { Shake, EdgeFlash }

/// <summary>
/// One haptic as the desktop shows it: a camera shake or a flash along the screen edges.
/// <see cref="Strength"/> is 0..1 at the start and falls linearly to 0 over
/// <see cref="Duration"/> (seconds of real time since <see cref="StartTime"/>, on the clock of
/// <see cref="Fletch.Engine.Time.RealtimeSinceStartup"/>, so slow motion does not stretch it).
/// For a shake the renderer offsets the camera by up to Strength × its shake distance; for a
/// flash it draws the edges in <see cref="Color"/> (RGB 0..1) at Strength as opacity.
/// </summary>
public readonly record struct HapticPulse(string Type, HapticPulseKind Kind, float StartTime, float Duration, float Strength, Vector3 Color)
{
    /// <summary>The strength left at <paramref name="now"/>; 0 before the start and after the end.</summary>
    public float StrengthAt(float now)
    {
        float t = now - StartTime;
        if (t < 0f || Duration <= 0f || t >= Duration) return 0f;
        return Strength * (1f - t / Duration);
    }

    public bool IsRunning(float now) => StrengthAt(now) > 0f;
}
