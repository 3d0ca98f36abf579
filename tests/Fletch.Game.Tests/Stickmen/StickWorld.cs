/*
 * Builds the small playable scene that the stickman tests share, on a headless host whose frames
 * advance only through Step and StepSeconds. The constructor creates the host first and then the
 * managers, wiring the same arrow into the archer and the game manager. Stick assembles a stickman
 * by hand and activates it last, and Platform adds ground the probe's mask can see. Disposing the
 * world disposes the host, so tests hold it in a using declaration.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen;

/// <summary>
/// A headless world with what a stickman talks to: the name table (matching the authored stickman
/// controller), the archer and its arrow, the game controller, the score keeper, the platform
/// probe and the ragdoll force. Stickmen are built like the template: root with a box collider
/// tagged "Enemy", the rig model as child 0, a spare child 1, the world-space label "Canvas" as
/// child 2 and the node as the last child.
/// </summary>
internal sealed class StickWorld : IDisposable
{
    public const int PlatformLayer = 8;

    public HeadlessHost Host { get; }
    public ArcherController Archer { get; }
    public ArrowController Arrow { get; }
    public GameManager Game { get; }
    public StatsManager Stats { get; }
    public RaycastHelper Probe { get; }
    public AnimationManager Names { get; }
    public PhysicsManager PhysicsManager { get; }

    /// <summary>The authored stickman controller, read from the repository's content folder.</summary>
    public static readonly AnimatorController Controller = LoadController();

    /// <summary>
    /// Walks up from the test binaries to the folder holding Fletch.slnx and loads from its content
    /// folder. It runs as a static initialiser, so worlds share one loaded controller.
    /// </summary>
    private static AnimatorController LoadController()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Fletch.slnx"))) continue;
            // The data path is global, so it is put back even when the load throws; otherwise
            // later loads would read from the wrong root.
            var previous = Application.DataPath;
            Application.DataPath = Path.Combine(dir.FullName, "content");
            try { return Assets.Load<AnimatorController>("animation/stickman.controller.json")!; }
            finally { Application.DataPath = previous; }
        }
        throw new DirectoryNotFoundException("No Fletch.slnx above " + AppContext.BaseDirectory);
    }

    public StickWorld(bool playing = true, int seed = 1)
    {
        Host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { IsPlaying = playing, Seed = seed }));
        try
        {
            // These strings must match the parameter names in the authored controller. Tests also
            // use them directly, as in GetBool("Walk"), so a rename has to be made in all three
            // places.
            Names = new GameObject("Animation").AddComponent<AnimationManager>();
            Names._IdleParam = "Idle";
            Names._IdleVariantParam = "IdleVariant";
            Names._WalkParam = "Walk";
            Names._ZombieWalkParam = "ZombieWalk";
            Names._RunParam = "Run";
            Names._DyingParam = "Dying";
            Names._DanceParam = "Dance";
            Names._HangingParam = "Hanging";
            Names._PanicRun = "PanicRun";
            Names._DefendParam = "Defend";
            Names._LeftSideWalk = "LeftSideWalk";
            Names._RightSideWalk = "RightSideWalk";
            Names._ZombieWalkSpeedParam = "ZombieWalkSpeed";
            Names._WalkSpeedParam = "WalkSpeed";
            Names._RunSpeedParam = "RunSpeed";
            Names._DanceIndexParam = "DanceIndex";
            Names._ThrowParam = "Throw";
            Names._FearParam = "Fear";

            Arrow = new GameObject("Arrow").AddComponent<ArrowController>();
            // Far behind the origin, so stickmen that wait for the arrow to come near stay idle
            // until a test moves it.
            Arrow.Transform.Position = new Vector3(0, 1, -100);
            Archer = new GameObject("Archer").AddComponent<ArcherController>();
            Archer._ArrowController = Arrow;
            Game = new GameObject("Game").AddComponent<GameManager>();
            Game._ArrowController = Arrow;
            Stats = new GameObject("Stats").AddComponent<StatsManager>();
            Probe = new GameObject("Probe").AddComponent<RaycastHelper>();
            // The probe takes a bit mask while GameObject.Layer takes an index: layer 8 becomes 1
            // << 8 = 256.
            Probe._PlatformLayer = 1 << PlatformLayer;
            PhysicsManager = new GameObject("Physics").AddComponent<PhysicsManager>();
            PhysicsManager._EnemyThrowForce = 10f;
        }
        catch
        {
            // When a constructor throws, the caller's using never receives an instance to dispose,
            // so the host has to be released here.
            Host.Dispose();
            throw;
        }
    }

    /// <summary>Points the arrow (the hitter of indirect knock-downs) along a heading.</summary>
    public void AimArrow(Vector3 forward) => Arrow.Transform.Forward = forward;

    /// <summary>
    /// Returns an active stickman. The before callback runs once the controller exists with its
    /// type and height, but while the root is still inactive, so it can add scripts or change
    /// fields that the activation code will then see.
    /// </summary>
    public StickmanController Stick(string name, StickType type, Vector3 position, float height = 5f, Action<GameObject>? before = null)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.Tag = "Enemy";
        root.Transform.Position = position;
        var box = root.AddComponent<BoxCollider>();
        // The default collider belongs to height 5, so height 5 scales it by 1 and height 2.5 by a
        // half.
        box.Center = DataHolder._DefaultBCCenter * height / 5f;
        box.Size = DataHolder._DefaultBCSize * height / 5f;
        // The order in which children are attached from here on sets their indices. Tests fetch
        // the model as child 0 and the label canvas as child 2, so a child inserted between them
        // breaks those lookups.
        StickmanRig.Build(root, height, Controller);
        new GameObject("Shadow").Transform.SetParent(root.Transform, false);
        var canvasGo = new GameObject("Canvas");
        canvasGo.Transform.SetParent(root.Transform, false);
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var label = new GameObject("Label");
        label.Transform.SetParent(canvasGo.Transform, false);
        label.AddComponent<RectTransform>();
        // Joining a float to a string uses the current culture, so 5.5 reads "5.5m" or "5,5m"
        // depending on the thread.
        label.AddComponent<Text>().Value = height + "m";
        new GameObject("Node").Transform.SetParent(root.Transform, false);
        var sc = root.AddComponent<StickmanController>();
        sc._Type = type;
        sc._Height = height;
        before?.Invoke(root);
        root.SetActive(true);
        return sc;
    }

    /// <summary>A static platform box on the platform layer whose top is at y = 0.</summary>
    public GameObject Platform(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Platform") { Layer = PlatformLayer };
        go.Tag = "Ground";
        // Lowers the box by half its height, so that centre is the middle of the top face: size 1
        // at y = 0 spans -1 to 0.
        go.Transform.Position = centre - new Vector3(0, size.Y / 2f, 0);
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public static Animator Anim(StickmanController sc) => sc.GetComponent<Animator>()!;

    /// <summary>
    /// Name of the state playing on animator layer 0. It changes only as frames are stepped, so
    /// step after setting a parameter and before reading this.
    /// </summary>
    public static string State(StickmanController sc) => Anim(sc).GetCurrentAnimatorStateInfo(0).Name;

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Host.Dispose();
}
