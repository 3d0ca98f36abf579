/*
 * Gives the scene-file tests component types, a small asset and value types to load, save and
 * compare. Most fields are plain data of different kinds (numbers, enum, structs, lists,
 * references), while the few overridden callbacks leave a trace a test can check: a count, a
 * spawned object or a turned transform.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.Serialization;

// Components the scene-file fixtures use. Their names are unique in the test assembly, since
// scene files find component types by short name.

public enum FxMood { Calm, Angry }

public struct FxRange
{
    public float min;
    public float max;
}

public sealed class FxWave
{
    public int Count = 1;
    public float Delay;
}

public sealed class FxSound : Asset;

public sealed class FxEnemy : Behaviour
{
    /// <summary>
    /// Counted per thread, so wakes on one thread do not show on another. The value outlives a
    /// test, so a test sets it to 0 before counting.
    /// </summary>
    [ThreadStatic] public static int Awakes;

    public float _Height = 5f;
    public int _Hits;
    public string _Label = "enemy";
    public FxMood _Mood;
    public Vector3 _Offset;
    public Color _Tint = Color.White;
    public FxRange _Range = new() { min = 1f, max = 2f };
    public GameObject? _Model;
    public FxEnemy? _Buddy;
    public Transform? _Target;

    public override void Awake() => Awakes++;
}

public sealed class FxSpawner : Behaviour
{
    public GameObject? _CoinPrefab;
    public List<FxWave> _Waves = new();
    public Quaternion _Spin = Quaternion.Identity;
    public Vector2[] _Points = [];
    public List<Transform> _Lanes = new();
    public FxEnemy? _Boss;
    public FxSound? _Sound;
    /// <summary>
    /// Private but stored through its attribute; Secret lets tests read what was loaded.
    /// </summary>
    [SerializeField] private float _secret = 1f;

    /// <summary>
    /// Filled by Start and kept out of the saved text.
    /// </summary>
    [NonSerializedField] public GameObject? spawned;

    public float Secret => _secret;

    public override void Start()
    {
        if (_CoinPrefab is not null) spawned = Instantiate(_CoinPrefab, new Vector3(0, 1, 5), Quaternion.Identity);
    }
}

public sealed class FxSpin : Behaviour
{
    public float _Speed = 45f;

    public override void Update() => Transform.Rotate(new Vector3(0, _Speed * Time.DeltaTime, 0));
}

/// <summary>Cannot work without an <see cref="FxSpin"/> beside it.</summary>
[RequireComponent(typeof(FxSpin))]
public sealed class FxSpinReader : Behaviour
{
    public float _Gain = 1f;
}
