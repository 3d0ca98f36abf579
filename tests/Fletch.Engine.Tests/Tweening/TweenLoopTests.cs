using System.Numerics;

namespace Fletch.Engine.Tests.Tweening;

public class TweenLoopTests
{
    // x over time for a linear 0 -> 10 tween of 1 s with three loops of each type.
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 3.5f, 10f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 3.5f, 10f)]
    [InlineData(LoopType.Incremental, 1.25f, 12.5f)]
    [InlineData(LoopType.Incremental, 3.5f, 30f)]
    public void Loop_types_move_as_expected(LoopType type, float seconds, float expectedX)
    {
        using var f = new TweenFixture();
        f.T.TweenPositionX(10f, 1f).SetEase(Ease.Linear).SetLoops(3, type);
        f.Run(seconds);
        Assert.Equal(expectedX, f.T.Position.X, 3);
    }

    [Fact]
    public void Restart_goes_back_to_the_values_captured_at_the_first_start()
    {
        using var f = new TweenFixture();
        float v = 2f;
        int steps = 0;
        var t = Tween.To(() => v, x => v = x, 4f, 1f).SetEase(Ease.Linear).SetLoops(-1).OnStepComplete(() => steps++);
        f.Run(0.5f);
        Assert.Equal(3f, v, 3);
        f.Run(0.5f);
        v = 100f; // a getter read at each restart would now start from 100
        f.Run(0.25f);
        Assert.Equal(2.5f, v, 3);
        f.Run(8f);
        Assert.Equal(9, steps);
        Assert.True(t.IsPlaying);
    }

    [Fact]
    public void Even_yoyo_ends_exactly_on_the_start_value()
    {
        using var f = new TweenFixture(0.07f);
        f.T.Position = new Vector3(0.3f, 0f, 0f);
        var t = f.T.TweenPositionX(1.7f, 0.5f).SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo);
        f.Run(1.2f);
        Assert.True(t.IsComplete);
        Assert.Equal(0.3f, f.T.Position.X);
    }

    [Fact]
    public void Endless_three_step_sequence_takes_three_seconds_a_cycle_and_jumps_back_to_its_start()
    {
        using var f = new TweenFixture();
        var start = new Vector3(0f, 0f, 0f);
        // Three steps on different axes, so a step that is not rewound would leave its axis behind.
        var seq = Tween.Sequence()
            .Append(f.T.TweenLocalPositionX(1f, 1f).SetEase(Ease.Linear))
            .Append(f.T.TweenLocalPositionZ(1f, 1f).SetEase(Ease.Linear))
            .Append(f.T.TweenLocalPositionX(0f, 1f).SetEase(Ease.Linear));
        int cycles = 0;
        seq.SetLoops(-1, LoopType.Restart).OnStepComplete(() => cycles++);

        f.Run(2.5f);
        TweenFixture.Near(new Vector3(0.5f, 0f, 1f), f.T.LocalPosition);
        f.Run(0.5f + 1f / 60f); // one frame into the second cycle: back near the start, not gliding from the end
        TweenFixture.Near(start, f.T.LocalPosition, 0.02f);
        Assert.Equal(1, cycles);
        f.Run(0.5f);
        TweenFixture.Near(new Vector3(0.5f + 1f / 60f, 0f, 0f), f.T.LocalPosition);
        f.Run(6f);
        Assert.Equal(3, cycles);
    }

    [Fact]
    public void Sweep_sequence_keeps_its_start_each_cycle()
    {
        // A gauge laid out at -3 sweeps to +3 and back; each cycle restarts from -3 without a jump.
        using var f = new TweenFixture();
        var gauge = new Vector2(-3f, 7f);
        var seq = Tween.Sequence()
            .Append(Tween.To(() => gauge, v => gauge = v, new Vector2(3f, 7f), 1f).SetEase(Ease.Linear))
            .Append(Tween.To(() => gauge, v => gauge = v, new Vector2(-3f, 7f), 1f).SetEase(Ease.Linear))
            .SetLoops(-1);
        f.Run(4.5f);
        Assert.Equal(0f, gauge.X, 3);
        Assert.Equal(7f, gauge.Y);
        f.Run(1f);
        Assert.Equal(0f, gauge.X, 3);
        Assert.True(seq.IsPlaying);
    }
}
