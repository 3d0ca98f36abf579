namespace Fletch.Bench.Fixtures;

/// <summary>What a generated course holds; the shapes follow the content guide (a 150–300 unit course along +z, walls at x = ±5).</summary>
public sealed record CourseRecipe
{
    public required string Name { get; init; }
    public int Seed { get; init; } = 1;
    public float Length { get; init; } = 250f;
    public int Enemies { get; init; } = 30;
    /// <summary>Share of the stickmen that pace along z.</summary>
    public float Pacing { get; init; }
    public int Coins { get; init; } = 30;
    public int Boxes { get; init; }
    public int Tiles { get; init; } = 30;
    /// <summary>Distance between ground platforms (gaps where knocked enemies fall).</summary>
    public float PlatformLength { get; init; } = 50f;

    public string Summary => $"{Length:0}-unit course, {Enemies} stickmen ({Pacing:P0} pacing), {Coins} coins, {Boxes} boxes, {Tiles} tiles";
}
