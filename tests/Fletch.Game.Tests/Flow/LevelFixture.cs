using Fletch.Engine;

namespace Fletch.Game.Tests.Flow;

/// <summary>
/// A small level scene built in code: a game controller and a `_LevelParent` carrying the level
/// progression, with inactive level roots "A", "B", "C"... each with a descriptor and a finish line.
/// </summary>
internal static class LevelFixture
{
    public const string SceneName = "fixture-main";

    public static GameManager Build(int levels, Action<LevelManager>? configure = null)
    {
        var gmObject = new GameObject("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        var parent = new GameObject("_LevelParent");
        var lm = parent.AddComponent<LevelManager>();
        gm._LevelParent = parent.Transform;
        for (int i = 0; i < levels; i++)
        {
            var root = new GameObject(((char)('A' + i)).ToString());
            root.SetActive(false);
            root.Transform.SetParent(parent.Transform, false);
            var info = root.AddComponent<LevelDetailScript>();
            info._Name = "Course" + (char)('A' + i);
            var finish = new GameObject("FinishLine");
            finish.Transform.SetParent(root.Transform, false);
            finish.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 100 + i);
            info._FinishLine = finish.Transform;
            lm._Levels.Add(root.Transform);
        }
        configure?.Invoke(lm);
        return gm;
    }

    public static CodeSceneSource Source(int levels, Action<LevelManager>? configure = null)
        => new CodeSceneSource().Add(SceneName, _ => Build(levels, configure));

    public static string[] ActiveRoots()
        => LevelManager.Instance!._Levels.Where(t => t.GameObject.ActiveSelf).Select(t => t.GameObject.Name).ToArray();
}
