using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The effect of an explosion where a prop went off: its particle systems (flash, fireball, smoke,
/// debris) play on their own; this component plays the blast sound and removes the effect once it
/// has played out.
/// </summary>
public class Blast : Behaviour
{
    /// <summary>Seconds of game time until the effect is removed.</summary>
    public float _Lifetime = 2.5f;
    public AudioClip? _Sound;

    public override void Start()
    {
        Live(SoundManager.Instance)?.PlayEffect(_Sound);
        TemplatePool.Return(GameObject, _Lifetime);
    }
}
