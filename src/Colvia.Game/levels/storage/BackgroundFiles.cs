using Colvia.Engine;

namespace Colvia.Data;

/// <summary>
/// Whole-file work on background tasks whose completions run on the main thread from the frame loop.
/// Writes to the same path run one after another in the order they were started, so an older write can
/// never land over a newer one.
/// </summary>
internal sealed class BackgroundFiles
{
    private readonly Dictionary<string, Task> _lastWriteByPath = new(StringComparer.Ordinal);
    private TaskCompletionSource? _hold;

    /// <summary>Writes started until the returned scope ends wait for its end, so they do not compete with the caller's own work.</summary>
    public IDisposable HoldWrites()
    {
        var hold = _hold ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return new Release(() =>
        {
            if (ReferenceEquals(_hold, hold))
            {
                _hold = null;
                hold.SetResult();
            }
        });
    }

    /// <summary>Runs <paramref name="produce"/> then an atomic write off the main thread; <paramref name="onDone"/> runs on the main thread after success.</summary>
    public void Write(string path, Func<byte[]> produce, Action? onDone)
    {
        var world = World.Current;
        var queue = world.MainThread;
        queue.BeginBackgroundWork();
        var previous = _lastWriteByPath.TryGetValue(path, out var last) ? last : Task.CompletedTask;
        if (_hold is { } hold)
        {
            previous = Task.WhenAll(previous, hold.Task);
        }

        Task task = null!;
        task = previous.ContinueWith(
            _ =>
            {
                try
                {
                    AtomicFile.WriteAllBytes(path, produce());
                    if (onDone is not null)
                    {
                        queue.Post(onDone);
                    }
                }
                catch (Exception e)
                {
                    world.LogSink.Write(LogLevel.Error, "Writing '" + path + "' failed: " + e);
                }
                finally
                {
                    // Runs on the main thread after this method has stored the task.
                    queue.Post(() => Forget(path, task));
                    queue.EndBackgroundWork();
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            FileWorkScheduler.Shared);
        _lastWriteByPath[path] = task;
    }

    /// <summary>True while a write to the path has been started and has not landed yet.</summary>
    public bool IsWritePending(string path) => _lastWriteByPath.ContainsKey(path);

    /// <summary>Reads the whole file off the main thread; <paramref name="onRead"/> gets the bytes on the main thread.</summary>
    public void Read(string path, Action<byte[]> onRead)
    {
        var world = World.Current;
        var queue = world.MainThread;
        queue.BeginBackgroundWork();
        var pending = _lastWriteByPath.TryGetValue(path, out var last) ? last : Task.CompletedTask;
        pending.ContinueWith(
            _ =>
            {
                try
                {
                    var bytes = File.ReadAllBytes(path);
                    queue.Post(() => onRead(bytes));
                }
                catch (Exception e)
                {
                    world.LogSink.Write(LogLevel.Error, "Reading '" + path + "' failed: " + e);
                }
                finally
                {
                    queue.EndBackgroundWork();
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    private void Forget(string path, Task task)
    {
        if (_lastWriteByPath.TryGetValue(path, out var last) && ReferenceEquals(last, task))
        {
            _lastWriteByPath.Remove(path);
        }
    }

    private sealed class Release(Action release) : IDisposable
    {
        public void Dispose() => release();
    }
}
