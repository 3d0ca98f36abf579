/*
 * Pins down the frame in which a tween starts, moves and ends, stepping a host with a fixed frame
 * time and reading the moved value. With the fixture's usual 60 frames per second, 30 steps are
 * half of a one-second tween, and most expected numbers follow from that. The tests also cover the
 * default ease, delays, time scale, callback counts and the order of tweens and coroutines within
 * a frame.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// The second number is the first frame count whose total reaches 0.5 s. At 0.07 s a frame, 7
    /// frames give 0.49 s and 8 give 0.56 s; at 0.013 s, 38 give 0.494 s and 39 give 0.507 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 30)]
    [InlineData(1f / 30f, 15)]
    [InlineData(0.07f, 8)]
    [InlineData(0.013f, 39)]
    public void Position_tween_lands_exactly_on_its_end_in_the_frame_its_time_is_up(float frameTime, int frames)
    {
        using var f = new TweenFixture(frameTime);
        f.T.Position = new Vector3(0.1f, 0.2f, 0.3f);
        var end = new Vector3(1.3f, -2.7f, 0.7f);
        var tween = f.T.TweenPosition(end, 0.5f);

        f.Host.Step(frames - 1);
        Assert.True(tween.IsActive);
        Assert.NotEqual(end, f.T.Position);
        f.Host.Step();
        // Compared without a tolerance: the last frame must write the end value itself, even when
        // the frame time overshoots the duration.
        Assert.Equal(end, f.T.Position);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutCubic)]
    public void The_ease_shapes_the_middle(Ease ease)
    {
        using var f = new TweenFixture();
        f.T.TweenPositionX(10f, 1f).SetEase(ease);
        f.Host.Step(30);
        Assert.Equal(10f * Easing.Evaluate(ease, 0.5f), f.T.Position.X, 3);
    }

    [Fact]
    public void A_tween_without_an_ease_takes_the_default_one_at_creation()
    {
        using var f = new TweenFixture();
        Assert.Equal(Ease.OutQuad, TweenSettings.DefaultEase);
        f.T.TweenPositionX(10f, 1f);
        // Changed after the tween was made, so it must have no effect: out-quad at half time is 1
        // - 0.5² = 0.75, which gives 7.5 below, where linear would give 5.
        TweenSettings.DefaultEase = Ease.Linear;
        f.Host.Step(30);
        Assert.Equal(7.5f, f.T.Position.X, 3);
    }

    [Fact]
    public void A_scene_can_set_the_default_ease_for_its_lifetime()
    {
        using var f = new TweenFixture();
        Tweener inScene;
        f.Host.Load("linear", _ =>
        {
            new GameObject("settings").AddComponent<TweenDefaults>().DefaultEase = Ease.Linear;
            var mover = new GameObject("mover").Transform;
            mover.GameObject.AddComponent<StartTween>();
        });
        f.Host.Step(30); // halfway: 5 on a linear ease, 7.5 on the project's out-quad
        // Made with the scene's default still in force and one second long, so it is still running
        // when the next scene loads and only that load can end it.
        inScene = Tween.To(() => 0f, _ => { }, 1f, 1f);
        Assert.Equal(Ease.Linear, TweenSettings.DefaultEase);
        Assert.Equal(5f, f.Host.Scene.Find("mover")!.Transform.Position.X, 3);

        f.Host.Load("plain", _ => { });
        Assert.Equal(Ease.OutQuad, TweenSettings.DefaultEase);
        Assert.False(inScene.IsActive);
    }

    private sealed class StartTween : Behaviour
    {
        /// <summary>
        /// Sets no ease, so the position halfway reveals which default was in force when Start ran.
        /// </summary>
        public override void Start() => Transform.TweenPositionX(10f, 1f);
    }

    [Fact]
    public void Delay_waits_then_captures_the_start_where_the_object_is_then()
    {
        using var f = new TweenFixture();
        f.T.TweenPositionX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        // 15 frames are 0.25 s, half of the delay.
        f.Host.Step(15);
        Assert.Equal(0f, f.T.Position.X);
        f.T.Position = new Vector3(4f, 0f, 0f); // moved by someone else during the delay
        // The first 15 frames use up the delay and the other 30 are half of the one-second tween:
        // 4 + (10 - 4) × 0.5 = 7. A start captured at creation would give 5.
        f.Host.Step(15 + 30);
        Assert.Equal(7f, f.T.Position.X, 3); // halfway from 4 to 10
        f.Host.Step(30);
        Assert.Equal(10f, f.T.Position.X);
    }

    [Fact]
    public void Scaled_tween_freezes_with_the_game_and_unscaled_runs_on()
    {
        using var f = new TweenFixture();
        float scaled = 0f, unscaled = 0f;
        var a = Tween.To(() => scaled, v => scaled = v, 1f, 0.5f);
        var b = Tween.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUpdate(unscaled: true);
        Time.TimeScale = 0f;
        // One real second is twice the duration, enough for the unscaled tween to end while the
        // scaled one gets no time at all.
        f.Host.Step(60);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.True(b.IsComplete);

        // At half speed the scaled one needs one real second: 0.5 s of game time.
        Time.TimeScale = 0.5f;
        // 59 frames at half speed give about 0.492 s of game time, just short of the 0.5 s
        // duration; the next frame completes it.
        f.Host.Step(59);
        Assert.True(a.IsActive);
        f.Host.Step();
        Assert.Equal(1f, scaled);
        Assert.True(a.IsComplete);
    }

    [Fact]
    public void Callbacks_fire_the_right_number_of_times()
    {
        using var f = new TweenFixture();
        int starts = 0, updates = 0, completes = 0, kills = 0;
        var t = f.T.TweenScale(2f, 0.5f)
            .OnStart(() => starts++).OnUpdate(() => updates++)
            .OnComplete(() => completes++).OnKill(() => kills++);
        // The tween takes 30 of these 90 frames, and the frame that completes it counts as an
        // update too.
        f.Host.Step(90);
        Assert.Equal((1, 30, 1, 1), (starts, updates, completes, kills));
        // Killing or completing a tween that has already ended must not fire its callbacks again.
        t.Kill(complete: true);
        t.Complete();
        Assert.Equal(1, completes);
        Assert.Equal(new Vector3(2f), f.T.LocalScale);
    }

    [Fact]
    public void Tweens_run_after_the_timed_sequences_and_one_made_in_a_callback_waits_a_frame()
    {
        using var f = new TweenFixture();
        Tween? second = null;
        f.T.TweenPositionX(1f, 0.1f).OnComplete(() => second = f.T.TweenPositionY(1f, 0.1f));
        // 0.1 s is 6 frames, so the callback makes the second tween during the sixth, while tweens
        // are being advanced.
        f.Host.Step(6);
        Assert.NotNull(second);
        Assert.False(second!.HasStarted);
        Assert.Equal(0f, f.T.Position.Y);
        f.Host.Step();
        Assert.True(second.HasStarted);
        Assert.True(f.T.Position.Y > 0f);
    }

    [Fact]
    public void A_tween_made_in_a_timed_sequence_moves_in_the_same_frame_and_ends_before_an_equal_wait()
    {
        using var f = new TweenFixture();
        var runner = f.Obj.AddComponent<Runner>();
        // This one step runs Start, which starts the coroutine, which makes the tween, all before
        // tweens are advanced in the same frame.
        f.Host.Step(1);
        Assert.True(f.T.Position.X > 0f); // advanced in the frame it was made
        f.Host.Step(60);
        // The tween already used the frame it was made in, so its exact end must be in place by
        // the time the equally long wait resumes.
        Assert.Equal(1f, runner.XWhenWaitEnded);
    }

    private sealed class Runner : Behaviour
    {
        /// <summary>
        /// Starts at a value the position does not take, so a coroutine that never resumed is told
        /// apart from one that read the position too early.
        /// </summary>
        public float XWhenWaitEnded = -1f;

        public override void Start() => StartCoroutine(Run());

        private System.Collections.IEnumerator Run()
        {
            Transform.TweenPositionX(1f, 0.5f);
            yield return new WaitForSeconds(0.5f);
            XWhenWaitEnded = Transform.Position.X;
        }
    }

    [Fact]
    public void Rotation_look_at_and_relative_tweens_reach_their_ends()
    {
        using var f = new TweenFixture();
        var other = new GameObject("other").Transform;
        other.Position = new Vector3(0f, 0f, 0f);
        f.T.TweenRotation(new Vector3(0f, 90f, 0f), 0.25f);
        other.TweenLookAt(new Vector3(-5f, 0f, 0f), 0.25f);
        // Relative adds the end value to the start: 0 + 2 = 2.
        f.T.TweenLocalPositionZ(2f, 0.25f).SetRelative();
        f.Host.Step(15);
        Assert.Equal(90f, f.T.EulerAngles.Y, 3);
        TweenFixture.Near(-Vector3.UnitX, other.Forward);
        Assert.Equal(2f, f.T.LocalPosition.Z);
    }
}
