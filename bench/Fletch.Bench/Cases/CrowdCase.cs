using Fletch.Bench.Fixtures;
using Fletch.Bench.Harness;
using Fletch.Engine;

namespace Fletch.Bench.Cases;

/// <summary>
/// The crowd scene (<see cref="CrowdScene"/>) for a fixed number of frames, with no input: the
/// camera flies toward 340 stickmen that swing their arms. Run by name (<c>--only crowd</c>), and
/// drawn by the renderer comparison with <c>--render-case crowd</c>.
/// </summary>
public sealed class CrowdCase(int frames) : BenchCase
{
    public override string Id => CrowdScene.Name;

    public override CaseKind Kind => CaseKind.Level;

    public override string Description => $"the crowd scene: 340 stickmen swinging their arms, 40 of them labelled, a flying camera, {frames} frames";

    public override void Load(HeadlessHost host) => host.Load(CrowdScene.Name, CrowdScene.Build);

    public override bool Finished(HeadlessHost host, int frame) => frame >= frames;
}
