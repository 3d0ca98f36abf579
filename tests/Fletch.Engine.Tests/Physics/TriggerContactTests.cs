/*
 * Checks which trigger messages two overlapping colliders send, on which physics step and in which
 * order. Make builds the unit boxes, and Slide drives one through another and hands back both
 * ContactLogs. Each test loads a scene into its own HeadlessHost, attaches the logs inside the
 * load callback, steps the host and then reads the logged strings, such as "enter:still@21". The
 * step number is part of the string, so where whole strings are compared, a message one step early
 * or late fails the test.
 */
using System.Numerics;
using static Fletch.Engine.Tests.Physics.PhysicsFixture;

namespace Fletch.Engine.Tests.Physics;

public class TriggerContactTests
{
    /// <summary>
    /// "Static" in a name means that Make adds no rigid body, not that the box stays put:
    /// StaticTrigger and StaticSolid are slid by a Mover too. StaticKinematicTrigger does get a
    /// body and comes out the same as KinematicTrigger.
    /// </summary>
    public enum Kind { KinematicTrigger, KinematicSolid, StaticTrigger, StaticSolid, StaticKinematicTrigger }

    private static GameObject Make(string name, Vector3 position, Kind kind)
    {
        bool trigger = kind is Kind.KinematicTrigger or Kind.StaticTrigger or Kind.StaticKinematicTrigger;
        var go = Box(name, position, Vector3.One, trigger);
        // A kinematic body is not moved by gravity or contacts, so the box keeps to the path from
        // which the expected step numbers are worked out.
        if (kind is Kind.KinematicTrigger or Kind.KinematicSolid or Kind.StaticKinematicTrigger) go.Body(kinematic: true);
        return go;
    }

    /// <summary>
    /// A unit box slides at 0.1 per step from x = -3.05 through a unit box at the origin: the two
    /// overlap from step 21 (x = -0.95) to step 40 (x = 0.95).
    /// </summary>
    private static (ContactLog mover, ContactLog still) Slide(HeadlessHost host, Kind moving, Kind still, int frames = 90)
    {
        // Assigned in the load callback, which has run by the time Load returns; hence the
        // null-forgiving return at the end.
        ContactLog? a = null, b = null;
        host.Load("slide", _ =>
        {
            var m = Make("mover", new Vector3(-3.05f, 0, 0), moving);
            m.AddComponent<Mover>().Velocity = new Vector3(5f, 0, 0);
            a = m.Log();
            b = Make("still", Vector3.Zero, still).Log();
        });
        // The overlap ends on step 41, so the frames asked for must cover at least that many
        // physics steps or the exit is missing from the logs.
        host.Step(frames);
        return (a!, b!);
    }

    /// <summary>
    /// Every row has at least one trigger and at least one rigid body, on the same side or on
    /// opposite ones. The last two rows put the body on the resting side, so a moving collider
    /// without a body must report as well.
    /// </summary>
    [Theory]
    [InlineData(Kind.KinematicTrigger, Kind.StaticSolid)]
    [InlineData(Kind.KinematicSolid, Kind.StaticTrigger)]
    [InlineData(Kind.KinematicTrigger, Kind.StaticKinematicTrigger)]
    [InlineData(Kind.KinematicSolid, Kind.StaticKinematicTrigger)]
    [InlineData(Kind.StaticTrigger, Kind.KinematicSolid)]
    [InlineData(Kind.StaticSolid, Kind.KinematicTrigger)]
    public void A_trigger_pair_gets_one_enter_stays_and_one_exit_on_the_geometric_steps(Kind moving, Kind still)
    {
        using var host = new HeadlessHost(TestHost.Options());
        var (mover, other) = Slide(host, moving, still);
        foreach (var (log, otherName) in new[] { (mover, "still"), (other, "mover") })
        {
            Assert.Equal($"enter:{otherName}@21", log.Events[0]);
            // Stays run from step 22 to step 40, where x = -3.05 + 40 * 0.1 = 0.95 still overlaps.
            // On step 41 x is 1.05 and the boxes are apart. One enter, 19 stays and one exit make
            // 21 events, with the exit at index 20.
            Assert.Equal(Enumerable.Range(22, 19).Select(s => $"stay:{otherName}@{s}"), log.Events.Skip(1).Take(19));
            Assert.Equal($"exit:{otherName}@41", log.Events[20]);
            Assert.Equal(21, log.Events.Count);
        }
    }

