using System.Runtime.InteropServices;

namespace Colvia.Desktop.Tests;

/// <summary>Reading the screen back and moving windows: the Xlib calls the screenshots and resizes need.</summary>
internal static partial class X11
{
    [LibraryImport(Lib)]
    public static partial int XGetWindowAttributes(IntPtr display, IntPtr window, out WindowAttributes attributes);

    [LibraryImport(Lib)]
    public static partial int XDestroyImage(IntPtr image);

    /// <summary>The whole rectangle from (0, 0) as a ZPixmap image, or zero.</summary>
    public static IntPtr GetImage(IntPtr display, IntPtr window, int width, int height) =>
        XGetImage(display, window, 0, 0, (uint)width, (uint)height, ulong.MaxValue, 2);

    [StructLayout(LayoutKind.Sequential)]
    public unsafe struct WindowAttributes
    {
        public int x;
        public int y;
        public int width;
        public int height;

        // The rest of XWindowAttributes, which these tests do not read.
        public fixed long rest[16];
    }
}
