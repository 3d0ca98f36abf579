/*
 * Checks the arithmetic of a throw on its own, then a whole flight in a running scene. The two
 * theories read the speeds and flight time that ThrowArc.For returns, with no host. The last test
 * loads a small scene, calls ParabolaThrow.ThrowObject and steps frames until the stone's body
 * stops being kinematic, which it takes as the landing.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Finale;

public class ParabolaThrowTests
{
    /// <summary>
    /// For 20 units at 45°, s² = 20 × 9.8 / sin 90° = 196, so both speeds are 14 × 0.7071 = 9.8995
    /// and the time is 20 / 9.8995 = 2.0203 s. The two zero rows expect plain zeros, not NaN or
    /// infinity.
    /// </summary>
    [Theory]
    [InlineData(20f, 45f, 9.8f, 9.8995f, 9.8995f, 2.0203f)] // s = 14
    [InlineData(20f, 30f, 9.8f, 13.0285f, 7.5220f, 1.5351f)]
    [InlineData(0f, 45f, 9.8f, 0f, 0f, 0f)]                   // at the target: lands at once
    [InlineData(20f, 45f, 0f, 0f, 0f, 0f)]                    // no gravity: no parabola, lands at once
    public void The_launch_follows_distance_angle_and_gravity(float d, float angle, float g, float vx, float vy, float duration)
    {
        var arc = ThrowArc.For(d, angle, g);
        Assert.Equal(vx, arc.Vx, 3);
        Assert.Equal(vy, arc.Vy, 3);
        Assert.Equal(duration, arc.Duration, 3);
    }

    [Theory]
    [InlineData(0f, ThrowArc.MinAngle)]
    [InlineData(-30f, ThrowArc.MinAngle)]
    [InlineData(90f, ThrowArc.MaxAngle)]
    [InlineData(180f, ThrowArc.MaxAngle)]
    [InlineData(float.NaN, ThrowArc.MinAngle)]
    public void Angles_without_a_forward_parabola_are_held_inside_0_to_90_degrees(float angle, float used)
    {
        var arc = ThrowArc.For(20f, angle, 9.8f);
        Assert.Equal(used, arc.Angle);
        Assert.True(float.IsFinite(arc.Vx) && float.IsFinite(arc.Vy) && arc.Duration > 0f && float.IsFinite(arc.Duration));
    }

    [Fact]
    public void A_thrown_object_flies_by_frame_time_to_the_target_and_is_handed_to_physics()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        ParabolaThrow thrower = null!;
        Transform stone = null!, target = null!, hand = null!;
        Rigidbody body = null!;
        host.Load("throw", _ =>
        {
            thrower = new GameObject("Thrower").AddComponent<ParabolaThrow>();
            var go = new GameObject("Stone");
            go.AddComponent<SphereCollider>().Radius = 0.2f;
            body = go.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            stone = go.Transform;
            hand = new GameObject("Hand").Transform;
            hand.Position = new Vector3(0, 0, 0);
            target = new GameObject("Target").Transform;
            target.Position = new Vector3(0, 0, 10);
        });
        host.Step();
        thrower.ThrowObject(stone, target, hand, _activeSection: 3);
        // 10 units at 45° take √(10 / 9.8) × √2 ≈ 1.43 s of frame time.
        float peak = 0f;
        int frames = 0;
        // The body starts kinematic, so its release ends the loop; the cap of 200 frames makes a
        // throw that never lands fail the assert below instead of hanging.
        while (body.IsKinematic && frames < 200)
        {
            host.Step();
            peak = MathF.Max(peak, stone.Position.Y);
            frames++;
        }
        Assert.False(body.IsKinematic);
        Assert.InRange(frames * host.FrameTime, 1.40f, 1.48f);
        Assert.InRange(peak, 2.3f, 2.6f); // the top of the parabola, d / 4 for 45°
        Assert.InRange(Vector3.Distance(target.Position, stone.Position), 0f, 0.4f);
    }
}