    /// <summary>
    /// The coins stand 3 apart and the mover covers 0.1 per step, so each coin repeats the first
    /// one's timetable 30 steps later: coin 2, at x = 6, is entered on step 81 and left on step
    /// 101.
    /// </summary>
    [Theory]
    [InlineData(Kind.KinematicSolid)]
    [InlineData(Kind.KinematicTrigger)]
    public void A_body_through_a_row_of_static_triggers_enters_and_leaves_each_on_its_steps(Kind moving)
    {
        // More static triggers than bodies: their pairs are found from the body's side.
        using var host = new HeadlessHost(TestHost.Options());
        ContactLog? mover = null;
        var coins = new ContactLog[3];
        host.Load("row", _ =>
        {
            var m = Make("mover", new Vector3(-3.05f, 0, 0), moving);
            m.AddComponent<Mover>().Velocity = new Vector3(5f, 0, 0);
            mover = m.Log();
            for (int i = 0; i < coins.Length; i++) coins[i] = Make($"coin-{i}", new Vector3(3f * i, 0, 0), Kind.StaticTrigger).Log();
            // Stands 5 above the mover's path, so it raises the number of static colliders without
            // being touched. The mover's total of 63, 3 coins times 21 events, leaves no room for
            // an event from it.
            Make("decoy", new Vector3(0, 5, 0), Kind.StaticSolid);
        });
        host.Step(160);
        for (int i = 0; i < coins.Length; i++)
        {
            var log = coins[i].Events;
            Assert.Equal($"enter:mover@{21 + 30 * i}", log[0]);
            Assert.Equal($"exit:mover@{41 + 30 * i}", log[^1]);
            Assert.Equal(21, log.Count);
            Assert.Equal(21, mover!.Events.Count(e => e.Contains($":coin-{i}@", StringComparison.Ordinal)));
        }
        Assert.Equal(63, mover!.Events.Count);
    }

