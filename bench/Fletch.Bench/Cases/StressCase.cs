using Fletch.Bench.Fixtures;
using Fletch.Bench.Harness;
using Fletch.Engine;

namespace Fletch.Bench.Cases;

/// <summary>The 1,000-stickman, 200-box field, played with the drag script for a fixed number of frames.</summary>
public sealed class StressCase(int frames) : BenchCase
{
    private CourseArrow? _arrow;

    public override string Id => "stress";

    public override CaseKind Kind => CaseKind.Stress;

    public override string Description =>
        $"generated field: {StressBuilder.Areas} spawn areas × {StressBuilder.PerArea} enemies from {StressBuilder.TemplatePath} (Idle or TopBottomMovement), {StressBuilder.Boxes} physics boxes, {frames} frames";

    public override void Load(HeadlessHost host) => host.Load("stress", _ => _arrow = StressBuilder.Build());

    public override float BeforeFrame(HeadlessHost host, int frame)
    {
        DragScript.Apply(host.Touches, frame);
        return FrameRunner.FrameTime;
    }

    public override bool Finished(HeadlessHost host, int frame) => frame >= frames;

    public override string Outcome(HeadlessHost host, int frames) => $"{frames} frames, score {_arrow?.Score ?? 0}";
}
