using Skidfire.Engine.Physics;
using Skidfire.Engine.Storage;

namespace Skidfire.Engine.Hosting;

/// <summary>Points in a frame where engine systems (physics, tweens, particles, audio) run.</summary>
public enum HostPhase
{
    /// <summary>Right after the clock: the input snapshot.</summary>
    Input,
    /// <summary>Inside each physics step, after every FixedUpdate: the world step and its contact events.</summary>
    FixedStep,
    /// <summary>After delayed calls, before LateUpdate.</summary>
    Tweens,
    /// <summary>After LateUpdate, before deferred destroys: particles, trails, audio.</summary>
    Presentation,
}

/// <summary>
/// Runs the game: one frame per <see cref="Step"/>, in a fixed order (clock, input, start steps,
/// physics steps, Update, routines, delayed calls, tweens, LateUpdate, presentation, deferred destroys
/// and scene activation). Headless hosts in tests and benchmarks and the desktop window all use it.
/// The statics the game reads (Time, Random, the singletons) belong to the host running on the thread.
/// </summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? current;

    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "skidfire.log";

    private readonly List<Action>[] systems;
    private readonly Dictionary<Type, object> services = new();
    private readonly List<IDisposable> owned = new();
    private bool disposed;
    private DataFolderLock? folderLock;
    private KeyValueStore? store;

    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        var previous = current;
        current = this;
        Clock = new GameClock();
        Logger = new Logger(() => Clock.realtimeSinceStartup);
        if (Options.CaptureLog) { LogCapture = new LogCapture(); Logger.AddSink(LogCapture); }
        if (Options.LogToConsole)
        {
            ConsoleSink = new ConsoleSink(Options.ConsoleLogLevel, output: Options.ConsoleOutput, error: Options.ConsoleError);
            Logger.AddSink(ConsoleSink);
        }
        DataFolder = Path.GetFullPath(Options.DataDirectory ?? GameHostOptions.DefaultDataDirectory());
        if (Options.LogToFile)
        {
            // The log file lives in the data folder too: hold the folder first, or a second instance
            // would rotate away the first one's log.
            try { HoldDataFolder(); }
            catch (DataFolderException) { current = previous; throw; }
            try
            {
                // Written from a thread of its own: a frame never waits for the disk.
                var sink = new BackgroundSink(new FileSink(Path.Combine(DataFolder, LogFileName)));
                Logger.AddSink(sink);
                owned.Add(sink);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Logger.Write(LogLevel.Warning, "No log file in " + DataFolder + ": " + ex.Message);
            }
        }
        Random = new RandomSource(Options.Seed ?? Environment.TickCount);
        EffectsRandom = new RandomSource(Random.Seed ^ EffectsSeedSalt);
        Layers = new LayerTable();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneDirector(this);
        systems = new List<Action>[Enum.GetValues<HostPhase>().Length];
        for (int i = 0; i < systems.Length; i++) systems[i] = new List<Action>();
        // Made now so the snapshot is the first thing in the input phase from the very first frame.
        Input.InputState.For(this);
    }

    /// <summary>The host running on this thread, if any.</summary>
    public static GameHost? Current => current;

    public static GameHost RequireCurrent()
        => current ?? throw new InvalidOperationException("No game host is running on this thread; create a GameHost first.");

    public GameHostOptions Options { get; }
    public GameClock Clock { get; }
    public Logger Logger { get; }
    public LogCapture? LogCapture { get; }
    /// <summary>The console's view of the log, with <see cref="GameHostOptions.LogToConsole"/>.</summary>
    public ConsoleSink? ConsoleSink { get; }
    public RandomSource Random { get; }

    /// <summary>
    /// The generator of looks only (particles): how many sparks a blast throws must never move what
    /// the game draws next, or a match would play differently with effects culled, pooled or skipped.
    /// </summary>
    public RandomSource EffectsRandom { get; }
    private const int EffectsSeedSalt = 0x3EFF_EC75;

    /// <summary>Starts both generators again from one seed (a match starts from its own seed).</summary>
    public void ReseedRandom(int seed)
    {
        Random.Reseed(seed);
        EffectsRandom.Reseed(seed ^ EffectsSeedSalt);
    }
    public LayerTable Layers { get; }
    public string DataFolder { get; }

    /// <summary>The saved settings, opened (and the data folder locked) on first use.</summary>
    public KeyValueStore Store => store ?? OpenStore();
    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }
    internal InvokeScheduler Invokes { get; }
    internal SceneDirector Scenes { get; }

    private PhysicsWorld? physics;

    /// <summary>The rigid-body world, made when a body, a collider or a query first needs it.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return physics ??= new PhysicsWorld(this);
        }
    }

    public int RunningRoutineCount => Routines.RunningCount;

    public int UpdatingComponentCount => Lifecycle.UpdateCount;

    public event Action<Entity>? HierarchyChanged;
    internal void RaiseHierarchyChanged(Entity e) => HierarchyChanged?.Invoke(e);

    /// <summary>
    /// Raised whenever code moves a transform that has a collider or a body on it or below it, or
    /// changes an entity's layer. The
    /// physics compares it with the value it last brought itself up to date at, so a query or a
    /// step in a frame where nothing was moved skips its walk over every body and collider.
    /// </summary>
    internal int sceneEdits;

    /// <summary>The game asked to end (its Quit button); the window closes after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Makes this host the one the game's statics read on this thread.</summary>
    public void MakeCurrent() => current = this;

    // ---- systems and services ----

    public void AddSystem(HostPhase phase, Action run) => systems[(int)phase].Add(run);

    /// <summary>Prepares the look-up of a tag that entities take only later (a wreck's), so setting it then makes nothing.</summary>
    public void ReserveTag(string tag) => Scenes.ReserveTag(tag);

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>() where T : class
        => GetService<T>() ?? throw new InvalidOperationException($"The host has no {typeof(T).Name} service.");

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    private readonly Dictionary<Type, object> singletons = new();

    internal T? GetSingleton<T>() where T : class => singletons.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void SetSingleton<T>(T? value) where T : class
    {
        if (value is null) singletons.Remove(typeof(T));
        else singletons[typeof(T)] = value;
    }

    // ---- the data folder ----

    /// <summary>Locks the data folder and loads the saved settings, if not done yet. The desktop app
    /// calls it at start-up so that a second instance stops there with a clear message.</summary>
    /// <exception cref="DataFolderInUseException">Another instance holds the folder.</exception>
    /// <exception cref="DataFolderUnusableException">The folder cannot be created, written or locked.</exception>
    public KeyValueStore OpenStore()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (store is not null) return store;
        HoldDataFolder();
        store = new KeyValueStore(DataFolder, Logger, Options.SavedRanges, StillHoldsDataFolder);
        owned.Add(store);
        return store;
    }

    /// <summary>Takes the data folder's lock for the host's life; call before writing anything there.
    /// The game never runs on a folder it does not hold, so every failure throws.</summary>
    /// <exception cref="DataFolderInUseException">Another instance holds the folder.</exception>
    /// <exception cref="DataFolderUnusableException">The folder cannot be created, written or locked.</exception>
    public void HoldDataFolder()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (folderLock is not null) return;
        folderLock = DataFolderLock.Acquire(DataFolder);
        owned.Add(folderLock);
    }

    /// <summary>False once the data folder has been deleted or taken over since it was locked.</summary>
    public bool StillHoldsDataFolder() => folderLock is { } l && l.IsStillHeld();

    /// <summary>Disposes the object with the host.</summary>
    public void Own(IDisposable d) => owned.Add(d);

    // ---- scenes ----

    public void RegisterScene(string name, Action<Scene> builder) => Scenes.Register(name, builder);

    /// <summary>Loads a scene at once (start-up, tests); its start steps run on the next frame.</summary>
    public Scene? LoadScene(string name)
    {
        MakeCurrent();
        return Scenes.LoadNow(name);
    }

    public Scene? ActiveScene => Scenes.Active;

    /// <summary>
    /// Raised at a scene change once the old scene's entities are gone and before the new scene's
    /// first creation step: the one moment a match can be set up to play exactly as its replay.
    /// </summary>
    public event Action<Scene>? SceneActivating
    {
        add => Scenes.sceneActivating += value;
        remove => Scenes.sceneActivating -= value;
    }

    /// <summary>Raised at a scene change just before the old scene's entities are destroyed (its sounds stop then).</summary>
    public event Action<Scene>? SceneUnloading
    {
        add => Scenes.sceneUnloading += value;
        remove => Scenes.sceneUnloading -= value;
    }

    // ---- the frame ----

    public void Step(float frameSeconds) => Step((double)frameSeconds);

    public void Step(double frameSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;
        Clock.Advance(frameSeconds);
        // Code moves since the last step reach the solver now, at the same point of every frame:
        // a query brings the world up to date first, and the input source may ask questions (the
        // autopilot looks at the arena) that a replay, whose input comes from a file, never asks.
        // Done here, those questions find nothing left to bring up to date, so they cannot change
        // how the next step goes.
        physics?.Sync();
        RunSystems(HostPhase.Input);
        Lifecycle.RunStarts();

        long step = Clock.FixedStepTicks;
        while (Clock.accumulator >= step - GameClock.ResumeTolerance)
        {
            Clock.accumulator -= step;
            Clock.fixedTimeTicks += step;
            Clock.fixedStepCount++;
            Clock.inFixedTimeStep = true;
            try
            {
                Lifecycle.RunFixedUpdates();
                RunSystems(HostPhase.FixedStep);
                Routines.RunFixedPass();
            }
            finally { Clock.inFixedTimeStep = false; }
        }

        Lifecycle.RunUpdates();
        Routines.RunFramePass();
        Invokes.Run();
        RunSystems(HostPhase.Tweens);
        Lifecycle.RunLateUpdates();
        RunSystems(HostPhase.Presentation);
        Lifecycle.RunDestroys();
        Scenes.Process();
        Lifecycle.RunDestroys();
    }

    private void RunSystems(HostPhase phase)
    {
        var list = systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception ex) { Log.Error("Engine system in phase {0} failed: {1}", phase, ex); }
        }
    }

    /// <summary>Steps frames of the configured length until the given game-independent span has passed.</summary>
    public void RunFor(float seconds)
    {
        float frame = Options.FrameSeconds;
        long frames = (long)Math.Ceiling(seconds / frame - 1e-4);
        for (long i = 0; i < frames; i++) Step(frame);
    }

    /// <summary>Steps frames until the condition holds (checked after each frame); false on time-out.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        float frame = Options.FrameSeconds;
        long frames = (long)Math.Ceiling(timeoutSeconds / frame);
        if (condition()) return true;
        for (long i = 0; i < frames; i++)
        {
            Step(frame);
            if (condition()) return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            try { owned[i].Dispose(); } catch (Exception ex) { Logger.Write(LogLevel.Error, $"Shutdown: {owned[i].GetType().Name} failed: {ex.Message}"); }
        }
        if (current == this) current = null;
    }
}
