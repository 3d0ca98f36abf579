using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The pickup of a coin: a burst of sparkles where the coin was (a copy of a one-shot particle
/// template, removed once it has played) and the coin sound. The arrow reports each coin here.
/// </summary>
public class CoinSparkles : Behaviour
{
    public static ref CoinSparkles? Instance => ref Singleton.Slot<CoinSparkles>();

    /// <summary>A particle system that bursts once when shown; inactive in the scene.</summary>
    public GameObject? _Sparkle;
    /// <summary>Game seconds a copy lives: as long as its longest sparkle.</summary>
    public float _Lifetime = 1f;
    public AudioClip? _Sound;

    /// <summary>Bursts made at load: coins picked up within one lifetime of each other.</summary>
    public const int Reserved = 12;

    public override void Awake()
    {
        Singleton.Claim(ref Instance, this);
        if (_Sparkle) TemplatePool.Reserve(_Sparkle, Reserved);
    }

    public void OnCoinCollected(Vector3 at)
    {
        Live(SoundManager.Instance)?.PlayEffect(_Sound);
        if (!_Sparkle) return;
        var copy = TemplatePool.Take(_Sparkle, at, Quaternion.Identity);
        copy.SetActive(true);
        TemplatePool.Return(copy, _Lifetime);
    }
}
