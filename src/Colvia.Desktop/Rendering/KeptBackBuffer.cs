using System.Runtime.InteropServices;

namespace Colvia.Desktop.Rendering;

/// <summary>
/// Whether the back buffer still holds the last frame after a swap. Mesa's software rasterisers (what a machine
/// without a working GPU driver, a virtual machine or a remote desktop draws with) copy the back buffer into the
/// window and keep it, so a frame there can draw what changed straight over the last one, without copying a kept
/// layer of the window's size. Not yet the default: a change of the presentation (vertical sync) gives a new back
/// buffer, which is now drawn whole, but going home from a finished picture still shows a stale menu now and then
/// on a busy machine, so it is tried only when asked for (--redraw-in-place).
/// </summary>
internal static class KeptBackBuffer
{
    private const int Renderer = 0x1F01;

    /// <summary>Asks the current GL context (call on the thread that draws).</summary>
    public static bool AfterSwap(bool asked)
    {
        if (!asked || !OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            var renderer = Marshal.PtrToStringAnsi(glGetString(Renderer)) ?? "";
            return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glGetString(int name);
}
