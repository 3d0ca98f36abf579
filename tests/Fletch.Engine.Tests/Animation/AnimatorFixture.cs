using System.Globalization;

namespace Fletch.Engine.Tests.Animation;

/// <summary>
/// A one-joint rig ("Rig" with child "Arm") under an animator, in a running headless world, with
/// clips made in memory: each clip turns the arm about x from one angle to another over its length.
/// </summary>
internal sealed class AnimatorFixture : IDisposable
{
    private readonly Dictionary<string, AnimationClip> _clips = new();

    public AnimatorFixture(string controllerJson, params (string name, float length, bool loop, float fromX, float toX, (float time, string fn)[] events)[] clips)
    {
        foreach (var c in clips) _clips[c.name] = MakeClip(c.length, c.loop, c.fromX, c.toX, c.events);
        Controller = AnimationJson.ReadController(controllerJson, p => _clips[p]);
        Host = new HeadlessHost(TestHost.Options());
        Host.Load("anim", _ =>
        {
            Root = new GameObject("Rig");
            Arm = new GameObject("Arm");
            Arm.Transform.SetParent(Root.Transform, false);
            Probe = Root.AddComponent<EventProbe>();
            Animator = Root.AddComponent<Animator>();
            Animator.Controller = Controller;
        });
    }

    public HeadlessHost Host { get; }
    public AnimatorController Controller { get; }
    public GameObject Root { get; private set; } = null!;
    public GameObject Arm { get; private set; } = null!;
    public Animator Animator { get; private set; } = null!;
    public EventProbe Probe { get; private set; } = null!;

    public AnimatorStateInfo State => Animator.GetCurrentAnimatorStateInfo(0);

    /// <summary>The arm's angle about x in (-180, 180].</summary>
    public float ArmX => EulerMath.Wrap180(Arm.Transform.LocalEulerAngles.X);

    public static AnimationClip MakeClip(float length, bool loop, float fromX, float toX, (float time, string fn)[]? events = null)
    {
        string F(float f) => f.ToString(CultureInfo.InvariantCulture);
        string ev = events is { Length: > 0 }
            ? ", \"events\": [" + string.Join(", ", events.Select(e => $"{{ \"time\": {F(e.time)}, \"function\": \"{e.fn}\" }}")) + "]"
            : "";
        return AnimationJson.ReadClip(
            $"{{ \"length\": {F(length)}, \"loop\": {(loop ? "true" : "false")}, \"times\": [0, {F(length)}], " +
            $"\"tracks\": {{ \"Arm\": {{ \"rot\": [[{F(fromX)}, 0, 0], [{F(toX)}, 0, 0]] }} }}{ev} }}");
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the animation events it receives, by name.</summary>
internal sealed class EventProbe : Behaviour
{
    public readonly List<string> Calls = new();
    public void Hit() => Calls.Add("Hit");
    public void Start0() => Calls.Add("Start0");
    public void End() => Calls.Add("End");
}
