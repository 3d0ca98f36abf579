using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Tests.Levels;

namespace Fletch.Game.Tests.Props;

/// <summary>
/// A coin bobs a quarter unit up and down where it was put: its trigger (the root the arrow meets)
/// stays at the placed point and its visible disc moves only between there and 0.25 above it,
/// whether a level placed it under the level's root or the final throw laid it at the scene root.
/// </summary>
public class CoinBobTests
{
    private const float Bob = 0.25f;
    private const float Dt = 1f / 60f;

    private static List<GameObject> ActiveCoins() =>
        GameObject.FindGameObjectsWithTag("Coin").Where(c => c.ActiveInHierarchy).ToList();

    /// <summary>Runs about three seconds (five bob cycles) and checks every coin each frame.</summary>
    private static void AssertCoinsStayPut(LevelPlayer p, List<GameObject> coins)
    {
        Assert.NotEmpty(coins);
        var placed = coins.ToDictionary(c => c, c => c.Transform.Position);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int frame = 0; frame < 180; frame++)
        {
            p.Frame(Dt);
            foreach (var coin in coins)
            {
                var at = placed[coin];
                Assert.True(Vector3.Distance(at, coin.Transform.Position) < 1e-4f,
                    $"{coin.Name} left {at} for {coin.Transform.Position} by frame {frame}");
                var disc = coin.GetComponentsInChildren<MeshRenderer>().First().Transform.Position;
                Assert.True(MathF.Abs(disc.X - at.X) < 1e-3f && MathF.Abs(disc.Z - at.Z) < 0.1f,
                    $"{coin.Name}'s disc drifted to {disc} from {at} by frame {frame}");
                float rise = disc.Y - at.Y;
                Assert.InRange(rise, -0.01f, Bob + 0.01f);
                lowest = MathF.Min(lowest, rise);
                highest = MathF.Max(highest, rise);
            }
        }
        // It does bob: over the run the disc reaches both ends of its travel.
        Assert.InRange(lowest, -0.01f, 0.02f);
        Assert.InRange(highest, Bob - 0.02f, Bob + 0.01f);
    }

    [Fact]
    public void A_levels_coins_bob_where_the_level_placed_them()
    {
        using var p = new LevelPlayer(1);
        p.Frame(Dt);
        p.Frame(Dt);
        var coins = ActiveCoins();
        Assert.All(coins, c => Assert.NotNull(c.Transform.Parent));
        // Level 1 places a coin at (0, 2, 14) under the level, which sits at the world origin.
        Assert.Contains(coins, c => Vector3.Distance(c.Transform.Position, new Vector3(0f, 2f, 14f)) < 1e-4f);
        AssertCoinsStayPut(p, coins);
    }

    [Fact]
    public void The_final_throws_coins_bob_where_the_trail_laid_them()
    {
        using var p = new LevelPlayer(1);
        p.Frame(Dt);
        p.Frame(Dt);
        var before = ActiveCoins().ToHashSet();
        var tweens = p.Host.World.GetSystem<TweenSystem>()!;
        var spares = tweens.SpareCount;
        p.Game.PlaceCoinsOnProjectile(p.Arrow.Transform.Position + new Vector3(0f, 0f, 20f), 45f);
        var trail = ActiveCoins().Where(c => !before.Contains(c)).ToList();
        Assert.All(trail, c => Assert.Null(c.Transform.Parent));
        Assert.True(spares.TransformTweens >= 2 * GameManager.ReservedCoins, $"spares {spares}");
        // Their bobs start on the tweens the level set aside for them: a sequence and two steps each.
        p.Frame(Dt);
        Assert.Equal((spares.Sequences - trail.Count, spares.TransformTweens - 2 * trail.Count), tweens.SpareCount);
        AssertCoinsStayPut(p, trail);
    }
}
