using System.Numerics;

namespace Fletch.Engine.Tests.Scene;

/// <summary>Copies handed out again by a pool are as new copies of their template, and cost nothing once made.</summary>
[Collection(AllocationCountCollection.Name)]
public class TemplatePoolTests
{
    /// <summary>A component with stored fields of each kind, state of its own, and a log of its hooks.</summary>
    private sealed class Effect : Behaviour
    {
        public float Speed = 2f;
        public Color Tint = Color.White;
        public string Label = "pop";
        public GameObject? Part;
        public List<float> Steps = new() { 1f, 2f };
        // Properties, not stored fields: the pool puts stored fields back, and these count across lives.
        public int Awakes { get; private set; }
        public int Starts { get; private set; }
        public int Enables { get; private set; }
        public int Disables { get; private set; }
        public int Destroys { get; private set; }

        public override void Awake() => Awakes++;
        public override void OnEnable() => Enables++;
        public override void Start() => Starts++;
        public override void OnDisable() => Disables++;
        public override void OnDestroy() => Destroys++;
    }

    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public GameObject Template = null!;

        public Fixture()
        {
            Host.Load("pool", _ =>
            {
                Template = new GameObject("Effect");
                Template.SetActive(false);
                var e = Template.AddComponent<Effect>();
                var part = new GameObject("Part");
                part.Transform.SetParent(Template.Transform, false);
                part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
                var ps = part.AddComponent<ParticleSystem>();
                ps.EmissionRate = 50f;
                e.Part = part;
            });
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_copy_handed_out_again_is_as_a_new_copy_of_its_template()
    {
        using var f = new Fixture();
        var first = TemplatePool.Take(f.Template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        first.SetActive(true);
        f.Host.Step(10);
        var e = first.GetComponent<Effect>()!;
        var part = first.Transform.GetChild(0);
        Assert.Same(part.GameObject, e.Part);
        Assert.True(part.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        // What play does to a copy: fields, a child switched off, a moved child, a running tween.
        e.Speed = 9f; e.Tint = Color.Black; e.Label = "changed"; e.Steps[1] = 7f; e.Enabled = false;
        part.LocalPosition = new Vector3(3f, 3f, 3f);
        part.GameObject.SetActive(false);
        first.Transform.TweenPosition(new Vector3(0f, 50f, 0f), 10f);

        TemplatePool.Return(first);
        Assert.True(first.ActiveSelf); // given back at the end of the frame, as a destroy would be
        f.Host.Step();
        Assert.False(first.ActiveSelf);
        Assert.Equal((1, 1), (e.Disables, e.Destroys));

        var again = TemplatePool.Take(f.Template, new Vector3(-5f, 0f, 0f), Quaternion.Identity);
        Assert.Same(first, again);
        again.SetActive(true);
        f.Host.Step(2);
        Assert.Equal((2f, Color.White, "pop", 2f, true), (e.Speed, e.Tint, e.Label, e.Steps[1], e.Enabled));
        Assert.Same(part.GameObject, e.Part);
        Assert.True(part.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, 1f, 0f), part.LocalPosition);
        Assert.Equal(new Vector3(-5f, 0f, 0f), again.Transform.Position); // the tween went with the return
        Assert.Equal((2, 1, 2), (e.Awakes, e.Enables - 1, e.Starts));
        var ps = part.GetComponent<ParticleSystem>()!;
        Assert.True(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, 1, 5); // two frames' worth, not what the first life left
    }

    [Fact]
    public void Handing_copies_out_and_back_allocates_nothing_once_the_pool_holds_enough()
    {
        using var f = new Fixture();
        TemplatePool.Reserve(f.Template, 3);
        var pool = TemplatePool.For(f.Template);
        Assert.Equal(3, pool.IdleCount);
        void Cycle(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 2 == 0)
                {
                    var copy = TemplatePool.Take(f.Template, new Vector3(i, 0f, 0f), Quaternion.Identity);
                    copy.SetActive(true);
                    TemplatePool.Return(copy, 0.05f);
                }
                f.Host.Step();
            }
        }
        Cycle(120); // the first life of each copy grows its particle buffer
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 300 copies out and back. A few bytes may be the runtime's own, seen while other suites run
        // beside this one; one allocation per copy handed out would be several kilobytes.
        Assert.True(allocated < 256, $"{allocated} B for 300 copies handed out and back");
        Assert.Equal(3, pool.IdleCount + f.Host.Scene.AllObjects().Count(o => o.GetComponent<PooledCopy>() is { InUse: true }));
    }

    [Fact]
    public void Return_destroys_what_no_pool_made_and_a_pool_skips_copies_destroyed_with_their_parent()
    {
        using var f = new Fixture();
        var plain = new GameObject("plain");
        TemplatePool.Return(plain, 0.5f);
        f.Host.StepSeconds(0.6f);
        Assert.False(plain);

        var parent = new GameObject("parent").Transform;
        var copy = TemplatePool.Take(f.Template, parent);
        TemplatePool.Return(copy); // inactive: back at once, out from under the parent
        Assert.NotSame(parent, copy.Transform.Parent);
        EngineObject.Destroy(parent.GameObject);
        f.Host.Step();
        Assert.Same(copy, TemplatePool.Take(f.Template, parent: null));

        var lost = TemplatePool.Take(f.Template, parent: null);
        EngineObject.Destroy(lost);
        f.Host.Step();
        TemplatePool.Return(lost);
        Assert.NotSame(lost, TemplatePool.Take(f.Template, parent: null));
    }
}
