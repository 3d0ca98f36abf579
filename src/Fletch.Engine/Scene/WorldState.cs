namespace Fletch.Engine;

/// <summary>
/// The engine's mutable state, one set per <see cref="World"/>: what the static names game code
/// uses (<see cref="Time"/>, <see cref="Input"/>, <see cref="Services"/>, <see cref="Application"/>,
/// <see cref="Physics"/>, <see cref="LayerMask"/>, <see cref="Camera.Main"/>, the canvases,
/// <see cref="Assets"/>, <see cref="ComponentTypes"/>, <see cref="Rand"/>, <see cref="Log"/>,
/// <see cref="TweenSettings"/>, <see cref="ProjectSettings"/>) read and write.
/// <para>
/// Those names reach it through <see cref="Ambient"/>: the current world's set, or, on a thread
/// with no world, the thread's own set, which holds what a host configures before it builds its
/// world (services, data folders, log sinks, the catalog, the component assemblies, the seed).
/// A world built on the thread starts from a copy of that set, with fresh clocks, input and
/// registries, and takes over the thread's <see cref="WorldLocal{T}"/> values; what the world
/// changes stays in the world.
/// </para>
/// </summary>
internal sealed class WorldState
{
    [ThreadStatic] private static WorldState? _threadState;

    public readonly Clock Clock = new();
    public readonly InputState Input = new();
    public readonly ServiceSet Services;
    public readonly ApplicationState Application;
    public readonly RandState Rand;
    public readonly LogSinks Log;
    public readonly PhysicsSettings Physics;
    public readonly string[] LayerNames;
    public readonly TweenDefaultsState Tweens;
    public readonly ComponentTypeRegistry ComponentTypes;
    public AssetCatalog Assets;
    public float FixedTimestep;
    public readonly List<Camera> Cameras = new();
    public readonly List<Canvas> Canvases = new();
    public long CanvasSequence;
    public WorldLocals Locals = new();

    /// <summary>The project's defaults: what a thread with no world starts with.</summary>
    public WorldState()
    {
        Services = new ServiceSet();
        Application = new ApplicationState();
        Rand = new RandState();
        Log = new LogSinks();
        Physics = new PhysicsSettings();
        LayerNames = LayerMask.DefaultLayerNames();
        Tweens = new TweenDefaultsState();
        ComponentTypes = new ComponentTypeRegistry();
        Assets = EngineAssets.Catalog();
        FixedTimestep = ProjectSettings.DefaultFixedTimestep;
        Clock.Reset(FixedTimestep);
    }

    private WorldState(WorldState from)
    {
        Services = from.Services.Copy();
        Application = from.Application.Copy();
        Rand = from.Rand.Copy();
        Log = from.Log.Copy();
        Physics = from.Physics.Copy();
        LayerNames = (string[])from.LayerNames.Clone();
        Tweens = from.Tweens.Copy();
        ComponentTypes = from.ComponentTypes.Copy();
        Assets = from.Assets;
        FixedTimestep = from.FixedTimestep;
        Clock.Reset(FixedTimestep);
        Input.ScreenSize = from.Input.ScreenSize;
        Locals = from.Locals.TakeAll();
    }

    /// <summary>The set a new world starts from: the host's configuration, fresh clocks, input and
    /// registries, and the world-local values the thread held (the thread keeps none).</summary>
    public WorldState CopyForWorld() => new(this);

    /// <summary>The state of the thread when no world runs on it.</summary>
    public static WorldState ThreadState => _threadState ??= new WorldState();

    /// <summary>The state the static names use: the current world's, else the thread's.</summary>
    public static WorldState Ambient => World.Current?.State ?? ThreadState;
}
