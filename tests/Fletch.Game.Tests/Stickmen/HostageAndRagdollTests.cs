/*
 * Covers two things that follow from a hit: hostages freed when enough of their guards drop, and
 * ragdolls switching between animated and limp. The hostage tests fill a RescueStick's guard list
 * before the first step, then hit guards one at a time and watch the free state, the event and the
 * labels. The ragdoll tests use bodies from Ragdolls.Build and read the controller's lists of
 * child bodies and joints after the first step has filled them.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen;

public class HostageAndRagdollTests
{
    /// <summary>
    /// With three guards and a minimum of 2 the second drop frees the hostage. With two guards and
    /// a minimum of 5 the count can never be reached, so the last guard frees it instead.
    /// </summary>
    [Theory]
    // guards, _Min, drops before free, the drop that frees
    [InlineData(3, 2, 2)]
    [InlineData(2, 5, 2)]
    [InlineData(3, 1, 1)]
    public void A_hostage_is_freed_by_its_Min_th_or_its_last_guard(int guardCount, int min, int freeingDrop)
    {
        using var w = new StickWorld();
        w.Platform(new Vector3(0, 0, 0), new Vector3(40, 1, 40));
        FreedCounter? counter = new GameObject("Counter").AddComponent<FreedCounter>();
        var guards = new List<StickmanController>();
        for (int i = 0; i < guardCount; i++) guards.Add(w.Stick("Guard" + i, StickType.Enemy, new Vector3(i * 2, 0, 0)));
        var hostage = w.Stick("Hostage", StickType.Rescue, new Vector3(0, 0, 5), before: go =>
        {
            var rs = go.AddComponent<RescueStick>();
            rs._Min = min;
            rs._EnemySticks.AddRange(guards);
            rs._OnFreed.Add(new PersistentCall(counter!, nameof(FreedCounter.Count)));
            // This second label must be hidden along with Canvas, while Hat is an unrelated child
            // that must stay visible.
            new GameObject("Canvas(Clone)").Transform.SetParent(go.Transform, false);
            new GameObject("Hat").Transform.SetParent(go.Transform, false);
        });
        w.Step();
        var rescue = hostage.GetComponent<RescueStick>()!;
        for (int i = 0; i < guardCount; i++)
        {
            guards[i].OnArrowHit(w.Arrow.Transform);
            Assert.Equal(i + 1 >= freeingDrop, rescue._IsFree);
            // The freed event runs once, at the freeing drop; later guards do not repeat it.
            Assert.Equal(i + 1 >= freeingDrop ? 1 : 0, counter.Calls);
        }
        Assert.Empty(rescue._EnemySticks);
        // A freed hostage must leave no handler behind on its guards, whether they dropped before
        // or after it was freed.
        Assert.All(guards, g => Assert.Null(g._OnStickDropped));
        Assert.Equal(2, StickWorld.Anim(hostage).GetInteger("DanceIndex"));
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, StickWorld.Anim(hostage).UpdateMode);
        Assert.False(hostage.Transform.Find("Canvas")!.GameObject.ActiveSelf);
        Assert.False(hostage.Transform.Find("Canvas(Clone)")!.GameObject.ActiveSelf);
        Assert.True(hostage.Transform.Find("Hat")!.GameObject.ActiveSelf);
        // The dance index is set at the freeing hit, but the animator needs frames to reach the
        // state.
        w.Step(2);
        Assert.Equal("Dance", StickWorld.State(hostage));
    }

    [Fact]
    public void A_commander_listed_as_guard_never_counts()
    {
        using var w = new StickWorld();
        var commander = w.Stick("Commander", StickType.Commander, Vector3.Zero);
        var hostage = w.Stick("Hostage", StickType.Rescue, new Vector3(0, 0, 5), before: go =>
            go.AddComponent<RescueStick>()._EnemySticks.Add(commander));
        w.Step();
        // A hit does not kill a commander, so its hostage sees no drop even though the commander
        // is the sole entry in the list.
        commander.OnArrowHit(w.Arrow.Transform);
        Assert.False(hostage.GetComponent<RescueStick>()!._IsFree);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ragdoll_starts_in_a_defined_state(bool activateAtStart)
    {
        using var w = new StickWorld();
        var sc = Ragdolls.Build(w, "Ragdoll", activateAtStart);
        // The connections must be read before the first step, because a ragdoll that starts
        // animated clears them.
        var jointsAsAuthored = sc.GetComponentsInChildren<ConfigurableJoint>().Select(j => j.ConnectedBody).ToArray();
        w.Step();
        var rag = sc.GetComponent<RagdollController>()!;
        Assert.Equal(3, rag._ChildRBs.Count);
        // There is one joint fewer than there are bodies, since the pelvis has nothing to hang on.
        Assert.Equal(2, rag._ChildJoints.Count);
        Assert.Equal(activateAtStart, rag.IsRagdollActive);
        Assert.Equal(!activateAtStart, StickWorld.Anim(sc).Enabled);
        Assert.All(rag._ChildRBs, rb => Assert.Equal(!activateAtStart, rb.IsKinematic));
        for (int i = 0; i < rag._ChildJoints.Count; i++)
            Assert.Same(activateAtStart ? jointsAsAuthored[i] : null, rag._ChildJoints[i].ConnectedBody);
    }

    /// <summary>
    /// Setting a connection to null by hand works as a marker: it stays null if the second
    /// activation does nothing and is overwritten if the joints are connected again.
    /// </summary>
    [Fact]
    public void The_switches_are_idempotent_and_reconnect_the_recorded_bodies()
    {
        using var w = new StickWorld();
        var sc = Ragdolls.Build(w, "Ragdoll", activateAtStart: false);
        var authored = sc.GetComponentsInChildren<ConfigurableJoint>().Select(j => j.ConnectedBody).ToArray();
        w.Step();
        var rag = sc.GetComponent<RagdollController>()!;
        rag.DeactivatRagdoll(); // already animated: nothing
        Assert.False(rag.IsRagdollActive);
        Assert.True(StickWorld.Anim(sc).Enabled);

        rag.ActivateRagdoll();
        rag._ChildJoints[0].ConnectedBody = null; // a second activation must not reconnect
        rag.ActivateRagdoll();
        Assert.Null(rag._ChildJoints[0].ConnectedBody);
        Assert.Same(authored[1], rag._ChildJoints[1].ConnectedBody);
        Assert.False(StickWorld.Anim(sc).Enabled);

        // After a real off and on the first joint has its body back although it was cleared by
        // hand, so the controller restores what it recorded at the start and not what it found
        // when switching off.
        rag.DeactivatRagdoll();
        rag.ActivateRagdoll();
        Assert.Same(authored[0], rag._ChildJoints[0].ConnectedBody);
        w.Step(5);
        Assert.True(rag._ChildJoints[0].IsConnected);
        Assert.True(rag._ChildJoints[1].IsConnected);
    }

    [Fact]
    public void ApplyForceToRoot_gives_each_body_between_075_and_125_of_the_force_and_deactivates_4_s_later()
    {
        // A fixed seed makes the random factors the same on each run.
        using var w = new StickWorld(seed: 7);
        var sc = Ragdolls.Build(w, "Ragdoll", activateAtStart: true);
        w.Step();
        var rag = sc.GetComponent<RagdollController>()!;
        // The first step may already have set the limp bodies moving, so they are stopped to leave
        // the push as the only source of speed.
        foreach (var rb in rag._ChildRBs) rb.Velocity = Vector3.Zero;
        rag.ApplyForceToRoot(Vector3.UnitX, 20f);
        var speeds = rag._ChildRBs.Select(rb => rb.Velocity.X).ToArray();
        // With a force of 20 the factors 0.75 and 1.25 give 15 and 25.
        Assert.All(speeds, v => Assert.InRange(v, 15f - 1e-3f, 25f + 1e-3f));
        Assert.True(speeds.Distinct().Count() > 1, "each body draws its own factor");
        w.StepSeconds(3.9f);
        Assert.True(sc.GameObject.ActiveSelf);
        w.StepSeconds(0.2f);
        Assert.False(sc.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_limp_body_falls_under_gravity_and_an_animated_one_does_not()
    {
        using var w = new StickWorld();
        var limp = Ragdolls.Build(w, "Limp", activateAtStart: true);
        var still = Ragdolls.Build(w, "Still", activateAtStart: false);
        // Both ragdolls are built at the origin; moving one 5 units aside keeps their bodies from
        // touching.
        still.Transform.Position = new Vector3(5, 0, 0);
        w.Step();
        // Child 1 is the holder of the ragdoll parts and its first child is the pelvis.
        float limpY = limp.Transform.GetChild(1).GetChild(0).Position.Y;
        float stillY = still.Transform.GetChild(1).GetChild(0).Position.Y;
        w.StepSeconds(0.5f);
        Assert.True(limp.Transform.GetChild(1).GetChild(0).Position.Y < limpY - 0.5f);
        Assert.Equal(stillY, still.Transform.GetChild(1).GetChild(0).Position.Y, 4);
    }

    /// <summary>
    /// PersistentCall finds Count by its name on a component, so the counter has to be a Behaviour
    /// and not a plain local.
    /// </summary>
    private sealed class FreedCounter : Behaviour
    {
        public int Calls;

        public void Count() => Calls++;
    }
}
