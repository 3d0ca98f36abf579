namespace Fletch.Game;

/// <summary>
/// The save record: currency, level and chapter progress, stars and owned shop items. It is
/// written to the save file as compact JSON whose keys are these field names in declaration
/// order, so the order of the fields below is part of the file format. The game reads
/// <see cref="_LevelsCompleted"/> (it sets the tutorial flag) and keeps each completed level's best
/// stars in the first chapter's level details (<see cref="LevelStarsRecord"/>).
/// </summary>
[Serializable]
public sealed class SavedData
{
    public int _InGameCurrency;
    public int _LevelsCompleted;
    public int _TotalLevels = 4;
    public int _TotalStarsAchieved;
    public int _TotalStars;
    public int _LastOpenedLevel;
    public int _LastPlayedLevel;
    public int _LevelPlayedWithoutBonus;
    public int _LastBonusPlayed;
    public int _LevelPlayedBeforeBonus;
    public float _MysteryBoxProgress;
    public string _SelectedBGId = "_DefaultBG";
    public int _HintsAvailable;
    public List<ChapterData> _ListOfChapters = new();
    public List<ShopSaveItem> _ItemsOwned = new();

    [Serializable]
    public sealed class ChapterData
    {
        public bool _IsUnlocked;
        public bool _IsRepititiveChap;
        public int _NumberOfStarsRequired;
        public List<LevelDetails> _ListOfLevels = new();
    }

    [Serializable]
    public sealed class LevelDetails
    {
        public LevelState _UnlockState;
        // Texts of a new nested record are empty rather than null, so they are written as "".
        public string _ContentID = "";
        public int _StarsAcquired;
        public bool _IsLevelCompleted;
        public bool _IsLockedAsVideoAd;
    }

    [Serializable]
    public sealed class ShopSaveItem
    {
        public string _ContentID = "";
        public bool _IsLocked;

        /// <summary>An empty item, as a reader of the save file makes before filling it.</summary>
        public ShopSaveItem() { }

        public ShopSaveItem(string contentId, bool isLocked)
        {
            _ContentID = contentId ?? "";
            _IsLocked = isLocked;
        }
    }
}
