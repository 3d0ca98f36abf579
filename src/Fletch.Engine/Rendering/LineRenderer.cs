using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// A polyline through a list of points, drawn as a ribbon facing the camera whose width and colour
/// run from the start values at the first point to the end values at the last.
/// With <see cref="UseWorldSpace"/> the points are world positions; otherwise they are local to the
/// object and move with it.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    public List<Vector3> Positions = [Vector3.Zero, Vector3.UnitZ];

    public bool UseWorldSpace = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;

    public float StartWidth = 0.1f;

    public float EndWidth = 0.1f;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White;

    /// <summary>Drawn in its colours without lighting (the usual look of aiming lines).</summary>
    public bool Unlit = true;

    /// <summary>The number of points. Growing keeps the existing points and adds zeros at the end;
    /// shrinking drops the last ones. Negative counts are read as 0.</summary>
    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            int n = Math.Max(0, value);
            if (n < Positions.Count) Positions.RemoveRange(n, Positions.Count - n);
            while (Positions.Count < n) Positions.Add(Vector3.Zero);
        }
    }

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        get => StartColor;
        set => StartColor = EndColor = value;
    }

    /// <summary>Sets point <paramref name="index"/>; an index outside the count is ignored with a warning.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)Positions.Count)
        {
            Log.Warning($"LineRenderer '{Name}': point {index} is outside its {Positions.Count} points.");
            return;
        }
        Positions[index] = position;
    }

    public Vector3 GetPosition(int index) => Positions[index];

    /// <summary>Replaces all points (the count follows).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        Positions.Clear();
        foreach (var p in positions) Positions.Add(p);
    }

    /// <summary>The world position of point <paramref name="index"/>.</summary>
    public Vector3 GetWorldPosition(int index) =>
        UseWorldSpace ? Positions[index] : Transform.TransformPoint(Positions[index]);
}
