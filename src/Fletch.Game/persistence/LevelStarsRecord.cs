namespace Fletch.Game;

/// <summary>
/// The stars a level earned, kept in the save record's level details: one entry per level, found
/// by its content id ("Level_3") in the first chapter (made when the record has none), holding the
/// best result so far. The record's star total is the sum over its levels.
/// </summary>
public static class LevelStarsRecord
{
    /// <summary>Records a completed level's stars; returns the level's best, this result included.</summary>
    public static int Record(SavedData data, string contentId, int stars)
    {
        if (data._ListOfChapters.Count == 0) data._ListOfChapters.Add(new SavedData.ChapterData { _IsUnlocked = true });
        var levels = data._ListOfChapters[0]._ListOfLevels;
        SavedData.LevelDetails? entry = null;
        foreach (var level in levels)
        {
            if (level._ContentID != contentId) continue;
            entry = level;
            break;
        }
        if (entry is null)
        {
            entry = new SavedData.LevelDetails { _ContentID = contentId };
            levels.Add(entry);
        }
        entry._UnlockState = LevelState.Completed;
        entry._IsLevelCompleted = true;
        entry._StarsAcquired = Math.Max(entry._StarsAcquired, Math.Clamp(stars, 0, StarRating.MaxStars));

        int total = 0;
        foreach (var chapter in data._ListOfChapters)
            foreach (var level in chapter._ListOfLevels)
                total += level._StarsAcquired;
        data._TotalStarsAchieved = total;
        return entry._StarsAcquired;
    }

    /// <summary>The best stars recorded for a level, 0 when it has none.</summary>
    public static int Best(SavedData data, string contentId)
    {
        foreach (var chapter in data._ListOfChapters)
            foreach (var level in chapter._ListOfLevels)
                if (level._ContentID == contentId) return level._StarsAcquired;
        return 0;
    }
}
