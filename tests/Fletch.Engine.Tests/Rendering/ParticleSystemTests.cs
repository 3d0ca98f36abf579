/*
 * Runs particle systems in a headless host and checks what can be counted or read from them: how
 * many particles live, where they are, whether the system still plays. Tests mostly build a system
 * through Make, advance the host by frames or seconds, then compare ParticleCount with a number
 * worked out from rate, lifetime, bursts and MaxParticles. Time moves only when the host is
 * stepped, so those numbers are repeatable. One test measures allocated bytes instead, and another
 * changes the global Time.TimeScale between steps.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.Rendering;

[Collection(AllocationCountCollection.Name)]
public class ParticleSystemTests
{
    /// <summary>
    /// The component is added while its object is inactive, so setup's values are in place before
    /// activation starts the system. The load callback must have run by the time Load returns, or
    /// the result would be null.
    /// </summary>
    private static ParticleSystem Make(HeadlessHost host, Action<ParticleSystem> setup)
    {
        ParticleSystem ps = null!;
        host.Load("fx", _ =>
        {
            var go = new GameObject("fx");
            go.SetActive(false);
            ps = go.AddComponent<ParticleSystem>();
            setup(ps);
            go.SetActive(true);
        });
        return ps;
    }

    [Fact]
    public void Emits_at_its_rate_and_particles_die_after_their_lifetime()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var ps = Make(host, p => { p.EmissionRate = 20f; p.StartLifetime = 0.5f; p.Seed = 7; });

        // 20 a second for 0.25 s gives 5 particles. After 0.5 s there are 10, and the first ones
        // reach the end of their life.
        host.StepSeconds(0.25f);
        Assert.Equal(5, ps.ParticleCount);
        host.StepSeconds(0.25f);
        Assert.Equal(10, ps.ParticleCount);
        host.StepSeconds(1f);                 // steady state: rate × lifetime
        Assert.InRange(ps.ParticleCount, 9, 10);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Age < p.Lifetime));

        // Stop ends emission only: particles already out live on and keep IsAlive true. Stepping
        // one full lifetime of 0.5 s then outlasts even the youngest.
        ps.Stop();
        Assert.True(ps.IsAlive);
        host.StepSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // A new host and system for each run leave the seed as the one difference between runs.
        // Positions are compared exactly, without tolerance.
        Vector3[] Run(int seed)
        {
            using var host = new HeadlessHost(TestHost.Options());
            var ps = Make(host, p => { p.Seed = seed; p.Shape = ParticleShape.Sphere; p.StartSpeed = new FloatRange(1f, 4f); });
            host.Step(30);
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        var a = Run(42);
        Assert.Equal(a, Run(42));
        Assert.NotEqual(a, Run(43));
    }

    /// <summary>
    /// Zero, negative and NaN intervals count as one firing of 30. Cycles at 0, 5 and 10 ms give 3
    /// × 30 = 90. In the last case int.MaxValue × 30 does not fit in an int, so the cap has to hold
    /// before such a product is formed.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 0f, 30)] // cycles without an interval fire once
    [InlineData(int.MaxValue, -1f, 30)]
    [InlineData(int.MaxValue, float.NaN, 30)]
    [InlineData(3, 0.005f, 90)] // three cycles 5 ms apart all fall in the first frame
    [InlineData(int.MaxValue, 1e-9f, 100)] // millions of cycles due at once are capped by MaxParticles in one go
    public void Burst_cycles_due_in_one_frame_fire_without_looping_per_cycle(int cycles, float interval, int expected)
    {
        using var host = new HeadlessHost(TestHost.Options());
        var ps = Make(host, p =>
        {
            // With no steady emission and a 5 s lifetime, the count after one frame comes from the
            // burst alone.
            p.EmissionRate = 0f;
            p.StartLifetime = 5f;
            p.MaxParticles = 100;
            p.Bursts.Add(new ParticleBurst { Time = 0f, Count = 30, Cycles = cycles, Interval = interval });
        });
        host.Step();
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_loop_and_a_system_that_does_not_loop_stops()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var ps = Make(host, p =>
        {
            p.EmissionRate = 0f;
            p.Looping = false;
            p.Duration = 1f;
            p.StartLifetime = 5f;
            p.MaxParticles = 100;
            p.Bursts.Add(new ParticleBurst { Time = 0f, Count = 30 });
            p.Bursts.Add(new ParticleBurst { Time = 0.5f, Count = 200 }); // capped by MaxParticles
        });
        host.Step();
        Assert.Equal(30, ps.ParticleCount);
        // The second burst is now due: 30 + 200 would be 230, but only 70 places are left under
        // the cap of 100.
        host.StepSeconds(0.6f);
        Assert.Equal(100, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // About 1.1 s have passed, beyond the Duration of 1 s, so playing ends, while the
        // particles still have most of their 5 s to live.
        host.StepSeconds(0.5f);
        Assert.False(ps.IsPlaying);
        Assert.Equal(100, ps.ParticleCount);
    }

    [Fact]
    public void A_system_reserved_at_load_plays_its_first_burst_without_allocating()
    {
        using var host = new HeadlessHost();
        ParticleSystem ps = null!;
        host.Load("fx", _ =>
        {
            var go = new GameObject("celebration");
            go.SetActive(false); // shown only at the end of the level
            ps = go.AddComponent<ParticleSystem>();
            ps.Looping = false;
            ps.Bursts.Add(new ParticleBurst { Count = 300 });
            ps.Seed = 3;
            // A spark that plays at once, so code that runs once per process (the first emission
            // anywhere) is behind us when the measured burst plays.
            var spark = new GameObject("spark").AddComponent<ParticleSystem>();
            spark.Looping = false;
            spark.Bursts.Add(new ParticleBurst { Count = 1 });
        });
        // Must come after the burst is added and before measuring starts, so that the buffer is
        // sized for 300 while the object is still inactive.
        ps.ReserveParticles();
        host.Step(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.GameObject.SetActive(true);
        host.Step(3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(300, ps.ParticleCount);
        // The limit tolerates small incidental allocations but not a buffer: 300 positions of 12
        // bytes alone take 3,600 bytes.
        Assert.True(allocated < 1000, $"{allocated} B: the buffer of 300 particles grew on the first play");
    }

    [Fact]
    public void Hiding_the_object_removes_the_particles_and_showing_it_plays_again()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var ps = Make(host, p => p.EmissionRate = 30f);
        host.StepSeconds(0.5f);
        Assert.True(ps.ParticleCount > 0);
        ps.GameObject.SetActive(false);
        // No step lies between hiding and this check, so deactivation itself has to clear the
        // particles.
        Assert.Equal(0, ps.ParticleCount);
        host.StepSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        host.StepSeconds(0.5f);
        // Emission starts from zero again: 30 a second for 0.5 s is 15, with one fewer allowed for
        // rounding at the frame edge.
        Assert.InRange(ps.ParticleCount, 14, 15);
    }

    [Fact]
    public void Particles_slow_down_with_the_time_scale_and_fall_with_gravity()
    {
        using var host = new HeadlessHost(TestHost.Options());
        // No start speed and no shape radius leave the particle at the origin, so gravity alone
        // can move it.
        var ps = Make(host, p => { p.EmissionRate = 0f; p.StartSpeed = 0f; p.ShapeRadius = 0f; p.GravityModifier = 1f; p.StartLifetime = 10f; p.SimulationSpace = ParticleSimulationSpace.World; });
        ps.Emit(1);
        Time.TimeScale = 0f;
        host.StepSeconds(1f);
        Assert.Equal(0f, ps.Particles[0].Position.Y);
        Time.TimeScale = 1f;
        host.StepSeconds(1f);
        // The range around -4.905 leaves room for the error of adding up motion frame by frame.
        Assert.InRange(ps.Particles[0].Position.Y, -5.2f, -4.6f); // ½·9.81·1²
    }
}
