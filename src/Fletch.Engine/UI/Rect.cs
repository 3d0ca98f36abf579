using System.Globalization;
using System.Numerics;

namespace Fletch.Engine;

/// <summary>An axis-aligned rectangle: the corner with the smallest x and y, then the size. In
/// screen pixels y grows upward, so <see cref="Y"/> is the bottom edge.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Edges included, so that a touch on a button's border still counts.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public bool Overlaps(Rect o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Rect(x {X:0.##}, y {Y:0.##}, w {Width:0.##}, h {Height:0.##})");
}
