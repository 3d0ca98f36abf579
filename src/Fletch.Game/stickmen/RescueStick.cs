using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// A hostage and the guards that hold it. Once enough guards have dropped, <see cref="_IsFree"/>
/// is set and the finish-line sequence takes the hostage home.
/// </summary>
public class RescueStick : Behaviour
{
    public bool _IsFree;
    public int _Min = 1;
    public List<StickmanController> _EnemySticks = new();
#pragma warning disable CS0169, CS0414 // the hostage's own stickman and the count of dropped guards
    private StickmanController? _SC;
    private int _EnemyDropped;
#pragma warning restore CS0169, CS0414
}
