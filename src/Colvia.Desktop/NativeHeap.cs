using System.Runtime.InteropServices;

namespace Colvia.Desktop;

/// <summary>
/// Hands the C heap's free pages back to the system. Freed GPU copies (the software rasteriser keeps them in
/// the C heap) and decoder buffers leave free holes that glibc keeps mapped; trimming returns them.
/// </summary>
internal static class NativeHeap
{
    /// <summary>Trims the C heap where glibc provides it; does nothing elsewhere.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): nothing to give back this way.
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
