using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Tints UI images and texts with the colour of the level being played. At authoring time
/// <see cref="_CheckColor"/> previews the 1-based level <see cref="_SetDebugLevel"/>.
/// </summary>
[RunInEditMode]
public class UIColorWithLevel : Behaviour
{
    public bool _CheckColor;
    public int _SetDebugLevel = 1;
    public List<Color> _Levelcolors = new();
    public List<Image> _Images = new();
    public List<Text> _Texts = new();
    /// <summary>Kept for scene data; the colours follow the level manager.</summary>
    public int _Level = -1;

    public override void Update()
    {
        if (Application.IsPlaying || !_CheckColor) return;
        _CheckColor = false;
        ChangeColor(_SetDebugLevel - 1);
    }

    /// <summary>For UI bindings: in play, applies the colours of the current level; always clears the preview request.</summary>
    public void SetUI()
    {
        if (Application.IsPlaying && LevelIndexList.CurrentLevel is { } level) ChangeColor(level);
        _CheckColor = false;
    }

    /// <summary>
    /// Sets every image, then every text, to the colour of level index <paramref name="level"/>.
    /// A negative index means the level before the one being played (the UI bindings pass -1 for
    /// "previous"); an index with no colour leaves the colours unchanged and logs a warning.
    /// </summary>
    public void ChangeColor(int level)
    {
        if (level < 0 && LevelIndexList.CurrentLevel is { } current) level = current - 1;
        if (!LevelIndexList.TryGet(_Levelcolors, level, "_Levelcolors", this, out var color)) return;
        foreach (var image in _Images)
            if (image) image.Color = color;
        foreach (var text in _Texts)
            if (text) text.Color = color;
    }
}
