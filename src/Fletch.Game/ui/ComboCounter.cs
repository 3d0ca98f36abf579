using System.Globalization;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The weight of a hit. Every enemy that goes down plays the hit sound; enemies going down within
/// <see cref="_ComboWindow"/> seconds of game time of each other (a stack collapsing, a crowd
/// ploughed through) make a combo: from the second one on the game holds still for
/// <see cref="_HitStopTime"/> real seconds, the chase camera kicks back, and the counter ("x3
/// COMBO!") pops on the HUD with the combo sound. The score keeper reports each hit here.
/// </summary>
public class ComboCounter : Behaviour
{
    public static ref ComboCounter? Instance => ref Singleton.Slot<ComboCounter>();

    /// <summary>The counter's label; its object is shown (and popped, by its own feedback pop) at each combo hit.</summary>
    public Text? _Text;
    public float _ComboWindow = 0.4f;
    public float _HitStopTime = 0.06f;
    /// <summary>The camera kick of a combo, in world units; it grows with the combo up to twice this.</summary>
    public float _CameraKick = 0.6f;
    public AudioClip? _HitSound;
    public AudioClip? _ComboSound;

    /// <summary>Hits in the running combo (1 for a lone hit).</summary>
    [NonSerializedField] public int _Count;
    private float _lastHit = float.NegativeInfinity;

    /// <summary>The labels of combos up to this long are made at load.</summary>
    private const int LabelsKept = 30;

    private readonly TextCache _labels = new();

    public ComboCounter()
    {
        for (int i = 2; i <= LabelsKept; i++) _labels.Add("x" + i.ToString(CultureInfo.InvariantCulture) + " COMBO!");
    }

    public override void Awake() => Singleton.Claim(ref Instance, this);

    /// <summary>An enemy went down.</summary>
    public void OnEnemyHit()
    {
        float now = Time.GameTime;
        _Count = now - _lastHit <= _ComboWindow ? _Count + 1 : 1;
        _lastHit = now;

        var sound = SoundManager.Instance;
        Live(sound)?.PlayEffect(_HitSound);
        if (_Count < 2) return;

        Time.Hold(_HitStopTime);
        Live(CameraController.Instance)?.Kick(_CameraKick * MathF.Min(2f, 0.5f + 0.25f * _Count));
        if (sound)
        {
            sound.PlayEffect(_ComboSound);
            if (sound._Vibration) Util.Vibrate(HapticTypes.HeavyImpact);
        }
        if (_Text)
        {
            Span<char> label = stackalloc char[32];
            _Text.Value = label.TryWrite(CultureInfo.InvariantCulture, $"x{_Count} COMBO!", out int n)
                ? _labels.Get(label[..n])
                : "x" + _Count.ToString(CultureInfo.InvariantCulture) + " COMBO!";
            // Shown again from the start: the label's feedback pop plays on each enable.
            var shown = _Text.GameObject;
            shown.SetActive(false);
            shown.SetActive(true);
        }
    }
}
