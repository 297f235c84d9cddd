using Colvia.Engine;
using Xunit;

namespace Colvia.Testing;

/// <summary>
/// Base of the headless tests: a fresh world per test with a manual clock, an in-memory log and settings,
/// and a temporary folder as the data folder. <see cref="Tick"/> steps frames of a fixed length.
/// The world is the process's current one, so the test assemblies run their tests one at a time.
/// </summary>
public abstract class WorldTest : IDisposable
{
    /// <summary>Frame length used by <see cref="Tick"/>.</summary>
    public const float Step = 1f / 60f;

    protected WorldTest()
    {
        Temp = new TempFolder();
        Clock = new ManualClock();
        Log = new MemoryLogSink();
        World = new World(new WorldOptions
        {
            RealClock = Clock,
            LogSink = Log,
            Settings = new SettingsStore(Path.Combine(Temp.Path, "config", "settings.json")),
            IsDevelopmentBuild = true,
            PersistentDataPath = Path.Combine(Temp.Path, "data"),
        });
    }

    /// <summary>The world under test.</summary>
    protected World World { get; }

    /// <summary>The real-time clock, advanced by <see cref="Tick"/>.</summary>
    protected ManualClock Clock { get; }

    /// <summary>Every log line written.</summary>
    protected MemoryLogSink Log { get; }

    /// <summary>A folder deleted after the test.</summary>
    protected TempFolder Temp { get; }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="Step"/> seconds.</summary>
    protected void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(Step);
            World.Tick(Step);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed (rounded up to whole frames).</summary>
    protected void TickSeconds(double seconds) => Tick((int)Math.Ceiling((seconds / Step) - 1e-6));

    /// <summary>Runs frames until the condition holds, waiting for background work too; fails after the limit.</summary>
    protected void TickUntil(Func<bool> condition, int maxFrames = 600, string? because = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            if (World.MainThread.BackgroundWorkInFlight > 0)
            {
                Thread.Sleep(1);
            }

            Tick();
        }

        Assert.Fail("Condition not reached after " + maxFrames + " frames" + (because is null ? "" : ": " + because));
    }

    /// <summary>
    /// Runs frames until the condition holds, as <see cref="TickUntil"/>, but before each frame waits (a minute
    /// at most in all) for background work in flight (loading, decoding, saving) to finish: the game's clock
    /// does not run on while a busy machine is slow with that work, as it would not on a machine with time to spare.
    /// </summary>
    protected void TickUntilReady(Func<bool> condition, string because, int maxFrames = 600)
    {
        var patience = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            while (World.MainThread.BackgroundWorkInFlight > 0 && patience.Elapsed < TimeSpan.FromMinutes(1))
            {
                Thread.Sleep(1);
            }

            Tick();
        }

        Assert.Fail($"Condition not reached after {maxFrames} frames: {because}");
    }

    /// <summary>The error lines logged so far.</summary>
    protected IReadOnlyList<string> Errors => Log.Messages(LogLevel.Error);

    /// <summary>The warning lines logged so far.</summary>
    protected IReadOnlyList<string> Warnings => Log.Messages(LogLevel.Warning);

    /// <summary>A new active object in the current scene.</summary>
    protected static SceneObject Make(string name = "object", Transform? parent = null) => new(name, parent);

    public virtual void Dispose()
    {
        World.Dispose();
        Temp.Dispose();
        GC.SuppressFinalize(this);
    }
}
