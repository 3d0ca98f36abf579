/*
 * Reads flight waypoints from a text file in the test output folder, one per line: level, Z, X and
 * Y, separated by single spaces.
 */
using System.Globalization;

namespace Fletch.Game.Tests.Levels;

/// <summary>The routes the replay authoring flies, from routes.txt (written with the levels).</summary>
public static class LevelRoutes
{
    /// <summary>
    /// Points keep the file's order, and a level without lines gives an empty array.
    /// </summary>
    public static (float Z, float X, float Y)[] For(int level)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Levels", "routes.txt");
        return File.ReadAllLines(path)
            .Where(l => l.Length > 0 && l[0] != '#')
            .Select(l => l.Split(' '))
            .Where(f => int.Parse(f[0], CultureInfo.InvariantCulture) == level)
            .Select(f => (P(f[1]), P(f[2]), P(f[3])))
            .ToArray();
    }

    private static float P(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
