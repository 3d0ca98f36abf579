/*
 * Checks which collider pairs reach the contact test, and what happens when a body changes from
 * kinematic to dynamic while inside another. The first test asks the broad phase filter directly
 * about two distant boxes built by Make; the second runs a real overlap and reads the contact log.
 */
using System.Numerics;
using static Fletch.Engine.Tests.Physics.PhysicsFixture;

namespace Fletch.Engine.Tests.Physics;

/// <summary>Which pairs of solid shapes the broad phase sends on to the contact test, by the motion of their bodies.</summary>
public class MotionPairTests
{
    public enum Motion { Dynamic, Sleeping, Kinematic, Static, MovedStatic, Trigger }

    /// <summary>
    /// Static gets no body at all, and Sleeping is built just like Dynamic, because the test puts
    /// it to sleep later. MovedStatic also has no body, but a script shifts its transform in every
    /// frame.
    /// </summary>
    private static GameObject Make(string name, float x, Motion motion)
    {
        var go = Box(name, new Vector3(x, 0.5f, 0), Vector3.One, trigger: motion == Motion.Trigger);
        switch (motion)
        {
            case Motion.Dynamic: go.Body(gravity: false); break;
            case Motion.Sleeping: go.Body(gravity: false); break;
            case Motion.Kinematic: go.Body(kinematic: true); break;
            case Motion.Trigger: go.Body(kinematic: true); break;
            case Motion.MovedStatic: go.AddComponent<Mover>().Velocity = new Vector3(0, 0.01f, 0); break;
        }
        return go;
    }

    /// <summary>
    /// A sleeping body still counts as dynamic, while a trigger is turned away even beside a
    /// dynamic body.
    /// </summary>
    [Theory]
    [InlineData(Motion.Dynamic, Motion.Dynamic, true)]
    [InlineData(Motion.Dynamic, Motion.Kinematic, true)]
    [InlineData(Motion.Static, Motion.Dynamic, true)]
    [InlineData(Motion.MovedStatic, Motion.Dynamic, true)]
    [InlineData(Motion.Sleeping, Motion.Kinematic, true)]
    [InlineData(Motion.Kinematic, Motion.Kinematic, false)]
    [InlineData(Motion.Kinematic, Motion.Static, false)]
    [InlineData(Motion.Static, Motion.Kinematic, false)]
    [InlineData(Motion.Kinematic, Motion.MovedStatic, false)]
    [InlineData(Motion.MovedStatic, Motion.Static, false)]
    [InlineData(Motion.Dynamic, Motion.Trigger, false)]
    public void Only_pairs_with_a_dynamic_body_go_on_to_the_contact_test(Motion first, Motion second, bool tested)
    {
        using var host = new HeadlessHost(TestHost.Options());
        Collider? a = null, b = null;
        host.Load("pairs", _ =>
        {
            a = Make("a", -5f, first).GetComponent<Collider>();
            b = Make("b", 5f, second).GetComponent<Collider>();
        });
        // Gives the moved static a few frames of motion before the filter is asked. Sleep comes
        // after these steps, right before the check.
        host.Step(3);
        if (first == Motion.Sleeping) a!.AttachedRigidbody!.Sleep();
        var filter = host.World.PhysicsSystem.Jitter.BroadPhaseFilter!;
        Assert.Equal(tested, filter.Filter(a!.shape!, b!.shape!));
        // The answer must not depend on which shape comes first.
        Assert.Equal(tested, filter.Filter(b.shape!, a.shape!));
    }

    [Fact]
    public void A_kinematic_limb_made_dynamic_inside_a_kinematic_box_is_pushed_out_and_reports_it()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Rigidbody? limb = null;
        ContactLog? log = null;
        host.Load("inside", _ =>
        {
            Box("box", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2)).Body(kinematic: true);
            // The box fills y from 0 to 1 and the limb 0.75 to 1.05, so they overlap from the
            // start. While both are kinematic, this neither moves the limb nor reports anything.
            var l = Box("limb", new Vector3(0.2f, 0.9f, 0), new Vector3(0.3f, 0.3f, 0.3f));
            limb = l.Body(kinematic: true, gravity: false);
            log = l.Log();
        });
        host.Step(10);
        Assert.Empty(log!.Events);
        Assert.Equal(0.9f, limb!.Transform.Position.Y, 4);

        limb.IsKinematic = false;
        host.Step(30);
        Assert.Equal("collide:box", log.Events.Single().Split('@')[0]);
        // Resting on top would put the centre at 1 + 0.15 = 1.15. Gravity is off, so only the
        // contact can have raised it from 0.9.
        Assert.True(limb.Transform.Position.Y > 1.1f, $"pushed out of the box (y {limb.Transform.Position.Y})");
    }
}