    /// <summary>
    /// The boxes do overlap from step 21 to step 40, and one of them is a trigger; the empty logs
    /// come from neither having a rigid body.
    /// </summary>
    [Fact]
    public void Two_colliders_without_a_rigid_body_report_nothing()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var (mover, other) = Slide(host, Kind.StaticTrigger, Kind.StaticSolid);
        Assert.Empty(mover.Events);
        Assert.Empty(other.Events);
    }

    /// <summary>
    /// Nothing moves here. The body overlaps the wall and the place of the zone from the start, so
    /// each enter can come only from the switch made just before it.
    /// </summary>
    [Fact]
    public void A_collider_made_a_trigger_or_enabled_at_run_time_reports_from_the_next_step()
    {
        using var host = new HeadlessHost(TestHost.Options());
        ContactLog? body = null;
        GameObject? wall = null, zone = null;
        host.Load("switch", _ =>
        {
            var k = Box("body", Vector3.Zero, Vector3.One);
            k.Body(kinematic: true);
            body = k.Log();
            wall = Box("wall", new Vector3(0.5f, 0, 0), Vector3.One);
            zone = Box("zone", new Vector3(-0.5f, 0, 0), Vector3.One, trigger: true);
            zone.GetComponent<BoxCollider>()!.Enabled = false;
        });
        host.Step(5);
        Assert.Empty(body!.Events); // a solid static wall and a kinematic body make no contacts

        // The number ContactLog gives the coming physics step.
        static int NextStep() => (int)MathF.Round(Time.FixedTime / ProjectSettings.FixedTimestep) + 1;

        wall!.GetComponent<BoxCollider>()!.IsTrigger = true;
        // Must be read before stepping, because FixedTime advances with the steps. After 5 steps
        // of 0.02 it is 0.1, which gives 5 + 1 = 6; rounding keeps a float quotient just under 5
        // from being cut to 4.
        int flipped = NextStep();
        host.Step(3);
        Assert.Equal($"enter:wall@{flipped}", body.Events[0]);
        Assert.Equal(1, body.Count("enter"));

        zone!.GetComponent<BoxCollider>()!.Enabled = true;
        int enabled = NextStep();
        host.Step(3);
        Assert.Equal(2, body.Count("enter"));
        Assert.Contains($"enter:zone@{enabled}", body.Events);
        // Enabling the zone must not break off and restart the wall's contact, which would show as
        // an exit here and a third enter above.
        Assert.Equal(0, body.Count("exit"));
    }

    /// <summary>
    /// The logs hold physics step numbers, not frame numbers, so they can be compared directly
    /// although one frame at 30 per second may span two steps and many frames at 120 span none.
    /// </summary>
    [Fact]
    public void Events_fall_on_the_same_game_times_at_30_and_at_120_frames_per_second()
    {
        List<string> Run(float frameTime)
        {
            using var host = new HeadlessHost { FrameTime = frameTime };
            // About 1.5 seconds of game time at either rate, well past the exit on step 41, which
            // is 0.82 seconds in.
            var (mover, _) = Slide(host, Kind.KinematicTrigger, Kind.StaticSolid, frames: (int)(1.5f / frameTime));
            return mover.Events;
        }
        var slow = Run(1f / 30f);
        var fast = Run(1f / 120f);
        // Without this, two empty logs would pass as equal.
        Assert.Equal(21, slow.Count);
        Assert.Equal(slow, fast);
    }

    [Fact]
    public void A_dynamic_ball_falls_through_a_trigger_with_one_enter_and_one_exit()
    {
        using var host = new HeadlessHost(TestHost.Options());
        ContactLog? ball = null, zone = null;
        Rigidbody? rb = null;
        host.Load("fall", _ =>
        {
            // Spans y = 1.5 to 2.5, so the ball of radius 0.25 touches it while its centre is
            // between 2.75 and 1.25.
            var zoneGo = Box("zone", new Vector3(0, 2, 0), new Vector3(4, 1, 4), trigger: true);
            zone = zoneGo.Log();
            var b = new GameObject("ball");
            b.Transform.Position = new Vector3(0, 5, 0);
            b.AddComponent<SphereCollider>().Radius = 0.25f;
            rb = b.Body();
            ball = b.Log();
        });
        host.StepSeconds(1.5f);
        Assert.True(rb!.Transform.Position.Y < 0f, "the trigger must not hold the ball up");
        Assert.Equal(1, ball!.Count("enter"));
        Assert.Equal(1, ball.Count("exit"));
        Assert.Equal(1, zone!.Count("enter"));
        Assert.Equal(1, zone.Count("exit"));
        // The number of stays depends on how fast the ball falls, so only their presence is
        // checked.
        Assert.True(zone.Count("stay") > 0);
    }

    public enum Removal { DisableCollider, DeactivateObject, DestroyObject }

    /// <summary>
    /// The flag picks the side that goes: the trigger with its body, or the solid box without one.
    /// Both objects stand still, so nothing but the removal can end the contact.
    /// </summary>
    [Theory]
    [InlineData(Removal.DisableCollider, true)]
    [InlineData(Removal.DisableCollider, false)]
    [InlineData(Removal.DeactivateObject, true)]
    [InlineData(Removal.DestroyObject, false)]
    public void Removing_a_collider_mid_overlap_ends_it_with_an_exit_to_the_other_side_only(Removal how, bool removeTrigger)
    {
        using var host = new HeadlessHost(TestHost.Options());
        GameObject? trigger = null, box = null;
        host.Load("overlap", _ =>
        {
            trigger = Make("trigger", new Vector3(0.5f, 0, 0), Kind.KinematicTrigger);
            box = Make("box", Vector3.Zero, Kind.StaticSolid);
            trigger.Log();
            box.Log();
        });
        host.Step(10);
        var gone = removeTrigger ? trigger! : box!;
        var kept = removeTrigger ? box! : trigger!;
        var goneLog = gone.GetComponent<ContactLog>()!;
        var keptLog = kept.GetComponent<ContactLog>()!;
        Assert.Equal(1, keptLog.Count("enter"));
        Assert.True(keptLog.Count("stay") >= 4);
        // Taken before the removal, so that the checks below look only at what each log received
        // afterwards.
        int goneBefore = goneLog.Events.Count, keptBefore = keptLog.Events.Count;

        switch (how)
        {
            case Removal.DisableCollider: gone.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DeactivateObject: gone.SetActive(false); break;
            default: EngineObject.Destroy(gone); break;
        }
        host.Step(20);

        // Destroy takes effect at the end of the frame, so that frame's step still sees one stay.
        var after = keptLog.Events.Skip(keptBefore).ToList();
        Assert.Equal(how == Removal.DestroyObject ? 2 : 1, after.Count);
        Assert.StartsWith($"exit:{gone.Name}@", after[^1]);
        Assert.DoesNotContain(goneLog.Events.Skip(goneBefore), e => e.StartsWith("exit:"));
        // At most the one stay from the frame of the Destroy call, and nothing at all when the
        // collider went at once.
        Assert.True(goneLog.Events.Count - goneBefore <= (how == Removal.DestroyObject ? 1 : 0));
        Assert.DoesNotContain(host.LogSink.Lines, e => e.Level == LogLevel.Error);
    }

    private sealed class Thrower : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("handler fault");
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_hear_the_contact()
    {
        using var host = new HeadlessHost(TestHost.Options());
        ContactLog? log = null, other = null;
        host.Load("throw", _ =>
        {
            var t = Make("trigger", Vector3.Zero, Kind.KinematicTrigger);
            // Shares its object with a ContactLog, so the test covers a second listener beside the
            // faulty one as well as the listener on the other object.
            t.AddComponent<Thrower>();
            log = t.Log();
            other = Make("box", new Vector3(0.5f, 0, 0), Kind.StaticSolid).Log();
        });
        host.Step(5);
        Assert.Equal(1, log!.Count("enter"));
        Assert.Equal(1, other!.Count("enter"));
        Assert.True(host.LogSink.Contains("handler fault"));
    }

    [Fact]
    public void Leaving_one_collider_and_entering_another_in_one_step_sends_the_exit_first()
    {
        // One frame is exactly one physics step, so Step(3) ends after step 3 and the next frame
        // is step 4, the number expected below.
        using var host = new HeadlessHost { FrameTime = ProjectSettings.FixedTimestep };
        GameObject? arrow = null;
        ContactLog? log = null;
        host.Load("hop", _ =>
        {
            // "b" is made first, so its pair sorts before "a"'s: the order comes from the kind of call.
            Make("b", new Vector3(3, 0, 0), Kind.StaticSolid);
            Make("a", Vector3.Zero, Kind.StaticSolid);
            arrow = Make("arrow", new Vector3(0.2f, 0, 0), Kind.KinematicTrigger);
            log = arrow.Log();
        });
        host.Step(3);
        // Writing the position jumps the arrow from overlapping "a" to overlapping "b" with no
        // step in between, so both changes fall into the same step.
        arrow!.Transform.Position = new Vector3(3.2f, 0, 0);
        // Drops the enter and stays of the first three steps, leaving just the events of the hop.
        log!.Events.Clear();
        host.Step();
        Assert.Equal(["exit:a@4", "enter:b@4"], log.Events);
    }
}
