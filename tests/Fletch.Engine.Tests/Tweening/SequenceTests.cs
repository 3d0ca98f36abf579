/*
 * Checks how a tween sequence places its steps in time, hands values from one to the next, loops,
 * and refuses illegal building. Steps are added while the sequence has not started; frames from
 * the TweenFixture then play it. Order is read from logs filled by callbacks, and values from the
 * object's position.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Append_join_insert_interval_and_callback_run_in_order_at_their_times()
    {
        using var f = new TweenFixture();
        var log = new List<(string what, float at)>();
        void Mark(string what) => log.Add((what, Time.GameTime));
        float a = 0, b = 0, c = 0, d = 0;
        // Each tween logs its name with + at its start and - at its end, stamped with game time.
        Tweener Make(string name, Func<float> get, Action<float> set, float dur)
            => Tween.To(get, set, 1f, dur).OnStart(() => Mark(name + "+")).OnComplete(() => Mark(name + "-"));

        var seq = Tween.Sequence()
            .Append(Make("A", () => a, v => a = v, 1f))
            .Join(Make("B", () => b, v => b = v, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("cb"))
            .Append(Make("C", () => c, v => c = v, 1f))
            .Insert(0.25f, Make("D", () => d, v => d = v, 0.25f))
            .OnComplete(() => Mark("seq"));
        // A fills 0 to 1, the interval reaches 1.5 and C ends at 2.5. B starts together with A,
        // and D sits at 0.25 to 0.5, so neither lengthens the sequence.
        Assert.Equal(2.5f, seq.Duration);

        f.Run(3f);
        Assert.Equal(["A+", "B+", "D+", "B-", "D-", "A-", "cb", "C+", "C-", "seq"], log.Select(e => e.what));
        float[] times = [0f, 0f, 0.25f, 0.5f, 0.5f, 1f, 1.5f, 1.5f, 2.5f, 2.5f];
        // Events are noticed only on frames, so each may be up to one and a half frames late, but
        // practically never early.
        for (int i = 0; i < times.Length; i++)
            Assert.InRange(log[i].at, times[i] - 1e-4f, times[i] + 1.5f / 60f);
        Assert.Equal((1f, 1f, 1f, 1f), (a, b, c, d));
    }

    [Fact]
    public void Each_step_captures_its_start_when_the_sequence_reaches_it()
    {
        using var f = new TweenFixture();
        Tween.Sequence()
            .Append(f.T.TweenPositionX(5f, 1f).SetEase(Ease.Linear))
            .Append(f.T.TweenPositionX(10f, 1f).SetEase(Ease.Linear));
        f.Run(1.5f);
        Assert.Equal(7.5f, f.T.Position.X, 3); // from 5, not from 0
        f.Run(1f);
        Assert.Equal(10f, f.T.Position.X);
    }

    [Fact]
    public void A_big_frame_runs_the_steps_one_after_the_other()
    {
        // One frame of 0.25 s is longer than both 0.1 s steps together, so everything happens in a
        // single Step. The first step must be finished, with y still 0, before the callback and
        // the second step run.
        using var f = new TweenFixture(0.25f);
        var order = new List<string>();
        Tween.Sequence()
            .Append(f.T.TweenPositionX(1f, 0.1f).OnComplete(() => order.Add($"x@{f.T.Position.Y}")))
            .AppendCallback(() => order.Add("cb"))
            .Append(f.T.TweenPositionY(1f, 0.1f).OnStart(() => order.Add($"y from {f.T.Position.X}")));
        f.Host.Step();
        Assert.Equal(["x@0", "cb", "y from 1"], order);
        Assert.Equal(new Vector3(1f, 1f, 0f), f.T.Position);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_to_the_start()
    {
        using var f = new TweenFixture();
        var seq = Tween.Sequence()
            .Append(f.T.TweenPositionX(2f, 0.5f).SetEase(Ease.Linear))
            .Append(f.T.TweenPositionZ(2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // 1.75 s is 0.75 s into the return trip, which matches 0.25 s of the forward one: z is
        // back at 0 and x is halfway at 1.
        f.Run(1.75f);
        TweenFixture.Near(new Vector3(1f, 0f, 0f), f.T.Position);
        f.Run(0.5f);
        Assert.True(seq.IsComplete);
        Assert.Equal(Vector3.Zero, f.T.Position);
    }

    [Fact]
    public void Building_rules_are_enforced()
    {
        using var f = new TweenFixture();
        // Steps must be idle when added: this tween has already played a frame on its own, so
        // Append refuses it.
        var running = f.T.TweenPositionX(1f, 1f);
        f.Host.Step();
        var seq = Tween.Sequence();
        Assert.Throws<InvalidOperationException>(() => seq.Append(running));
        var child = f.T.TweenPositionY(1f, 1f);
        seq.Append(child);
        // A tween belongs to one sequence at most, and once inside it its delay is fixed, because
        // the times of the other steps depend on it.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(child));
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
        f.Host.Step();
        // Playing a frame starts the sequence, and from then on its timeline can't be extended.
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }

    [Fact]
    public void Delayed_call_fires_once_after_its_time()
    {
        using var f = new TweenFixture();
        int calls = 0;
        Tween.DelayedCall(0.5f, () => calls++);
        // 29 frames are 0.483 s, just short of the delay; the next 60 go well past it and would
        // expose a second call.
        f.Host.Step(29);
        Assert.Equal(0, calls);
        f.Host.Step(60);
        Assert.Equal(1, calls);
    }
}
