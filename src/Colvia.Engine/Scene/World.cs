namespace Colvia.Engine;

/// <summary>What a world is made with; the host passes real parts, tests pass manual or recording ones.</summary>
public sealed class WorldOptions
{
    /// <summary>The monotonic real-time clock.</summary>
    public IClock RealClock { get; init; } = new SystemClock();

    /// <summary>Where log lines go.</summary>
    public ILogSink LogSink { get; init; } = new ConsoleLogSink();

    /// <summary>The stored settings (in memory when not given).</summary>
    public SettingsStore? Settings { get; init; }

    /// <summary>Development build flag.</summary>
    public bool IsDevelopmentBuild { get; init; }

    /// <summary>The folder for saved data.</summary>
    public string PersistentDataPath { get; init; } = "";
}

/// <summary>A phase of the frame loop that engine systems (tweens, particles, rendering) hook into.</summary>
public enum FramePhase
{
    /// <summary>After updates and routines: tweens, clips, particles.</summary>
    Animate,

    /// <summary>Cameras rendering into targets.</summary>
    Render,
}

/// <summary>
/// Everything that runs: scenes, objects, the frame loop, clocks, logging, settings and services.
/// One world is current per flow of work (the host's, or the one a test made; tasks started from it see it
/// too), so tests can run side by side; static front ends read it.
/// <para>
/// <see cref="Tick"/> runs, in order: main-thread work posted by background tasks; scene loads and unloads
/// that are due; first-frame hooks; updates; routines that are due; <see cref="FramePhase.Animate"/> systems;
/// <see cref="FramePhase.Render"/> systems; end-of-frame routines; then stored settings are written if changed.
/// </para>
/// </summary>
public sealed class World : IDisposable
{
    // Per async flow, not per process: a task or thread started while a world is current keeps seeing it.
    private static readonly AsyncLocal<World?> _current = new();
    private readonly List<(FramePhase Phase, Action Step)> _systems = new();
    private bool _disposed;

    /// <summary>Creates a world and makes it current.</summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        LogSink = options.LogSink;
        Time = new FrameTime(options.RealClock);
        Settings = options.Settings ?? new SettingsStore();
        Application = new ApplicationState
        {
            IsDevelopmentBuild = options.IsDevelopmentBuild,
            PersistentDataPath = options.PersistentDataPath,
        };
        Lifecycle = new Lifecycle();
        Routines = new RoutineRunner(this, Changes);
        _current.Value = this;
        Scenes = new SceneManager(this);
        // The animation systems run in one order whatever the game happens to use first.
        Tweening.TweenRunner.Of(this);
        Animation.ClipRunner.Of(this);
        Particles.ParticleRunner.Of(this);
    }

    /// <summary>The current world; throws when none exists.</summary>
    public static World Current => _current.Value ?? throw new InvalidOperationException("No world is running.");

    /// <summary>The current world, or null.</summary>
    public static World? CurrentOrNull => _current.Value;

    /// <summary>Where log lines go.</summary>
    public ILogSink LogSink { get; }

    /// <summary>Game and real time.</summary>
    public FrameTime Time { get; }

    /// <summary>Stored settings.</summary>
    public SettingsStore Settings { get; }

    /// <summary>Flags and frame pacing.</summary>
    public ApplicationState Application { get; }

    /// <summary>Scenes by build index.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Built-in content by path.</summary>
    public ResourceRegistry Resources { get; } = new();

    /// <summary>Per-world single instances.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Work posted from other threads.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The window's size and safe area.</summary>
    public Screen Screen { get; } = new();

    /// <summary>Whether anything drawn changed since the host last drew.</summary>
    public FrameChanges Changes { get; } = new();

    /// <summary>Number of routines still running.</summary>
    public int RunningRoutines => Routines.Count;

    internal Lifecycle Lifecycle { get; }

    internal RoutineRunner Routines { get; }

    /// <summary>Makes this world the current one for the calling flow of work.</summary>
    public void MakeCurrent() => _current.Value = this;

    /// <summary>Hooks a system into a phase of the frame loop, after those already there.</summary>
    public void AddSystem(FramePhase phase, Action step) => _systems.Add((phase, step));

    /// <summary>Builds objects in one batch: components added inside get their hooks when it ends.</summary>
    public void Build(Action build)
    {
        Changes.Mark();
        Lifecycle.BeginBatch();
        try
        {
            build();
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    /// <summary>
    /// Gives memory back after a large scene went (a picture closed): destroys the render target pool's free
    /// targets and empties the recycled tiles, then compacts the whole heap, large objects included, and returns its free pages to the system.
    /// Takes some milliseconds; call it where a pause goes unseen.
    /// </summary>
    public void ReleaseUnusedMemory()
    {
        Services.GetOrAdd(() => new Graphics.RenderTargetPool()).DestroyFree();
        Graphics.Tile.EmptyFreeList();
        CompactManagedHeap();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>
    /// Compacts the whole managed heap, large objects included, and returns its free pages to the system. Takes some
    /// milliseconds (about 10 with a picture open); call it where a pause goes unseen.
    /// </summary>
    public static void CompactManagedHeap()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Starts a routine that belongs to no component (it runs until it ends or is stopped).</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => Routines.Start(routine, null);

    /// <summary>Runs one frame that advances game time by <paramref name="deltaSeconds"/>.</summary>
    public void Tick(float deltaSeconds)
    {
        _current.Value = this;
        Time.Advance(deltaSeconds);
        if (MainThread.Drain() | Scenes.CompleteDueOperations() | Lifecycle.RunFirstFrames())
        {
            Changes.Mark();
        }

        Lifecycle.RunUpdates();
        Routines.StepDue();
        RunSystems(FramePhase.Animate);
        RunSystems(FramePhase.Render);
        Routines.StepEndOfFrame();
        Settings.Save();
    }

    /// <summary>
    /// Tells the game the application is closing (<see cref="ApplicationState.Quitting"/>), then runs main-thread
    /// work and waits for background work (saves being written) until both are done or <paramref name="timeout"/>
    /// has passed; false when work was still under way at the timeout.
    /// </summary>
    public bool Shutdown(TimeSpan timeout)
    {
        var previous = _current.Value;
        _current.Value = this;
        try
        {
            Application.RaiseQuitting();
            // Counted in naps of a millisecond: the world's clock may be one that only tests move.
            for (var napped = 0; MainThread.BackgroundWorkInFlight > 0 || MainThread.Count > 0; napped++)
            {
                if (napped >= timeout.TotalMilliseconds)
                {
                    Log.Warning("The game closes while files are still being written.");
                    return false;
                }

                MainThread.Drain();
                Thread.Sleep(1);
            }

            return true;
        }
        finally
        {
            _current.Value = previous ?? this;
        }
    }

    /// <summary>Destroys every object, stops routines and writes the settings.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        var previous = _current.Value;
        _current.Value = this;
        Scenes.UnloadAll();
        Routines.StopAll();
        Settings.Save();
        _current.Value = ReferenceEquals(previous, this) ? null : previous;
    }

    private void RunSystems(FramePhase phase)
    {
        foreach (var (p, step) in _systems.ToArray())
        {
            if (p != phase)
            {
                continue;
            }

            try
            {
                step();
            }
            catch (Exception e)
            {
                Log.Error($"{phase} step failed: {e}");
            }
        }
    }
}
