using Colvia.Engine;
using Xunit;

namespace Colvia.Testing;

/// <summary>
/// Base of the headless tests: a fresh world per test with a manual clock, an in-memory log and settings,
/// and a temporary folder as the data folder. <see cref="Tick"/> steps frames of a fixed length.
/// The world is current for the test's own flow of work only, so test classes run side by side.
/// </summary>
public abstract class WorldTest : IDisposable
{
    /// <summary>Frame length used by <see cref="Tick"/>.</summary>
    public const float Step = 1f / 60f;

    // How long a frame of TickUntil waits for background work that has posted nothing yet, and how long one call
    // waits in all; past that, frames go on at a millisecond's nap each.
    private const int BackgroundWaitPerFrameMs = 50;
    private const int BackgroundWaitPerCallMs = 60_000;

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

    /// <summary>
    /// Runs frames until the condition holds, waiting for background work too; fails after the limit. While
    /// background work (loading, decoding, saving) is under way and has posted nothing yet, a frame waits for it
    /// (a little per frame, a minute a call) before it is ticked: the game's clock then does not run ahead of that
    /// work on a busy machine, with other tests running beside this one. A test whose background read never
    /// ends on purpose passes <paramref name="waitForBackground"/> false, so its game time passes at once.
    /// </summary>
    protected void TickUntil(Func<bool> condition, int maxFrames = 600, string? because = null, bool waitForBackground = true)
    {
        var queue = World.MainThread;
        var waitLeft = waitForBackground ? BackgroundWaitPerCallMs : 0;
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            for (var napped = 0; queue.BackgroundWorkInFlight > 0 && queue.Count == 0 && napped < BackgroundWaitPerFrameMs && waitLeft > 0; napped++, waitLeft--)
            {
                Thread.Sleep(1);
            }

            if (queue.BackgroundWorkInFlight > 0)
            {
                Thread.Sleep(1);
            }

            Tick();
        }

        Assert.Fail("Condition not reached after " + maxFrames + " frames" + (because is null ? "" : ": " + because));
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
