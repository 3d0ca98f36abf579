/*
 * Checks the ways a tween can stop or halt before its end: a kill by target or by tween,
 * destruction of what it drives, a scene unload, and a pause. Each test starts tweens in a
 * TweenFixture, plays a few frames, interrupts them and then plays on well past their planned end.
 * Callback counters and the final pose show whether anything still ran.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.Tweening;

public class TweenKillTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_by_target_stops_every_tween_of_it_and_completes_only_when_asked(bool complete)
    {
        using var f = new TweenFixture();
        var other = new GameObject("other").Transform;
        int completions = 0;
        var move = f.T.TweenPosition(new Vector3(4f, 0f, 0f), 1f).OnComplete(() => completions++);
        var scale = f.T.TweenScale(3f, 1f).OnComplete(() => completions++);
        var seq = Tween.Sequence().AppendInterval(0.2f).Append(f.T.TweenPositionY(2f, 1f).OnComplete(() => completions++));
        var untouched = other.TweenPositionX(1f, 1f);
        // Six frames are 0.1 s, so the sequence is still in its 0.2 s interval and its position
        // step has not begun. The kill must find that waiting step as well, which makes three.
        f.Host.Step(6);

        int killed = f.T.KillTweens(complete);
        Assert.Equal(3, killed);
        Assert.False(move.IsActive);
        Assert.False(scale.IsActive);
        Assert.False(Tween.IsTweening(f.T));
        var pose = (f.T.Position, f.T.LocalScale);
        f.Host.Step(120);
        Assert.Equal(pose, (f.T.Position, f.T.LocalScale));
        Assert.True(untouched.IsComplete);
        Assert.True(seq.IsComplete); // the sequence goes on without its killed step
        if (complete)
        {
            Assert.Equal(3, completions);
            // Completing also applies the step that never started: the move gives x = 4 and the
            // waiting step gives y = 2.
            Assert.Equal(new Vector3(4f, 2f, 0f), f.T.Position);
            Assert.Equal(new Vector3(3f), f.T.LocalScale);
        }
        else
        {
            Assert.Equal(0, completions);
            Assert.True(f.T.Position.X is > 0f and < 4f);
        }
    }

    [Fact]
    public void Kill_without_complete_calls_nothing_but_on_kill()
    {
        using var f = new TweenFixture();
        int completes = 0, kills = 0;
        var t = f.T.TweenPositionX(1f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        f.Host.Step(10);
        t.Kill();
        // A second kill must do nothing, or the count of OnKill calls would be 2.
        t.Kill();
        f.Host.Step(100);
        Assert.Equal((0, 1), (completes, kills));
        Assert.False(t.IsComplete);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_silently()
    {
        using var f = new TweenFixture();
        var holder = new GameObject("holder").AddComponent<Holder>();
        int callbacks = 0;
        var move = f.T.TweenPosition(Vector3.One, 1f).OnUpdate(() => { _ = f.T.Position; callbacks++; }).OnComplete(() => callbacks++);
        // This tween works through plain delegates, so SetTarget is what ties its life to the
        // holder.
        var value = Tween.To(() => holder.Value, v => holder.Value = v, 1f, 1f).SetTarget(holder).OnComplete(() => callbacks++);
        var seq = Tween.Sequence().AppendInterval(0.1f).Append(f.T.TweenScale(2f, 1f));
        // Five frames are 0.083 s, less than the 0.1 s interval, so the scale step comes due only
        // after its object is gone. The sequence has to pass over it and still complete.
        f.Host.Step(5);
        EngineObject.Destroy(f.Obj);
        EngineObject.Destroy(holder.GameObject);
        f.Host.Step(); // the objects go at the end of this frame
        int before = callbacks;
        f.Host.Step(120);
        Assert.Equal(before, callbacks);
        Assert.False(move.IsActive);
        Assert.False(value.IsActive);
        Assert.True(seq.IsComplete);
        Assert.DoesNotContain(f.Host.LogSink.Lines, e => e.Level != LogLevel.Info);
    }

    private sealed class Holder : Behaviour
    {
        public float Value;
    }

    [Fact]
    public void Unloading_the_scene_stops_its_tweens_without_callbacks()
    {
        using var f = new TweenFixture();
        float v = 0f;
        int completes = 0;
        // This tween has no target, so it is the unload itself that must stop it.
        var t = Tween.To(() => v, x => v = x, 1f, 1f).OnComplete(() => completes++);
        f.Host.Step(10);
        Tween? next = null;
        // The new tween is created while the next scene loads, so clearing out the old scene's
        // tweens must not take it along.
        f.Host.Load("next", _ => next = new GameObject("n").Transform.TweenPositionX(1f, 0.1f));
        f.Host.Step(120);
        Assert.False(t.IsActive);
        Assert.Equal(0, completes);
        Assert.True(next!.IsComplete);
    }

    [Fact]
    public void Pause_and_play_by_target_and_by_tween()
    {
        using var f = new TweenFixture();
        var t = f.T.TweenPositionX(1f, 0.5f);
        f.Host.Step(5);
        Assert.Equal(1, Tween.Pause(f.T));
        float x = f.T.Position.X;
        f.Host.Step(60);
        Assert.Equal(x, f.T.Position.X);
        Assert.False(t.IsPlaying);
        t.Play();
        // The tween needs 30 frames: 5 before the pause and 25 now. It completes only if the pause
        // kept the progress already made.
        f.Host.Step(25);
        Assert.True(t.IsComplete);
    }
}
