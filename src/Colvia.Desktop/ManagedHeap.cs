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

    /// <summary>Compacts the whole heap (large objects included) when enough was allocated since the last time.</summary>
    public static void HandBackIfChurned()
    {
        var allocated = GC.GetTotalAllocatedBytes(precise: false);
        if (allocated - _allocatedAtHandBack < AllocatedBeforeHandBack)
        {
            return;
        }

        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _allocatedAtHandBack = GC.GetTotalAllocatedBytes(precise: false);
    }
}
