using System.Numerics;
using Fletch.Engine;

namespace Fletch.Desktop.Platform;

/// <summary>
/// The haptic pulse the renderer shows now (<see cref="Current"/>) and how each haptic type
/// looks on the desktop. Impacts and failures shake the camera, harder for heavier types;
/// selection, success and warning flash the screen edges in white, green and amber.
/// </summary>
public static class HapticFeedback
{
    private static readonly Dictionary<string, (HapticPulseKind Kind, float Duration, float Strength, Vector3 Color)> Looks = new(StringComparer.Ordinal)
    {
        ["Selection"] = (HapticPulseKind.EdgeFlash, 0.10f, 0.25f, new Vector3(1f, 1f, 1f)),
        ["Success"] = (HapticPulseKind.EdgeFlash, 0.45f, 0.70f, new Vector3(0.30f, 1f, 0.40f)),
        ["Warning"] = (HapticPulseKind.EdgeFlash, 0.18f, 0.50f, new Vector3(1f, 0.70f, 0.10f)),
        ["Failure"] = (HapticPulseKind.Shake, 0.45f, 1.00f, new Vector3(1f, 0.20f, 0.15f)),
        ["LightImpact"] = (HapticPulseKind.Shake, 0.08f, 0.25f, new Vector3(1f, 1f, 1f)),
        ["MediumImpact"] = (HapticPulseKind.Shake, 0.15f, 0.50f, new Vector3(1f, 1f, 1f)),
        ["HeavyImpact"] = (HapticPulseKind.Shake, 0.28f, 0.85f, new Vector3(1f, 1f, 1f)),
    };

    /// <summary>The latest pulse, running or finished; null before the first haptic.</summary>
    public static HapticPulse? Current { get; private set; }

    public static IReadOnlyCollection<string> Types => Looks.Keys;

    /// <summary>The pulse a type gives when started at <paramref name="now"/>; null for an unknown type.</summary>
    public static HapticPulse? PulseFor(string type, float now)
        => Looks.TryGetValue(type, out var l) ? new HapticPulse(type, l.Kind, now, l.Duration, l.Strength, l.Color) : null;

    /// <summary>
    /// Shows a pulse. A new pulse replaces the running one unless the running one is still
    /// stronger, so a light impact right after a failure does not cut the failure's shake short.
    /// </summary>
    public static bool Start(HapticPulse pulse)
    {
        if (Current is { } cur && cur.StrengthAt(pulse.StartTime) > pulse.Strength) return false;
        Current = pulse;
        return true;
    }

    /// <summary>The pulse still running at <paramref name="now"/>, if any.</summary>
    public static HapticPulse? RunningAt(float now) => Current is { } c && c.IsRunning(now) ? c : null;

    public static void Clear() => Current = null;

    internal static float Now => Time.RealtimeSinceStartup;
}
