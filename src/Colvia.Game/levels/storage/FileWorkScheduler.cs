using System.Collections.Concurrent;

namespace Colvia.Data;

/// <summary>
/// Runs saved-picture encoding and writing on two dedicated low-priority threads, so a save never competes
/// with the frame's own parallel work (thumbnail rendering, paint kernels) for the shared thread pool. Each holds
/// one part's pixels and its encoder while it works: with four, saving the largest picture (23 parts) peaked some
/// 3 to 8 MiB higher, for a save that lands in the background either way.
/// </summary>
internal sealed class FileWorkScheduler : TaskScheduler
{
    private const int Threads = 2;
    private readonly BlockingCollection<Task> _queue = new();

    private FileWorkScheduler()
    {
        for (var i = 0; i < Threads; i++)
        {
            var thread = new Thread(Run) { IsBackground = true, Name = "Colvia file writer " + i, Priority = ThreadPriority.BelowNormal };
            // Each task brings the flow (and world) that queued it; the threads themselves hold none.
            using (ExecutionContext.SuppressFlow())
            {
                thread.Start();
            }
        }
    }

    public static FileWorkScheduler Shared { get; } = new();

    public override int MaximumConcurrencyLevel => Threads;

    protected override void QueueTask(Task task) => _queue.Add(task);

    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;

    protected override IEnumerable<Task> GetScheduledTasks() => _queue.ToArray();

    private void Run()
    {
        foreach (var task in _queue.GetConsumingEnumerable())
        {
            TryExecuteTask(task);
        }
    }
}
