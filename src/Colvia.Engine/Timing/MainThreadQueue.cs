using System.Collections.Concurrent;

namespace Colvia.Engine;

/// <summary>Work posted from background tasks, run on the main thread at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _work = new();
    private int _inFlight;

    /// <summary>Number of actions waiting.</summary>
    public int Count => _work.Count;

    /// <summary>Background tasks that said they will post later (see <see cref="BeginBackgroundWork"/>).</summary>
    public int BackgroundWorkInFlight => Volatile.Read(ref _inFlight);

    /// <summary>Queues an action; safe from any thread.</summary>
    public void Post(Action action) => _work.Enqueue(action);

    /// <summary>Counts a background task until it calls <see cref="EndBackgroundWork"/> (so tests and shutdown can wait for it).</summary>
    public void BeginBackgroundWork() => Interlocked.Increment(ref _inFlight);

    /// <summary>Ends what <see cref="BeginBackgroundWork"/> started.</summary>
    public void EndBackgroundWork() => Interlocked.Decrement(ref _inFlight);

    /// <summary>Runs the queued work; true when there was any.</summary>
    internal bool Drain()
    {
        // Only what was queued before this frame's drain began; work posted by the work runs next frame.
        var n = _work.Count;
        for (var i = 0; i < n && _work.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error("Main-thread work failed: " + e);
            }
        }

        return n > 0;
    }
}
