/*
 * Supplies the authoring tests with a small level and the enemy template it refers to, in a
 * temporary content folder that the caller must dispose. Create registers the game's components,
 * writes both files and passes each through a load and save. After that, a later save by the code
 * under test changes only the text whose data changed, which lets tests compare files line by
 * line.
 */
using Fletch.Engine;

namespace Fletch.Game.Tests.Tools;

/// <summary>
/// A level file with a runway of five tiles in disorder, a spawn area for three enemies and an
/// enemy template, written by hand and then put in canonical form, as the authoring command finds
/// real levels.
/// </summary>
internal static class LevelEditFixture
{
    public const string LevelPath = "levels/Level_1.level.json";
    public const string EnemyPath = "prefabs/Enemy.prefab.json";

    /// <summary>
    /// The root is inactive, so an enemy found active after a spawn must have been switched on by
    /// it.
    /// </summary>
    private const string Enemy = """
        {"objects": [
          {"id": "enemy", "name": "Enemy", "tag": "Enemy", "active": false,
           "components": {"StickmanController": {}, "EnemyAI": {}, "BoxCollider": {"Center": [0, 1, 0], "Size": [0.8, 2, 0.7]}}},
          {"id": "model", "name": "Model", "parent": "enemy", "scale": [0.0035, 0.0035, 0.0035]},
          {"id": "body", "name": "Body", "parent": "enemy"},
          {"id": "canvas", "name": "Canvas", "parent": "enemy", "components": {"RectTransform": {}}},
          {"id": "label", "name": "Label", "parent": "canvas", "components": {"RectTransform": {}, "Text": {"Value": "5m"}}},
          {"id": "node", "name": "Node", "parent": "enemy"}
        ]}
        """;

    /// <summary>
    /// The tiles have local z values of 3, 0, 2, 0 and 1, some with stray x and y offsets, and the
    /// first has a multiplier of 7. A layout therefore has to rewrite positions and multipliers to
    /// come out right, and cannot pass by leaving the tiles as they are. The runway's parent has no
    /// offset, so (2, 1, 110) is also its world position.
    /// </summary>
    private const string Level = """
        {"objects": [
          {"id": "level", "name": "Level_1", "active": false,
           "components": {"LevelDetailScript": {"_Name": "Forest", "_FinishLine": {"ref": "finish"}}}},
          {"id": "area", "name": "Area", "parent": "level", "position": [0, 0, 40],
           "components": {"SpawnArea": {"_Prefab": {"template": "prefabs/Enemy.prefab.json"}, "_EnemyCount": 3,
             "_Behaviours": ["Idle", "TopBottomMovement"], "_XCoords": {"min": -3, "max": 3}, "_ZCoords": {"min": 0, "max": 10}}}},
          {"id": "finish", "name": "FinishLine", "parent": "level", "tag": "FinishLine", "position": [0, 0, 100]},
          {"id": "runway", "name": "Runway", "parent": "level", "position": [2, 1, 110], "components": {"TileChilds": {}}},
          {"id": "t1", "name": "Tile", "parent": "runway", "position": [5, 0, 3], "components": {"BonusTile": {"_Multiplier": 7}}},
          {"id": "t2", "name": "Tile", "parent": "runway", "components": {"BonusTile": {}}},
          {"id": "t3", "name": "Tile", "parent": "runway", "position": [0, 0, 2], "components": {"BonusTile": {}}},
          {"id": "t4", "name": "Tile", "parent": "runway", "components": {"BonusTile": {}}},
          {"id": "t5", "name": "Tile", "parent": "runway", "position": [1, 1, 1], "components": {"BonusTile": {}}}
        ]}
        """;

    public static ContentFolder Create()
    {
        // These loads run without a host, so the game's components are named here.
        ComponentTypes.Register(GameModule.Assembly);
        // Both files are written before either is loaded, because the level names the enemy
        // template by its path.
        var content = new ContentFolder((EnemyPath, Enemy), (LevelPath, Level));
        Canonical(content, EnemyPath);
        Canonical(content, LevelPath);
        return content;
    }

    /// <summary>
    /// Rewrites one file in the form the saver produces. Without this, the first edit would also
    /// reformat the handwritten text, and comparisons of before and after would fail on layout
    /// alone.
    /// </summary>
    private static void Canonical(ContentFolder content, string path)
    {
        var previous = Application.DataPath;
        // The data path is shared by the whole process, so the old value is put back even if the
        // load or save throws.
        Application.DataPath = content.Root;
        try
        {
            SceneFiles.Load(path, null, content.Root).Save();
        }
        finally
        {
            Application.DataPath = previous;
        }
    }
}
