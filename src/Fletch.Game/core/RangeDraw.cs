using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>Vector draws from the global generator, one component after the other (x, y, z).</summary>
internal static class RangeDraw
{
    public static Vector2 Between(Vector2 a, Vector2 b)
    {
        float x = Rand.Range(a.X, b.X);
        float y = Rand.Range(a.Y, b.Y);
        return new Vector2(x, y);
    }

    public static Vector3 Between(Vector3 a, Vector3 b)
    {
        float x = Rand.Range(a.X, b.X);
        float y = Rand.Range(a.Y, b.Y);
        float z = Rand.Range(a.Z, b.Z);
        return new Vector3(x, y, z);
    }
}
