using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Recolours shared materials for the level being played: on creation the first entry of
/// <see cref="_MatDetails"/> that lists the level index sets the colour of each of its materials.
/// The materials are shared assets, so everything drawn with them changes.
/// </summary>
public class ColorManager : Behaviour
{
    [Serializable]
    public class MaterialDetails
    {
        public List<Material> _Mats = new();
        public Color _Color = Color.White;
        public List<int> _Levels = new();
    }

    public List<MaterialDetails> _MatDetails = new();

    public override void Awake()
    {
        if (LevelIndexList.CurrentLevel is not { } level) return;
        var entry = _MatDetails.FirstOrDefault(d => d is not null && d._Levels.Contains(level));
        if (entry is null) return;
        foreach (var mat in entry._Mats)
            if (mat) mat.Color = entry._Color;
    }
}
