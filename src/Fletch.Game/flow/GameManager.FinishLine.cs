using System.Collections;
using Fletch.Engine;

namespace Fletch.Game;

public partial class GameManager
{
    /// <summary>The freed hostages the finish-line sequence gathered.</summary>
    internal IReadOnlyList<RescueStick> RescuedSticks => _RescuedSticks;

    /// <summary>
    /// The finish-line sequence, started by <see cref="FinishLineReached"/>; its first step runs
    /// inside that call. It brings time back to full speed and gathers the freed hostages of the
    /// current level, in hierarchy order, for the tower of the finale.
    /// </summary>
    public IEnumerator OnFinishLineReached()
    {
        Time.TimeScale = 1f;
        _RescuedSticks = new List<RescueStick>();
        var levels = LevelManager.Instance;
        if (_LevelParent && levels && levels!._InternalLevel >= 0 && levels._InternalLevel < _LevelParent!.ChildCount)
        {
            foreach (var stick in _LevelParent.GetChild(levels._InternalLevel).GetComponentsInChildren<RescueStick>())
                if (stick._IsFree) _RescuedSticks.Add(stick);
        }
        yield return null;
    }
}
