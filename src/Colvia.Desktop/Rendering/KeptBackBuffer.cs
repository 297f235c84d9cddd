using System.Runtime.InteropServices;

namespace Colvia.Desktop.Rendering;

/// <summary>
/// Whether the back buffer still holds the last frame when the next one starts. Mesa's software rasterisers (what
/// a machine without a working GPU driver, a virtual machine or a remote desktop draws with) copy the back buffer
/// into the window and keep it, so a frame there can draw what changed straight over the last one, without copying
/// a kept layer of the window's size; elsewhere what a swap leaves is not defined. Being told is not enough (a
/// window system may hand out a new buffer without a word), so every frame drawn this way is checked: a row and a
/// column of the back buffer are read where the last frame left them and again before the next is drawn; a frame
/// that finds them changed is drawn whole.
/// </summary>
internal sealed class KeptBackBuffer
{
    private const int Renderer = 0x1F01;
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;
    private uint[] _left = [];
    private uint[] _found = [];
    private int _width;
    private int _height;
    private bool _known;

    /// <summary>The GL draws in software (llvmpipe, softpipe, swrast): its swaps keep the back buffer. Ask on the thread that draws.</summary>
    public static bool Likely()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            var renderer = Marshal.PtrToStringAnsi(glGetString(Renderer)) ?? "";
            return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Notes what the frame just drawn left in the back buffer (call with the back buffer current, before the present).</summary>
    public void Remember(int width, int height)
    {
        if (_left.Length != width + height)
        {
            _left = new uint[width + height];
            _found = new uint[width + height];
        }

        Read(_left, width, height);
        (_width, _height, _known) = (width, height, true);
    }

    /// <summary>Whether the back buffer still shows what <see cref="Remember"/> noted (false when nothing was noted, or the size changed).</summary>
    public bool StillHolds(int width, int height)
    {
        if (!_known || width != _width || height != _height)
        {
            return false;
        }

        Read(_found, width, height);
        return _found.AsSpan().SequenceEqual(_left);
    }

    /// <summary>Nothing is known of the back buffer until the next <see cref="Remember"/>.</summary>
    public void Forget() => _known = false;

    // The row a third of the way down and the column a third of the way across: a fresh buffer (cleared or left
    // with whatever memory held) does not match them by chance.
    private static unsafe void Read(uint[] into, int width, int height)
    {
        fixed (uint* p = into)
        {
            glReadPixels(0, height / 3, width, 1, Rgba, UnsignedByte, p);
            glReadPixels(width / 3, 0, 1, height, Rgba, UnsignedByte, p + width);
        }
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glGetString(int name);

    [DllImport("libGL.so.1")]
    private static extern unsafe void glReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);
}
