using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// A hostage and the guards that hold it. When its <see cref="_Min"/>-th guard or its last listed
/// guard drops, the hostage is free: it dances, its overhead widgets disappear and
/// <see cref="_IsFree"/> is set, so that the finish-line sequence takes it home.
/// <see cref="_OnFreed"/> is the scene event of that moment: it runs once, when the hostage is
/// first freed (the hostage template binds it to its own <c>StickmanController.OnRescued</c>, the
/// happy emoji and the hop down), not again when a later guard drops.
/// </summary>
[RequireComponent(typeof(StickmanController))]
public class RescueStick : Behaviour
{
    public bool _IsFree;
    public int _Min = 1;
    /// <summary>The guards still standing; dropped guards are removed.</summary>
    public List<StickmanController> _EnemySticks = new();
    public List<PersistentCall> _OnFreed = new();
    private StickmanController? _SC;
    private int _EnemyDropped;

    private Action<StickmanController>? _handler;

    public override void Start()
    {
        _SC = GetComponent<StickmanController>();
        _handler = EnemyDropped;
        foreach (var guard in _EnemySticks)
            if (guard) guard._OnStickDropped += _handler;
    }

    private void EnemyDropped(StickmanController sc)
    {
        if (_EnemySticks.Remove(sc))
        {
            sc._OnStickDropped -= _handler;
            _EnemyDropped++;
        }
        if (_EnemyDropped < _Min && _EnemySticks.Count > 0) return;

        bool first = !_IsFree;
        _IsFree = true;
        if (_SC)
        {
            _SC.Dance(false);
            _SC.ChangeToUnscaledTime();
        }
        // By index: a foreach over the children would box their list's enumerator on every freeing.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.Name.Contains("Canvas", StringComparison.Ordinal)) child.SetActive(false);
        }
        if (first)
            foreach (var call in _OnFreed.ToArray()) call?.Invoke();
    }
}
