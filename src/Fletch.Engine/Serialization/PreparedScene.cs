namespace Fletch.Engine;

/// <summary>
/// A scene built ahead on another thread while the host does other start-up work (opening its
/// window), handed to the world as a scene source that knows that one scene, once. Only a scene
/// from files (<see cref="FileSceneSource"/>) is built ahead: the worker enters the world
/// (<see cref="World.EnterThread"/>) to read its set-up (content folder, component types, asset
/// catalog), and the loader makes the objects detached, in a scene of their own that is not live,
/// so nothing of the world runs there. The objects get no hooks until the world loads the scene,
/// takes them from here and wakes them on its own thread; after that the source no longer has the
/// scene, so a reload builds it afresh. The world runs no frame before it has loaded the scene.
/// </summary>
public sealed class PreparedScene : ISceneSource, IScenePathSource
{
    private readonly string _name;
    private readonly ISceneSource _source;
    private readonly Task<Scene> _build;
    private bool _taken;

    private PreparedScene(World world, string name, ISceneSource source)
    {
        _name = name;
        _source = source;
        _build = Task.Run(() =>
        {
            using var onWorker = world.EnterThread();
            var scene = new Scene(name);
            source.Build(name, scene);
            return scene;
        });
    }

    /// <summary>
    /// Starts building <paramref name="name"/> for <paramref name="world"/> from the first of
    /// <paramref name="sources"/> (in the order the world asks them) that has it, when that one
    /// builds from files; null otherwise.
    /// </summary>
    public static PreparedScene? Start(World world, IEnumerable<ISceneSource> sources, string name) =>
        sources.FirstOrDefault(s => s.Has(name)) is FileSceneSource files ? new PreparedScene(world, name, files) : null;

    public bool Has(string name) => !_taken && name == _name;

    /// <summary>Waits for the build and moves its objects into <paramref name="scene"/>; a fault of the build is thrown here.</summary>
    public void Build(string name, Scene scene)
    {
        if (!Has(name)) throw new SceneLoadException($"Scene '{name}' was not built ahead here.");
        _taken = true;
        var built = _build.GetAwaiter().GetResult();
        foreach (var root in built.Roots.ToArray())
        {
            built.RemoveRoot(root);
            root.MoveToScene(scene);
            scene.AddRoot(root);
        }
    }

    public string? PathOf(string name) => (_source as IScenePathSource)?.PathOf(name);
}
