/*
 * Checks that laying the coin trail, rating a level and recording a haptic allocate no managed
 * memory. Each test makes its call once beforehand, so that one-time costs stay out of the
 * figures, and then compares the thread's allocated-byte counter before and after.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Game.Tests.Finale;

[Collection(AllocationCountCollection.Name)]
public class FinaleAllocationTests
{
    [Fact]
    public void Laying_the_coin_trail_from_a_reserved_pool_allocates_nothing()
    {
        var (host, r) = FinaleRig.Start();
        using var _ = host;
        // A trail takes about ten coins, so 40 leave ample room for both trails.
        TemplatePool.Reserve(r.Coin, 40);
        r.Arrow.Transform.Position = Vector3.Zero;
        // A first trail, given back, so that what runs once per process is behind us.
        r.Game.PlaceCoinsOnProjectile(new Vector3(0, 0, 20), 45f);
        // Also keeps the first trail out of the count at the end, which must cover the second one
        // only.
        foreach (var coin in r.Coins()) TemplatePool.Return(coin.GameObject);
        host.Step();

        host.Step(3);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        r.Game.PlaceCoinsOnProjectile(new Vector3(0, 0, 20), 45f);
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        host.Step(3);
        long a2 = GC.GetAllocatedBytesForCurrentThread();
        // The first figure is the laying itself, the second the three frames that follow with the
        // coins in the scene.
        Assert.Equal((0L, 0L), (a1 - a0, a2 - a1));
        Assert.InRange(r.Coins().Count, 9, 11);
    }

    [Fact]
    public void Rating_a_level_counts_its_hostages_without_allocating()
    {
        var (host, r) = FinaleRig.Start(rig =>
        {
            for (int i = 0; i < 5; i++) rig.Hostage("free" + i);
            rig.Hostage("held", free: false);
        });
        using var _ = host;
        var level = r.Level.GetComponent<LevelDetailScript>();
        StarRating.Measure(level);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        var rating = StarRating.Measure(level);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - a0);
        // The held hostage counts towards the total but not towards the freed.
        Assert.Equal((5, 6), (rating.Freed, rating.Hostages));
    }

    [Fact]
    public void A_haptic_is_recorded_by_its_type_name_without_allocating()
    {
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions()));
        var types = Enum.GetValues<HapticTypes>();
        Util.Vibrate(HapticTypes.Selection);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        foreach (var type in types) Util.Vibrate(type);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - a0);
        // The leading "Selection" comes from the warm-up call; the loop then adds each type once.
        Assert.Equal(["Selection", .. Enum.GetNames<HapticTypes>()], host.Haptics.Played);
        // A value without a name is given as its number.
        Assert.Equal("9", Util.NameOf((HapticTypes)9));
    }
}
