/*
 * Checks joints on real simulated bodies: a chain that is flung, cut and joined again, and a
 * pendulum with a swing limit. Chain builds the bars and Gap measures how far a joint has opened,
 * by comparing its point as seen from both bars. The tests push bodies with velocity changes, step
 * the host and keep the worst value over the frames, so that a brief failure is not missed.
 */
using System.Numerics;
using static Fletch.Engine.Tests.Physics.PhysicsFixture;

namespace Fletch.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>Three bars end to end along x; each joint sits on the left end of its bar.</summary>
    private static (Rigidbody[] bars, ConfigurableJoint[] joints) Chain(HeadlessHost host)
    {
        // Filled inside the Load callback, which has to run before the return below.
        Rigidbody[] bars = [];
        ConfigurableJoint[] joints = [];
        host.Load("chain", _ =>
        {
            // The bars are 1 long with centres at x = 0, 1 and 2, so neighbouring ends meet at 0.5
            // and 1.5.
            bars = Enumerable.Range(0, 3).Select(i => Box($"bar{i}", new Vector3(i, 5, 0), new Vector3(1, 0.3f, 0.3f)).Body()).ToArray();
            joints = new ConfigurableJoint[2];
            for (int i = 1; i < 3; i++)
            {
                var j = bars[i].GameObject.AddComponent<ConfigurableJoint>();
                j.ConnectedBody = bars[i - 1];
                // In the space of the bar that carries the joint: for bar 1 this is world x = 0.5,
                // the right end of bar 0.
                j.Anchor = new Vector3(-0.5f, 0, 0);
                joints[i - 1] = j;
            }
        });
        return (bars, joints);
    }

    /// <summary>
    /// Joint n links bars n and n + 1. The result is 0 while the left end of one sits on the right
    /// end of the other.
    /// </summary>
    private static float Gap(Rigidbody[] bars, int joint)
        => Vector3.Distance(bars[joint + 1].Transform.TransformPoint(new Vector3(-0.5f, 0, 0)), bars[joint].Transform.TransformPoint(new Vector3(0.5f, 0, 0)));

    [Fact]
    public void A_chain_stays_joined_when_flung_falls_apart_when_disconnected_and_joins_again()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var (bars, joints) = Chain(host);
        host.Step();
        bars[0].AddForce(new Vector3(0, 6, -3), ForceMode.VelocityChange);
        bars[2].AddForce(new Vector3(4, -2, 5), ForceMode.VelocityChange);
        float worst = 0f;
        for (int f = 0; f < 60; f++)
        {
            host.Step();
            worst = MathF.Max(worst, MathF.Max(Gap(bars, 0), Gap(bars, 1)));
        }
        Assert.True(joints.All(j => j.IsConnected));
        Assert.True(worst < 0.03f, $"joints held within 3 cm while flung (worst {worst})");
        // Guards against a chain that holds only because nothing moved; it started at y = 5.
        Assert.True(bars[2].Transform.Position.Y < 4.5f, "the chain moved");

        // Clearing the connected body frees the bars but keeps the component, which is connected
        // again below.
        foreach (var j in joints) j.ConnectedBody = null;
        bars[0].AddForce(new Vector3(-4, 0, 0), ForceMode.VelocityChange);
        bars[2].AddForce(new Vector3(4, 0, 0), ForceMode.VelocityChange);
        host.StepSeconds(0.5f);
        Assert.True(joints.All(j => !j.IsConnected));
        Assert.True(Gap(bars, 0) > 0.5f && Gap(bars, 1) > 0.5f, "loose bars drift apart");

        // Joined again where they are now: the anchor, far from bar 1, stays fixed on both bars.
        joints[1].ConnectedBody = bars[1];
        // Recorded before the next step, while the bars are where they were joined. Gap cannot be
        // used now, because the anchor is no longer at bar 1's right end.
        var onBar1 = bars[1].Transform.InverseTransformPoint(bars[2].Transform.TransformPoint(new Vector3(-0.5f, 0, 0)));
        bars[2].AddForce(new Vector3(0, 3, 3), ForceMode.VelocityChange);
        host.StepSeconds(0.5f);
        Assert.True(joints[1].IsConnected);
        float gap = Vector3.Distance(bars[2].Transform.TransformPoint(new Vector3(-0.5f, 0, 0)), bars[1].Transform.TransformPoint(onBar1));
        Assert.True(gap < 0.03f, $"rejoined anchor held ({gap})");
    }

    /// <summary>
    /// The first row allows 4 degrees of give over its limit. The second, in effect unlimited, must
    /// pass 40 degrees, which proves that the push is strong enough to test the first.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, 24f)]
    [InlineData(180f, 40f, 90f)]
    public void A_swing_limit_holds_a_pendulum_whose_axis_is_given_in_its_own_turned_frame(float limit, float minSwing, float maxSwing)
    {
        using var host = new HeadlessHost(TestHost.Options());
        Rigidbody? limb = null;
        host.Load("pendulum", _ =>
        {
            var pivot = Box("pivot", new Vector3(0, 2.75f, 0), new Vector3(0.5f, 0.5f, 0.5f)).Body(kinematic: true);
            // Turned a quarter about z: the bar's local x runs up the world y axis.
            var bar = Box("bar", new Vector3(0, 2, 0), new Vector3(1, 0.2f, 0.2f));
            bar.Transform.EulerAngles = new Vector3(0, 0, 90);
            limb = bar.Body();
            var j = bar.AddComponent<ConfigurableJoint>();
            j.ConnectedBody = pivot;
            // With the bar turned, its local +x end is its top, at y = 2.5, which is the underside
            // of the pivot.
            j.Anchor = new Vector3(0.5f, 0, 0);
            // Local x points up along the hanging bar. Read as a world axis it would lie across
            // the bar.
            j.Axis = Vector3.UnitX;
            j.SwingLimit = limit;
        });
        host.Step();
        limb!.AddForce(new Vector3(0, 0, 2f), ForceMode.VelocityChange);
        float swing = 0f;
        for (int f = 0; f < 60; f++)
        {
            host.Step();
            // Right is the bar's local x, so hanging straight gives 1 and a swing of 0 degrees.
            // Rounding can push the dot product just past 1, where Acos returns NaN, hence the
            // clamp.
            float cos = Math.Clamp(Vector3.Dot(limb.Transform.Right, Vector3.UnitY), -1f, 1f);
            swing = MathF.Max(swing, MathF.Acos(cos) * 180f / MathF.PI);
        }
        Assert.InRange(swing, minSwing, maxSwing);
    }
}
