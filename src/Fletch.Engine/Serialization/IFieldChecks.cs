using System.Numerics;

namespace Fletch.Engine;

/// <summary>A stored field whose value is out of what the engine can run: the field ("Size",
/// "Bursts[2].Interval") and why.</summary>
public readonly record struct FieldFault(string Field, string Problem);

/// <summary>
/// A component whose stored fields have limits their types cannot say (a collider's size the
/// physics can hold, a particle burst's interval). Loading a file and authoring a field refuse
/// values beyond them, naming the field, so that <c>validate</c> reports what the game would
/// choke on.
/// </summary>
public interface IFieldChecks
{
    /// <summary>The first field out of bounds, or null.</summary>
    FieldFault? CheckFields();
}

/// <summary>The checks the components share.</summary>
public static class FieldLimits
{
    /// <summary>Why a position, size or scale is beyond what the physics holds, or null.</summary>
    public static string? Extent(Vector3 v) =>
        !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z) ? "expected finite numbers"
        : MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z))) > Physics.MaxExtent ? $"{Show(v)} is beyond what the physics can hold (each value within ±{Physics.MaxExtent:0})"
        : null;

    /// <summary>Why a length (a radius, a height) is beyond what the physics holds, or null.</summary>
    public static string? Length(float f) =>
        !float.IsFinite(f) ? "expected a finite number"
        : MathF.Abs(f) > Physics.MaxExtent ? $"{f.ToString(System.Globalization.CultureInfo.InvariantCulture)} is beyond what the physics can hold (at most {Physics.MaxExtent:0})"
        : null;

    /// <summary>The first fault of the named values, or null.</summary>
    public static FieldFault? First(params (string Field, string? Problem)[] checks)
    {
        foreach (var (field, problem) in checks)
            if (problem is not null) return new FieldFault(field, problem);
        return null;
    }

    private static string Show(Vector3 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");
}
