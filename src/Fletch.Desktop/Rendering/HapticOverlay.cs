using System.Numerics;
using Fletch.Desktop.Platform;
using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Shows the running haptic pulse: a shake moves the drawn camera (not the game's) by up to
/// <see cref="ShakeDistance"/> times the pulse's strength, in its own right/up plane; a flash
/// draws a glow along the window edges in the pulse's colour with the strength as opacity.
/// </summary>
internal static class HapticOverlay
{
    public const float ShakeDistance = 0.18f;

    public static Vector3 ShakeOffset(Quaternion cameraRotation)
    {
        float now = Time.RealtimeSinceStartup;
        if (HapticFeedback.RunningAt(now) is not { Kind: HapticPulseKind.Shake } p) return Vector3.Zero;
        float k = p.StrengthAt(now) * ShakeDistance;
        float t = (now - p.StartTime) * 60f;
        // Two incommensurate wobbles, so the shake does not look like a plain circle.
        var local = new Vector3(MathF.Sin(t * 1.7f) * k, MathF.Cos(t * 2.3f) * k * 0.7f, 0f);
        return Vector3.Transform(local, cameraRotation);
    }

    public static void DrawFlash(float w, float h)
    {
        float now = Time.RealtimeSinceStartup;
        if (HapticFeedback.RunningAt(now) is not { Kind: HapticPulseKind.EdgeFlash } p) return;
        float k = Math.Clamp(p.StrengthAt(now), 0f, 1f);
        var c = p.Color;
        byte r = (byte)(Math.Clamp(c.X, 0f, 1f) * 255), g = (byte)(Math.Clamp(c.Y, 0f, 1f) * 255), b = (byte)(Math.Clamp(c.Z, 0f, 1f) * 255);
        var solid = new Raylib_cs.Color(r, g, b, (byte)(230 * k));
        var clear = new Raylib_cs.Color(r, g, b, (byte)0);
        int iw = (int)w, ih = (int)h, band = (int)(MathF.Min(w, h) * (0.05f + 0.07f * k));
        Raylib.DrawRectangleGradientV(0, 0, iw, band, solid, clear);
        Raylib.DrawRectangleGradientV(0, ih - band, iw, band, clear, solid);
        Raylib.DrawRectangleGradientH(0, 0, band, ih, solid, clear);
        Raylib.DrawRectangleGradientH(iw - band, 0, band, ih, clear, solid);
    }
}
