using System.Runtime.InteropServices;

namespace Colvia.Desktop.Tests;

/// <summary>What a desktop sees of the window: its class (for the desktop entry and the dock), title and icon.</summary>
public sealed partial class WindowIdentityTests
{
    [SkippableFact]
    public void The_window_is_class_colvia_titled_Colvia_and_carries_the_app_icon()
    {
        // Made in the test, not the constructor, so that missing tools skip it as they do every window test.
        using var screen = new VirtualDisplay();
        screen.StartGame(null, "--showcase");
        var display = X11.XOpenDisplay(screen.Name);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            X11.IgnoreErrors();

            // The game makes and drops windows while it starts: ask the window shown under the title until it answers.
            (string?, string?) windowClass = (null, null);
            (long, long) icon = (0, 0);
            for (var i = 0; i < 300 && (windowClass.Item1 is null || icon.Item1 == 0); i++)
            {
                Thread.Sleep(100);
                var window = X11.FindWindow(display, X11.XDefaultRootWindow(display), "Colvia");
                if (window != IntPtr.Zero)
                {
                    windowClass = ClassOf(display, window);
                    icon = IconSize(display, window);
                }
            }

            Assert.Equal(("colvia", "colvia"), windowClass);
            Assert.Equal((128, 128), icon);
        }
        finally
        {
            X11.XCloseDisplay(display);
        }
    }

    private static (string?, string?) ClassOf(IntPtr display, IntPtr window)
    {
        var hint = new ClassHint();
        if (XGetClassHint(display, window, ref hint) == 0)
        {
            return (null, null);
        }

        var result = (Marshal.PtrToStringUTF8(hint.name), Marshal.PtrToStringUTF8(hint.resClass));
        X11.XFree(hint.name);
        X11.XFree(hint.resClass);
        return result;
    }

    /// <summary>Width and height of the first image in _NET_WM_ICON, which SDL fills from the icon MonoGame gives it.</summary>
    private static (long, long) IconSize(IntPtr display, IntPtr window)
    {
        const IntPtr cardinal = 6;
        var atom = X11.XInternAtom(display, "_NET_WM_ICON", false);
        if (XGetWindowProperty(display, window, atom, 0, 2, false, cardinal, out _, out _, out var count, out _, out var data) != 0 || data == IntPtr.Zero)
        {
            return (0, 0);
        }

        // Xlib hands 32-bit items back as C longs.
        var size = count >= 2 ? ((long)Marshal.ReadIntPtr(data), (long)Marshal.ReadIntPtr(data, IntPtr.Size)) : (0, 0);
        X11.XFree(data);
        return size;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XGetClassHint(IntPtr display, IntPtr window, ref ClassHint hint);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, [MarshalAs(UnmanagedType.Bool)] bool delete, IntPtr type, out IntPtr actualType, out int actualFormat, out ulong count, out ulong bytesAfter, out IntPtr data);

    [StructLayout(LayoutKind.Sequential)]
    private struct ClassHint
    {
        public IntPtr name;
        public IntPtr resClass;
    }
}
