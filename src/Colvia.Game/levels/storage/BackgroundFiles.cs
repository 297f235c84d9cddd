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

    /// <summary>
    /// Runs <paramref name="produce"/> then an atomic write off the main thread; on the main thread afterwards
    /// <paramref name="onDone"/> runs after success, <paramref name="onFailed"/> (with the error) after a failure.
    /// </summary>
    public void Write(string path, Func<byte[]> produce, Action? onDone, Action<Exception>? onFailed = null)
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
                    world.LogSink.Write(LogLevel.Error, "Writing '" + path + "' failed: " + e.Message);
                    if (onFailed is not null)
                    {
                        queue.Post(() => onFailed(e));
                    }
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

    /// <summary>
    /// Reads the whole file off the main thread, refusing one larger than <paramref name="maxBytes"/>, and turns
    /// its bytes into what the caller needs there too (a picture decoded on the main thread would stall the
    /// frames); <paramref name="onRead"/> always runs on the main thread, with what <paramref name="prepare"/>
    /// made, or with null and the reason.
    /// </summary>
    public void Read<T>(string path, long maxBytes, Func<byte[], T> prepare, Action<T?, string> onRead)
        where T : class
    {
        var world = World.Current;
        var queue = world.MainThread;
        queue.BeginBackgroundWork();
        var pending = _lastWriteByPath.TryGetValue(path, out var last) ? last : Task.CompletedTask;
        pending.ContinueWith(
            _ =>
            {
                T? prepared = null;
                var reason = "";
                try
                {
                    var bytes = ReadAtMost(path, maxBytes);
                    if (bytes is null)
                    {
                        reason = "the file holds more bytes than such an image can take";
                    }
                    else
                    {
                        prepared = prepare(bytes);
                    }
                }
                catch (Exception e)
                {
                    prepared = null;
                    reason = "it could not be read (" + e.Message + ")";
                }
                finally
                {
                    queue.Post(() => onRead(prepared, reason));
                    queue.EndBackgroundWork();
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    // The length a file reports is not trusted (special files report none): it is read until its end or the limit.
    private static byte[]? ReadAtMost(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var reported = stream.CanSeek ? stream.Length : 0;
        if (reported > maxBytes)
        {
            return null;
        }

        using var buffer = new MemoryStream((int)Math.Max(reported, 0));
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            if (buffer.Length + read > maxBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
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
