using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Player;

/// <summary>
/// The player's side of a level, built in code: touch dispatch, time control, a game controller
/// with its hint panel, sound settings (vibration on), the score keeper, the archer with its
/// throw object, aim dots, panel, follow camera and target, and the arrow with a trigger volume
/// on a kinematic body. Course pieces (walls, ground, coins...) are added by each test.
/// </summary>
internal sealed class PlayerRig
{
    public GameManager Game = null!;
    public TimeController TimeCtl = null!;
    public ArcherController Archer = null!;
    public ArrowController Arrow = null!;
    public StatsManager Stats = null!;
    public GameObject ThrowObj = null!;
    public GameObject ThrowTip = null!;
    public GameObject PathProjection = null!;
    public GameObject Dots = null!;
    public GameObject ArcherPanel = null!;
    public GameObject GamePanel = null!;
    public GameObject Trail = null!;
    public Camera FollowCamera = null!;
    public Transform Target = null!;

    public static readonly Vector3 ArrowStart = new(0f, 2f, 0f);

    public static PlayerRig Build(Action<PlayerRig>? course = null)
    {
        var r = new PlayerRig();
        new GameObject("TouchManager").AddComponent<TouchManager>();
        r.TimeCtl = new GameObject("TimeController").AddComponent<TimeController>();
        new GameObject("Sound").AddComponent<SoundManager>();
        r.Stats = new GameObject("Stats").AddComponent<StatsManager>();
        r.Game = new GameObject("GameManager").AddComponent<GameManager>();
        r.GamePanel = Inactive("GameTutorialPanel");
        r.Game._TutorialPanel = r.GamePanel;

        var arrowObject = new GameObject("Arrow");
        arrowObject.Transform.Position = ArrowStart;
        var volume = arrowObject.AddComponent<BoxCollider>();
        volume.Size = new Vector3(0.2f, 0.2f, 1f);
        volume.IsTrigger = true;
        var body = arrowObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        r.Arrow = arrowObject.AddComponent<ArrowController>();
        r.Arrow._Speed = 10f;
        r.ThrowObj = Inactive("ArrowModel", arrowObject.Transform);
        r.ThrowTip = Inactive("Tip", r.ThrowObj.Transform);
        r.Trail = new GameObject("Trail");
        r.Trail.Transform.SetParent(arrowObject.Transform, false);
        r.Arrow._Trail = r.Trail;

        var archerObject = new GameObject("Archer");
        archerObject.Transform.Position = new Vector3(0f, 0f, -1f);
        r.Archer = archerObject.AddComponent<ArcherController>();
        r.Archer._ThrowObj = r.ThrowObj;
        r.Archer._ArrowController = r.Arrow;
        r.Archer._XConstraint = new MinMaxFloat(-3f, 3f);
        r.PathProjection = Inactive("PathProjection");
        r.Archer._PathProjection = r.PathProjection;
        r.Dots = new GameObject("Dots");
        for (int i = 0; i < 3; i++) new GameObject("Dot" + i).Transform.SetParent(r.Dots.Transform, false);
        r.Archer._DirectionalDots = r.Dots;
        r.ArcherPanel = Inactive("ArcherTutorialPanel");
        r.Archer._TutorialPanel = r.ArcherPanel;
        r.FollowCamera = new GameObject("FollowCamera").AddComponent<Camera>();
        r.Archer._FollowCamera = r.FollowCamera;
        r.Archer._FinalCameraFollowPos = new Vector3(0f, 3f, -6f);
        r.Target = new GameObject("Target").Transform;
        r.Target.Position = new Vector3(0f, 2f, 20f);
        r.Archer._Target = r.Target;

        r.Arrow._ArcherController = r.Archer;
        r.Game._ArcherController = r.Archer;
        r.Game._ArrowController = r.Arrow;
        course?.Invoke(r);
        return r;
    }

    /// <summary>A host with the rig loaded and its first frame run; vibration is on.</summary>
    public static (HeadlessHost host, PlayerRig rig) Start(Action<PlayerRig>? course = null, int tutorial = 0)
    {
        var host = new HeadlessHost(GameModule.Headless());
        try
        {
            PlayerPrefs.SetInt(DataStrings._Vibrations, 1);
            PlayerPrefs.SetInt(DataStrings._Tutorial, tutorial);
            PlayerRig? rig = null;
            host.Load("player", _ => rig = Build(course));
            host.Step();
            return (host, rig!);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>The arrow in flight with steering armed, as after the first touch, at normal speed.</summary>
    public void Steering()
    {
        Arrow._Move = true;
        Arrow._TutorialComplete = true;
        ThrowObj.SetActive(true);
    }

    public static GameObject Inactive(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.SetActive(false);
        return go;
    }

    /// <summary>A static box collider tagged <paramref name="tag"/>; its size is 1, so the local scale gives its extent.</summary>
    public static GameObject Piece(string tag, Vector3 position, Vector3 scale, bool trigger = false)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<BoxCollider>().IsTrigger = trigger;
        return go;
    }
}
