using System.Numerics;
using System.Runtime.CompilerServices;

namespace Fletch.Engine;

/// <summary>
/// The Euler angles a scene file writes for a rotation. Angles read from a file are remembered
/// with the rotation they produced, so an unchanged rotation is written back exactly as it was
/// authored ([0, -90, 0] stays [0, -90, 0]); a changed one is read back from the quaternion in
/// [0, 360) and rounded to 1e-4 degrees, which hides the float noise of the conversion.
/// </summary>
internal static class EulerText
{
    private sealed record Hint(Vector3 Euler, Quaternion Rotation);

    private static readonly ConditionalWeakTable<Transform, Hint> Hints = new();

    public static void Remember(Transform t, Vector3 euler) => Hints.AddOrUpdate(t, new Hint(euler, t.LocalRotation));

    /// <summary>The angles to write for a transform's local rotation.</summary>
    public static Vector3 LocalOf(Transform t) =>
        Hints.TryGetValue(t, out var h) && h.Rotation == t.LocalRotation ? h.Euler : Of(t.LocalRotation);

    public static Vector3 Of(Quaternion q)
    {
        var e = EulerMath.ToEuler(q);
        return new Vector3(Round(e.X), Round(e.Y), Round(e.Z));
    }

    private static float Round(float a)
    {
        float r = MathF.Round(a * 10000f) / 10000f;
        if (r >= 360f) r -= 360f;
        return r == 0f ? 0f : r; // no "-0"
    }
}
