namespace Fletch.Engine;

/// <summary>
/// The running engine: one active scene, its behaviours, timed sequences, delayed calls and the
/// subsystems, stepped one frame at a time. One frame, in order:
/// <list type="number">
/// <item>read input (the first touch and its phase);</item>
/// <item>first-frame hooks of newly enabled behaviours;</item>
/// <item>physics steps while the scaled-time accumulator holds a whole step (none while the time
/// scale or the step is 0): physics-step hooks, the physics step and its contacts, then the
/// sequences waiting for the step;</item>
/// <item>per-frame hooks;</item>
/// <item>sequences waiting for the next frame, then those whose waits ended; due delayed calls;</item>
/// <item>tweens and animators;</item>
/// <item>after-per-frame hooks;</item>
/// <item>destroy what was marked; finish a requested scene load.</item>
/// </list>
/// The desktop draws after step 8. The world's systems (UI events, physics, tweens, animators) are
/// made by its constructor, in the order the frame calls them; nothing registers itself.
/// <para>
/// A world owns the engine's mutable state (<see cref="WorldState"/>): the clocks, input, services,
/// application values, physics settings, layer names, cameras, canvases, asset catalog, component
/// types, random generator, tween defaults and log sinks that the static names (<see cref="Time"/>,
/// <see cref="Input"/>, <see cref="Physics"/>, ...) read and write, and the game's own per-world
/// values (<see cref="WorldLocal{T}"/>: the managers' instances, event handlers, the run summary).
/// It is the current world of the thread that built it (<see cref="Current"/>), so worlds on
/// different threads run side by side without seeing each other; one thread runs one world at a time.
/// </para>
/// </summary>
public sealed class World : IDisposable
{
    private readonly HookList _start = new(b => b.startSlot, (b, s) => b.startSlot = s);
    private readonly HookList _update = new(b => b.updateSlot, (b, s) => b.updateSlot = s);
    private readonly HookList _late = new(b => b.lateSlot, (b, s) => b.lateSlot = s);
    private readonly HookList _fixed = new(b => b.fixedSlot, (b, s) => b.fixedSlot = s);
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject obj, float due)> _delayedDestroy = new();
    private readonly List<IWorldSystem> _systems = new();
    private readonly List<ISceneSource> _sources = new();
    private Scene? _building;
    private string? _requestedLoad;
    private float _fixedAccumulator;

    internal readonly CoroutineScheduler Coroutines = new();
    internal readonly InvokeScheduler Invokes = new();

    // The template pools of this world (see TemplatePool), the inactive root their idle copies
    // wait under, and whether pooling is off.
    internal readonly Dictionary<GameObject, TemplatePool> TemplatePools = new(ReferenceEqualityComparer.Instance);
    internal GameObject? PoolHolder;
    internal bool PoolingOff;

    [ThreadStatic] private static World? _current;
    private readonly string? _ownedDataFolder;
    private bool _disposed;

    /// <summary>The world running on the calling thread, if any: the one ambient pointer the
    /// engine's static names (<see cref="Time"/>, <see cref="Input"/>, ...) forward to. A world
    /// disposed on another thread is no longer current on the thread that built it.</summary>
    public static World? Current => _current is { _disposed: false } w ? w : null;

    /// <summary>The engine's state this world owns.</summary>
    internal readonly WorldState State;

    internal readonly EventSystem EventSystem;
    internal readonly PhysicsSystem PhysicsSystem;
    internal readonly TweenSystem TweenSystem;
    internal readonly AnimatorSystem AnimatorSystem;

    /// <summary>
    /// A world on the calling thread that starts from what the thread was set up with (services,
    /// data folders, log sinks, the asset catalog, component assemblies, the random generator, the
    /// physics and layer settings), with fresh clocks and input. The desktop host builds it so.
    /// </summary>
    public World(bool isPlaying = true) : this(isPlaying, WorldState.ThreadState.CopyForWorld())
    {
    }

    /// <summary>
    /// A world for tests and replays, on the calling thread: recording services with a scripted
    /// touch source, a memory log, a data folder of its own (a fresh temporary one unless the
    /// options name one), the options' asset catalog, component assemblies, platform and seed.
    /// Everything else starts from what the thread was set up with, as for <see cref="World(bool)"/>.
    /// </summary>
    public World(HeadlessOptions options) : this(options.IsPlaying, Headless(options, out var log, out var owned))
    {
        LogSink = log;
        _ownedDataFolder = owned;
        foreach (var s in options.SceneSources) AddSceneSource(s);
    }

    private World(bool isPlaying, WorldState state)
    {
        ThrowIfRunning();
        State = state;
        IsPlaying = isPlaying;
        state.Application.IsPlaying = isPlaying;
        _current = this;
        Scene = new Scene("Untitled") { IsLive = true };
        // In the order the frame reaches them: UI presses right after input, physics in the step,
        // then tweens before animators, so an animator sees the pose a tween set this frame.
        _systems.Add(EventSystem = new EventSystem());
        _systems.Add(PhysicsSystem = new PhysicsSystem(this));
        _systems.Add(TweenSystem = new TweenSystem(this));
        _systems.Add(AnimatorSystem = new AnimatorSystem());
    }

    private static void ThrowIfRunning()
    {
        if (Current is not null) throw new InvalidOperationException("A world is already running on this thread; dispose it first.");
    }

    private static WorldState Headless(HeadlessOptions options, out MemoryLogSink log, out string? ownedFolder)
    {
        ThrowIfRunning();
        var state = WorldState.ThreadState.CopyForWorld();
        state.Services.UseRecording();
        if (options.Preferences is { } prefs) state.Services.Preferences = prefs;
        log = new MemoryLogSink();
        state.Log.Add(log);
        if (options.EchoLog) state.Log.Add(new ConsoleLogSink());
        string folder = options.DataFolder ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fletch-test-" + Guid.NewGuid().ToString("N"));
        ownedFolder = options.DataFolder is null ? folder : null;
        state.Application.PersistentDataPath = folder;
        Directory.CreateDirectory(folder);
        state.Application.Platform = options.Platform;
        state.Rand.Seed(options.Seed);
        state.Assets = options.Assets ?? EngineAssets.Catalog();
        foreach (var a in options.ComponentAssemblies) state.ComponentTypes.Register(a);
        return state;
    }

    /// <summary>What a headless world logged; null for a world built by <see cref="World(bool)"/>.</summary>
    public MemoryLogSink? LogSink { get; }

    /// <summary>False in edit mode: only components marked to run at authoring time get hooks.</summary>
    public bool IsPlaying { get; }

    public Scene Scene { get; private set; }

    /// <summary>The scene new objects go into: the one being built during a load, else the active one.</summary>
    internal Scene SceneForNewObjects => _building ?? Scene;

    public IReadOnlyList<IWorldSystem> Systems => _systems;

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Adds a system after the engine's own; each hook runs the systems in list order.</summary>
    public void AddSystem(IWorldSystem system) => _systems.Add(system);

    /// <summary>Puts a system at <paramref name="index"/> of the list (a probe between two systems).</summary>
    public void InsertSystem(int index, IWorldSystem system) => _systems.Insert(index, system);

    public void AddSceneSource(ISceneSource source) => _sources.Insert(0, source);

    /// <summary>Number of behaviours that have an update hook registered (for diagnostics and benchmarks).</summary>
    public int UpdateCount => _update.Count;

    /// <summary>Number of timed sequences running.</summary>
    public int CoroutineCount => Coroutines.Count;

    // Frames and loads run game code, which reaches the world through the statics: on any other
    // thread they would reach another world, or none.
    private void ThrowIfNotCurrent()
    {
        if (_current != this) throw new InvalidOperationException(_disposed ? "This world has been disposed." : "This world is not the current one of this thread; use EnterThread to run it here.");
    }

    // ---- scenes ----

    internal void RequestLoad(string name) => _requestedLoad = name;

    /// <summary>Builds the named scene and makes it the active one now. Throws if the scene is broken;
    /// the running scene then stays as it was.</summary>
    public Scene LoadScene(string name)
    {
        ThrowIfNotCurrent();
        var source = _sources.FirstOrDefault(s => s.Has(name))
            ?? throw new SceneLoadException($"Scene '{name}' not found.");
        var scene = new Scene(name, (source as IScenePathSource)?.PathOf(name));
        BuildInto(scene, () => source.Build(name, scene));
        Replace(scene);
        return scene;
    }

    /// <summary>Builds a scene by code and makes it the active one now.</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        ThrowIfNotCurrent();
        var scene = new Scene(name);
        BuildInto(scene, () => build(scene));
        Replace(scene);
        return scene;
    }

    private void BuildInto(Scene scene, Action build)
    {
        _building = scene;
        try
        {
            build();
        }
        catch
        {
            foreach (var root in scene.Roots.ToArray()) root.MoveToScene(null);
            throw;
        }
        finally
        {
            _building = null;
        }
    }

    private void Replace(Scene scene)
    {
        var old = Scene;
        foreach (var s in _systems) s.SceneUnloading(old);
        old.DestroyAll();
        Coroutines.Clear();
        Invokes.Clear();
        _start.Clear(); _update.Clear(); _late.Clear(); _fixed.Clear();
        _destroyQueue.Clear();
        _delayedDestroy.Clear();
        _fixedAccumulator = 0f;
        Time.Paused = false; // a pause belongs to the scene it was made in
        Scene = scene;
        scene.IsLive = true;
        foreach (var s in _systems) s.SceneLoaded(scene);
        Lifecycle.ActivateScene(this, scene);
    }

    // ---- registration ----

    internal void Register(Behaviour b)
    {
        if (!b.started) { _start.Add(b); return; }
        var hooks = HookMask.Of(b.GetType());
        if ((hooks & Hooks.Update) != 0) _update.Add(b);
        if ((hooks & Hooks.LateUpdate) != 0) _late.Add(b);
        if ((hooks & Hooks.FixedUpdate) != 0) _fixed.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        _start.Remove(b);
        _update.Remove(b);
        _late.Remove(b);
        _fixed.Remove(b);
    }

    internal void MarkForDestroy(EngineObject obj, float seconds)
    {
        if (seconds <= 0f) _destroyQueue.Add(obj);
        else _delayedDestroy.Add((obj, Time.GameTime + seconds));
    }

    // ---- the frame ----

    /// <summary>Runs one frame that took <paramref name="unscaledDeltaTime"/> real seconds.</summary>
    public void Frame(float unscaledDeltaTime)
    {
        ThrowIfNotCurrent();
        var clock = State.Clock;
        clock.BeginFrame(unscaledDeltaTime);

        State.Input.ReadFrame(State.Services);
        foreach (var s in _systems) s.AfterInput();
        clock.AdvanceGameTime();

        RunStarts();
        RunFixedSteps();

        _update.ForEach(static b => HookFaults.Run(b, "Update", static x => x.Update()));

        Coroutines.ResumeFrame();
        Invokes.RunDue();

        foreach (var s in _systems) s.Frame();

        _late.ForEach(static b => HookFaults.Run(b, "LateUpdate", static x => x.LateUpdate()));

        EndOfFrame();
    }

    private void RunStarts()
    {
        // Behaviours enabled by another's Start get theirs in the same pass.
        for (int round = 0; round < 16 && _start.Count > 0; round++)
        {
            _startBatch.Clear();
            _start.Drain(_startBatch);
            foreach (var b in _startBatch)
            {
                if (!b.enabledCalled || b.started || b.IsDestroyed || b.Failed) continue;
                b.started = true;
                if (HookFaults.Run(b, "Start", static x => x.Start())) { Lifecycle.MarkFailed(this, b); continue; }
                if (b.enabledCalled && !b.IsDestroyed) Register(b);
            }
        }
        _startBatch.Clear();
    }

    private void RunFixedSteps()
    {
        // A pause keeps the part-step already accumulated, so resuming loses no time.
        if (Time.Paused) return;
        float step = Time.FixedDeltaTime;
        if (!IsPlaying || step <= 0f || Time.TimeScale <= 0f)
        {
            _fixedAccumulator = 0f;
            return;
        }
        _fixedAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        // A small tolerance keeps float rounding from skipping a step the frame time plainly holds.
        while (_fixedAccumulator >= step * 0.9999f)
        {
            if (++steps > ProjectSettings.MaxFixedStepsPerFrame) { _fixedAccumulator = 0f; break; }
            State.Clock.InFixedTimeStep = true;
            try
            {
                _fixed.ForEach(static b => HookFaults.Run(b, "FixedUpdate", static x => x.FixedUpdate()));
                foreach (var s in _systems) s.FixedStep(step);
            }
            finally
            {
                State.Clock.InFixedTimeStep = false;
            }
            State.Clock.FixedTime += step;
            Coroutines.ResumeFixed();
            _fixedAccumulator -= step;
            step = Time.FixedDeltaTime;
            if (step <= 0f) { _fixedAccumulator = 0f; break; }
        }
        if (_fixedAccumulator < 0f) _fixedAccumulator = 0f;
    }

    private void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            float now = Time.GameTime;
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].due > now) continue;
                _destroyQueue.Add(_delayedDestroy[i].obj);
                _delayedDestroy.RemoveAt(i);
            }
        }
        // OnDestroy may destroy more; those go in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
            if (EngineObject.Exists(_destroyQueue[i])) _destroyQueue[i].DestroyNow();
        _destroyQueue.Clear();

        if (_requestedLoad is { } name)
        {
            _requestedLoad = null;
            try
            {
                LoadScene(name);
            }
            catch (SceneLoadException e)
            {
                Log.Error(e.Message);
            }
        }
    }

    /// <summary>
    /// Makes this world the current one of the calling thread until the scope is disposed, for
    /// work handed to another thread. The world must not run on two threads at once.
    /// </summary>
    public ThreadScope EnterThread()
    {
        if (_disposed) throw new InvalidOperationException("This world has been disposed.");
        if (_current == this) return default;
        if (Current is not null) throw new InvalidOperationException("Another world is running on this thread.");
        _current = this;
        return new ThreadScope(this);
    }

    /// <summary>The time a world is current on a thread it was not built on.</summary>
    public readonly struct ThreadScope : IDisposable
    {
        private readonly World? _world;

        internal ThreadScope(World world) => _world = world;

        public void Dispose()
        {
            if (_world is not null && _current == _world) _current = null;
        }
    }

    /// <summary>Destroys the scene's objects and stops the world, and deletes the data folder it made.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        using (EnterThread())
        {
            foreach (var s in _systems) s.SceneUnloading(Scene);
            Scene.DestroyAll();
            Coroutines.Clear();
            Invokes.Clear();
            foreach (var s in _systems) (s as IDisposable)?.Dispose();
        }
        _disposed = true;
        if (_current == this) _current = null;
        if (_ownedDataFolder is not null)
        {
            try { Directory.Delete(_ownedDataFolder, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>A scene source that can say which file a scene comes from.</summary>
public interface IScenePathSource
{
    string? PathOf(string name);
}
