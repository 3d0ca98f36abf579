using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// A trigger volume across the course that runs its calls once, when a collider with
/// <see cref="_Tag"/> (the arrow, "Projectile") first enters it. Levels use it as the scene event
/// that starts a section's commanders (<c>StickmanController.OnSectionStart</c> for the walk pose,
/// then <c>CommanderAI.OnSectionActivated</c>) as the arrow arrives, since nothing else calls them.
/// </summary>
public class SectionTrigger : Behaviour
{
    public string _Tag = "Projectile";
    public List<PersistentCall> _OnEnter = new();
    public bool _Fired;

    public override void OnTriggerEnter(Collider other)
    {
        if (_Fired || other is null || !other.GameObject.CompareTag(_Tag)) return;
        _Fired = true;
        foreach (var call in _OnEnter) call.Invoke();
    }
}
