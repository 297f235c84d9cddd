using System.Runtime.InteropServices;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Colvia.Desktop.Rendering;

/// <summary>
/// Shows only the rectangles a frame drew again, through GLX's copy of part of the back buffer into the window
/// (GLX_MESA_copy_sub_buffer, which Mesa's software GL offers), where a swap would copy the whole window: on a
/// 3840 by 2160 window that copy alone is 33 MB a frame. Nothing is swapped, so the back buffer keeps the frame
/// for the next one to draw over. Only for frames drawn straight into the back buffer.
/// </summary>
internal sealed unsafe class PartialPresent
{
    private const int GlxScreen = 0x800C;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> _copySubBuffer;

    private PartialPresent(IntPtr copySubBuffer) => _copySubBuffer = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copySubBuffer;

    /// <summary>The partial copy of the current GL context's window, or null where GLX does not offer it. Ask on the thread that draws.</summary>
    public static PartialPresent? Open()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var display = glXGetCurrentDisplay();
            var context = glXGetCurrentContext();
            if (display == IntPtr.Zero || context == IntPtr.Zero || glXQueryContext(display, context, GlxScreen, out var screen) != 0)
            {
                return null;
            }

            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, screen)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                return null;
            }

            var copy = ProcAddress("glXCopySubBufferMESA"u8);
            return copy == IntPtr.Zero ? null : new PartialPresent(copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Copies these rectangles (top-down window pixels) of the back buffer into the window.</summary>
    public void Show(IReadOnlyList<XnaRectangle> rectangles, int height)
    {
        var display = glXGetCurrentDisplay();
        var drawable = glXGetCurrentDrawable();
        foreach (var r in rectangles)
        {
            // GL counts rows from the bottom.
            _copySubBuffer(display, drawable, r.X, height - r.Bottom, r.Width, r.Height);
        }
    }

    private static IntPtr ProcAddress(ReadOnlySpan<byte> name)
    {
        Span<byte> terminated = stackalloc byte[name.Length + 1];
        name.CopyTo(terminated);
        fixed (byte* p = terminated)
        {
            return glXGetProcAddressARB(p);
        }
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetCurrentDisplay();

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetCurrentContext();

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetCurrentDrawable();

    [DllImport("libGL.so.1")]
    private static extern int glXQueryContext(IntPtr display, IntPtr context, int attribute, out int value);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern IntPtr glXGetProcAddressARB(byte* name);
}
