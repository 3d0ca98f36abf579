using System.Collections;
using System.Globalization;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// One tile of the runway past the finish line. Its label shows its multiplier ("1.2X", "2X")
/// or "BONUS"; the first "Projectile"-tagged collider to pass through it after the finish line
/// makes it award its multiplier through the score keeper, once, and it flashes between its own
/// colour and a lighter one until the scene ends. Each tile flashes its own copy of its material.
/// </summary>
public class BonusTile : Behaviour
{
    public const string ProjectileTag = "Projectile";
    public const float FlashInterval = 0.1f;
    private static readonly WaitForSeconds FlashWait = new(FlashInterval);

    public bool _IsBonusTile;
    public float _Multiplier;
    public float _TextVal;
    public Text? _Text;
    public bool _Awarded;
    [NonSerializedField] public Material? _InstanceMat;
    [NonSerializedField] public Color _Color;
    [NonSerializedField] public Color _LighterColor;
    [NonSerializedField] public Color _BrighterColor;
    public MeshRenderer? _Rend;

    // The flashing, made at load and started when the tile is awarded (a tile is awarded once).
    private IEnumerator? _flash;

    public override void Awake()
    {
        Initialize();
        _flash = AnimateTile();
    }

    /// <summary>The tiles in play (active and enabled) in the current world, for the throw to ask
    /// whether any awarded its multiplier without searching the scene.</summary>
    internal static List<BonusTile> Shown => WorldLocal<ShownTiles>.Value.Tiles;

    private sealed class ShownTiles
    {
        public readonly List<BonusTile> Tiles = new(32);
    }

    public override void OnEnable() => Shown.Add(this);

    public override void OnDisable() => Shown.Remove(this);

    private void Initialize()
    {
        if (!_Text) _Text = GetComponentInChildren<Text>();
        _Rend = GetComponent<MeshRenderer>();
        if (_Rend)
        {
            _Color = _Rend.EffectiveMaterial.Color;
            // The renderer's own copy becomes its shared material: flashing this tile leaves the others alone.
            _InstanceMat = _Rend.Material;
        }
        // Not clamped: a bright tile flashes above 1.
        _LighterColor = new Color(_Color.R * 1.5f, _Color.G * 1.5f, _Color.B * 1.5f, 1f);
        _BrighterColor = new Color(_Color.R * 0.4f, _Color.G * 0.4f, _Color.B * 0.4f, 1f);
        if (_Text) _Text.Value = Label(_IsBonusTile, _Multiplier);
    }

    /// <summary>"BONUS" for a bonus tile, otherwise the multiplier's shortest decimal form (in the player's culture) and "X".</summary>
    public static string Label(bool isBonusTile, float multiplier)
        => isBonusTile ? "BONUS" : multiplier.ToString(CultureInfo.CurrentCulture) + "X";

    public override void OnTriggerEnter(Collider other)
    {
        if (!other || !other.CompareTag(ProjectileTag) || _Awarded) return;
        var game = GameManager.Instance;
        if (!game || !game._FinishLineReached) return;
        _Awarded = true;
        Live(StatsManager.Instance)?.GiveBonusReward(_Multiplier);
        var flash = _flash ?? AnimateTile();
        _flash = null;
        StartCoroutine(flash);
    }

    /// <summary>Own colour and lighter colour in turn, every 0.1 s of game time, until the tile goes away.</summary>
    private IEnumerator AnimateTile()
    {
        var wait = FlashWait;
        for (int i = 0; ; i++)
        {
            if (_InstanceMat) _InstanceMat.Color = (i & 1) == 0 ? _Color : _LighterColor;
            yield return wait;
        }
    }
}
