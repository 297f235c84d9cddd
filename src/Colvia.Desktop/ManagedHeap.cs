using System.Runtime;

namespace Colvia.Desktop;

/// <summary>
/// Gives the managed heap back once the game is at rest. Building a picture, drawing thumbnails or saving a
/// painting leaves as much garbage as the picture itself holds, and a collector left alone keeps those pages;
/// a compacting collection while nothing moves goes unseen.
/// </summary>
internal static class ManagedHeap
{
    // Less churn than this since the last hand-back is not worth a full collection.
    private const long AllocatedBeforeHandBack = 8L * 1024 * 1024;

    private static long _allocatedAtHandBack;

    /// <summary>How long the last hand-back held the main thread, in milliseconds (0 before the first).</summary>
    public static double LastPauseMs { get; private set; }

    /// <summary>
    /// Compacts the whole heap (large objects included) when enough was allocated since the last time; returns
    /// how long that held the main thread in milliseconds, or null when there was nothing worth it.
    /// </summary>
    public static double? HandBackIfChurned()
    {
        var allocated = GC.GetTotalAllocatedBytes(precise: false);
        if (allocated - _allocatedAtHandBack < AllocatedBeforeHandBack)
        {
            return null;
        }

        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Colvia.Engine.World.CompactManagedHeap();
        LastPauseMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _allocatedAtHandBack = GC.GetTotalAllocatedBytes(precise: false);
        return LastPauseMs;
    }
}
