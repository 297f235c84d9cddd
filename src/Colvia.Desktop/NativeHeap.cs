using System.Runtime.InteropServices;

namespace Colvia.Desktop;

/// <summary>
/// Hands the C heap's free pages back to the system. Freed GPU copies (the software rasteriser keeps them in
/// the C heap) and decoder buffers leave free holes that glibc keeps mapped; trimming returns them. Development
/// builds also read how much of the C heap is in use and free, and can write glibc's own account of its arenas.
/// </summary>
internal static class NativeHeap
{
    // glibc's mallopt parameter for the size from which a block gets its own mapping.
    private const int MmapThresholdParameter = -3;
    private const int LargeBlockBytes = 1 << 20;

    /// <summary>
    /// Gives every block of a mebibyte or more its own mapping, returned to the system as soon as it is freed.
    /// glibc's default raises that limit to the size of each large block freed (up to 32 MiB), so after a
    /// picture's textures go, the next pictures' textures are carved from the heap, whose holes trimming
    /// cannot always hand back. Called once, before the window opens.
    /// </summary>
    public static void MapLargeBlocksApart()
    {
        TryGlibc(() => _ = MallOpt(MmapThresholdParameter, LargeBlockBytes));
    }

    /// <summary>Trims the C heap where glibc provides it; does nothing elsewhere.</summary>
    public static void Trim() => TryGlibc(() => MallocTrim(0));

    /// <summary>Bytes the C heap has handed out and bytes it holds free (all arenas, large blocks included), or null without glibc.</summary>
    public static (long InUse, long Free)? Usage()
    {
        (long, long)? usage = null;
        TryGlibc(() =>
        {
            var info = MallInfo2();
            usage = ((long)(info.Uordblks + info.Hblkhd), (long)info.Fordblks);
        });
        return usage;
    }

    /// <summary>Writes glibc's account of every arena (its malloc_info XML) to <paramref name="path"/>; false without glibc.</summary>
    public static bool WriteArenas(string path)
    {
        var written = false;
        TryGlibc(() =>
        {
            var file = FOpen(path, "w");
            if (file == IntPtr.Zero)
            {
                return;
            }

            written = MallocInfo(0, file) == 0;
            _ = FClose(file);
        });
        return written;
    }

    private static void TryGlibc(Action call)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): nothing to give back or read this way.
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallocCounts MallInfo2();

    [DllImport("libc", EntryPoint = "malloc_info")]
    private static extern int MallocInfo(int options, IntPtr file);

    [DllImport("libc", EntryPoint = "fopen", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr FOpen(string path, string mode);

    [DllImport("libc", EntryPoint = "fclose")]
    private static extern int FClose(IntPtr file);

    /// <summary>glibc's struct mallinfo2, field for field.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct MallocCounts
    {
        public nuint Arena { get; }
        public nuint Ordblks { get; }
        public nuint Smblks { get; }
        public nuint Hblks { get; }
        public nuint Hblkhd { get; }
        public nuint Usmblks { get; }
        public nuint Fsmblks { get; }
        public nuint Uordblks { get; }
        public nuint Fordblks { get; }
        public nuint Keepcost { get; }
    }
}
