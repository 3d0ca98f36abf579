using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Tests.Flow;

namespace Fletch.Game.Tests.Finale;

/// <summary>
/// The end of a level, built in code: the game fixture (controller, level roots, arrow, score
/// keeper) with the first level's finish line at F = (0, 0, 500) facing down +z, the final throw
/// with its meter, gauge and hint, a follow camera parked under a holder object, the arrow's trail,
/// a touch dispatcher and an active coin template far off the course. Hostages are added by the
/// tests under <see cref="Level"/>.
/// </summary>
internal sealed class FinaleRig
{
    public static readonly Vector3 FinishPos = new(0f, 0f, 500f);

    public GameFixture Fixture = null!;
    public GameManager Game = null!;
    public ArrowController Arrow = null!;
    public StatsManager Stats = null!;
    public Transform Level = null!;
    public Transform Finish = null!;
    public FinalThrowScript Throw = null!;
    public Image Meter = null!;
    public RectTransform Gauge = null!;
    public GameObject Hint = null!;
    public CameraControllerV2 FollowCam = null!;
    public Transform CamHolder = null!;
    public GameObject Trail = null!;
    public GameObject Coin = null!;

    public static FinaleRig Build()
    {
        var r = new FinaleRig();
        r.Fixture = GameFixture.Build(levels: 2);
        r.Game = r.Fixture.Game;
        r.Arrow = r.Fixture.Arrow;
        r.Stats = r.Fixture.Stats;
        new GameObject("TouchManager").AddComponent<TouchManager>();
        r.Level = r.Game._LevelParent!.GetChild(0);
        var info = r.Level.GetComponent<LevelDetailScript>()!;
        r.Finish = info._FinishLine!;
        r.Finish.LocalPosition = FinishPos;
        // Pitching the line by 90° lays its up axis along the course: the runway runs down +z.
        r.Finish.LocalEulerAngles = new Vector3(90f, 0f, 0f);

        r.Trail = new GameObject("Trail");
        r.Trail.Transform.SetParent(r.Arrow.Transform, false);
        r.Arrow._Trail = r.Trail;

        var canvas = new GameObject("HUD").AddComponent<Canvas>();
        r.Meter = UiChild<Image>("StrengthMeter", canvas.Transform);
        r.Gauge = UiChild<Image>("Gauge", r.Meter.Transform).RectTransform;
        r.Gauge.AnchoredPosition = new Vector2(-300f, 40f);
        r.Hint = UiChild<Text>("MeterHint", canvas.Transform).GameObject;
        var throwObject = new GameObject("FinalThrow");
        r.Throw = throwObject.AddComponent<FinalThrowScript>();
        r.Throw.Enabled = false;
        r.Throw._StrenghtMeter = r.Meter;
        r.Throw._StrengthGauge = r.Gauge;
        r.Throw._MeterTut = r.Hint;
        r.Throw._AngleRange = new MinMaxFloat(30f, 60f);
        r.Throw._MinMaxXPos = new MinMaxFloat(-300f, 300f);
        r.Meter.GameObject.SetActive(false);
        r.Hint.SetActive(false);
        r.Game._FinalThrowScript = r.Throw;

        r.CamHolder = new GameObject("CameraHolder").Transform;
        r.CamHolder.Position = new Vector3(0f, 10f, 400f);
        var cam = new GameObject("FollowCamera");
        cam.Transform.SetParent(r.CamHolder, false);
        cam.Transform.LocalPosition = new Vector3(0f, 2f, -3f);
        r.FollowCam = cam.AddComponent<CameraControllerV2>();
        r.FollowCam.Enabled = false;
        r.Game._CameraControllerV2 = r.FollowCam;

        r.Coin = new GameObject("Coin") { Tag = "Coin" };
        r.Coin.Transform.Position = new Vector3(0f, -1000f, 0f);
        r.Game._CoinPrefab = r.Coin;
        return r;
    }

    /// <summary>A hostage stickman under <paramref name="parent"/> (the level root when null), with an overhead widget and a deeper one; height 5 stands 2 units tall.</summary>
    public RescueStick Hostage(string name, bool free = true, Transform? parent = null, Vector3? at = null, float height = 5f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent ?? Level, false);
        go.Transform.Position = at ?? new Vector3(3f, 0f, 200f);
        go.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var sc = go.AddComponent<StickmanController>();
        sc._Type = StickType.Rescue;
        sc._Height = height;
        var widget = new GameObject("Canvas");
        widget.Transform.SetParent(go.Transform, false);
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        var deep = new GameObject("Canvas(Clone)");
        deep.Transform.SetParent(model.Transform, false);
        var stick = go.AddComponent<RescueStick>();
        stick._IsFree = free;
        return stick;
    }

    /// <summary>Copies of the coin template now in the scene, in creation order.</summary>
    public List<Transform> Coins()
        => GameObject.FindGameObjectsWithTag("Coin").Where(c => c != Coin).Select(c => c.Transform).ToList();

    /// <summary>A host with the rig loaded (stored level 1: the first level root) and its first frame run.</summary>
    public static (HeadlessHost host, FinaleRig rig) Start(Action<FinaleRig>? course = null)
    {
        var host = new HeadlessHost(GameModule.Headless());
        try
        {
            PlayerPrefs.SetInt(DataStrings._Level, 1);
            FinaleRig? r = null;
            host.Load("finale", _ =>
            {
                r = Build();
                course?.Invoke(r);
            });
            host.Step();
            return (host, r!);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    private static T UiChild<T>(string name, Transform parent) where T : Component, new()
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }
}
