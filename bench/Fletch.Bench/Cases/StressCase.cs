using Fletch.Bench.Fixtures;
using Fletch.Bench.Harness;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Bench.Cases;

/// <summary>
/// The stress field, played with the drag script for a fixed number of frames: "stress" is the
/// field the budget is set for (1,000 enemies, 200 boxes unless the knob says otherwise),
/// "stress-N" a field of N enemies for the scaling curve.
/// </summary>
public sealed class StressCase(int frames, StressField size, string id = StressCase.MainId) : BenchCase
{
    public const string MainId = "stress";
    private CourseArrow? _arrow;

    public StressField Field => size;

    public override string Id => id;

    public override CaseKind Kind => CaseKind.Stress;

    public override string Description =>
        $"generated field: {size.Men} enemies in {size.Areas} spawn areas from {StressBuilder.TemplatePath} (Idle or TopBottomMovement), {size.Boxes} physics boxes, {frames} frames";

    public override void Load(HeadlessHost host) => host.Load("stress", _ => _arrow = StressBuilder.Build(size));

    public override float BeforeFrame(HeadlessHost host, int frame)
    {
        DragScript.Apply(host.Touches, frame);
        return GameSession.FrameTime;
    }

    public override bool Finished(HeadlessHost host, int frame) => frame >= frames;

    public override string Outcome(HeadlessHost host, int frames) => $"{frames} frames, score {_arrow?.Score ?? 0}";
}
