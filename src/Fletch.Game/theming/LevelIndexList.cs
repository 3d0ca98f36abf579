using Fletch.Engine;

namespace Fletch.Game;

/// <summary>Shared lookups of the per-level theming components.</summary>
internal static class LevelIndexList
{
    /// <summary>The level manager's internal level index, or null when there is no level manager.</summary>
    public static int? CurrentLevel => LevelManager.Instance ? LevelManager.Instance._InternalLevel : null;

    /// <summary>
    /// The entry for a level index; an index past the end of an authored list (or below 0) is a
    /// gap in the scene data: it leaves things as they are and says so in the log.
    /// </summary>
    public static bool TryGet<T>(List<T> list, int level, string what, Component owner, out T value)
    {
        if (level >= 0 && level < list.Count)
        {
            value = list[level];
            return true;
        }
        Log.Warning($"{owner.GetType().Name} on '{owner.GameObject.Name}': {what} has {list.Count} entries, none for level index {level}; nothing changed.");
        value = default!;
        return false;
    }
}
