using System.Runtime.InteropServices;

namespace Colvia.Desktop.Tests;

/// <summary>Counts screen pixels of a kind on a virtual display, and waits for them (the game's frames come when they come).</summary>
internal static partial class ScreenPixels
{
    private const string Lib = "libX11.so.6";

    /// <summary>Pure white: the inside of a part not yet painted.</summary>
    public static bool White(byte r, byte g, byte b) => r > 250 && g > 250 && b > 250;

    /// <summary>The opening brush's red.</summary>
    public static bool Paint(byte r, byte g, byte b) => r > 200 && g < 150 && b < 160;

    /// <summary>Pixels of the screen rectangle (top-left origin) that match <paramref name="kind"/>.</summary>
    public static int Count(IntPtr display, int x, int y, int width, int height, Func<byte, byte, byte, bool> kind)
    {
        const int zPixmap = 2;
        var image = XGetImage(display, XDefaultRootWindow(display), x, y, (uint)width, (uint)height, ulong.MaxValue, zPixmap);
        if (image == IntPtr.Zero)
        {
            return 0;
        }

        var count = 0;
        for (var py = 0; py < height; py++)
        {
            for (var px = 0; px < width; px++)
            {
                var p = XGetPixel(image, px, py);
                if (kind((byte)(p >> 16), (byte)(p >> 8), (byte)p))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>Waits up to <paramref name="seconds"/> until at least <paramref name="atLeast"/> pixels match; the last count.</summary>
    public static int WaitFor(IntPtr display, int x, int y, int width, int height, Func<byte, byte, byte, bool> kind, int atLeast, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        int count;
        while ((count = Count(display, x, y, width, height, kind)) < atLeast && DateTime.UtcNow < until)
        {
            Thread.Sleep(100);
        }

        return count;
    }

    [LibraryImport(Lib)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(Lib)]
    private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport(Lib)]
    private static partial ulong XGetPixel(IntPtr image, int x, int y);
}
