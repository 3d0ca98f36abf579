using Fletch.Engine;

namespace Fletch.Game;

/// <summary>Shows a per-level text (the name of the level's product) once the first tutorial has been seen.</summary>
public class ProductLevelPerLevel : Behaviour
{
    public Text? _ProductText;
    public List<string> _LevelProductNames = new();
    /// <summary>-1: the text follows the level being played.</summary>
    public int _Level = -1;

    /// <summary>For UI bindings: shows the text of the current level while <see cref="_Level"/> is -1.</summary>
    public void SetUI()
    {
        if (LevelIndexList.CurrentLevel is { } level && _Level == -1) ChangeText(level);
    }

    /// <summary>
    /// Shows the text of level index <paramref name="level"/> (a negative one means the current
    /// level); nothing before the first tutorial has been seen, and nothing for an index the list
    /// has no text for (logged).
    /// </summary>
    public void ChangeText(int level)
    {
        if (PlayerPrefs.GetInt(DataStrings._Tutorial, 0) == 0) return;
        if (level < 0 && LevelIndexList.CurrentLevel is { } current) level = current;
        if (!LevelIndexList.TryGet(_LevelProductNames, level, "_LevelProductNames", this, out var name)) return;
        if (_ProductText) _ProductText.Value = name;
    }
}
