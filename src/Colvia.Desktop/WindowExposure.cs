using System.Runtime.InteropServices;

namespace Colvia.Desktop;

/// <summary>
/// Notices when the window system may have lost or reshown the window's pixels (shown, exposed, resized,
/// restored, focus back), so a host that draws only on change draws again. MonoGame does not pass these on;
/// SDL tells an event watch about every event as it is queued, on the thread that pumps events.
/// </summary>
internal static class WindowExposure
{
    private const uint WindowEventType = 0x200;
    private const int WindowEventOffset = 12;
    private static readonly string[] _names = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2"];
    private static readonly EventFilter _watch = OnEvent;
    private static int _exposed = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(IntPtr filter, IntPtr userData);

    /// <summary>SDL window event codes after which the window's pixels must be drawn again.</summary>
    private enum WindowEvent : byte
    {
        Shown = 1,
        Exposed = 3,
        Resized = 5,
        SizeChanged = 6,
        Maximized = 8,
        Restored = 9,
        FocusGained = 12,
    }

    /// <summary>Starts watching (once SDL is loaded, i.e. after the window exists); false when SDL cannot be reached.</summary>
    public static bool Watch()
    {
        foreach (var name in _names)
        {
            if (NativeLibrary.TryLoad(name, typeof(WindowExposure).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib)
                && NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add))
            {
                Marshal.GetDelegateForFunctionPointer<AddEventWatch>(add)(Marshal.GetFunctionPointerForDelegate(_watch), IntPtr.Zero);
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the window needs drawing again since the last call.</summary>
    public static bool Take() => Interlocked.Exchange(ref _exposed, 0) != 0;

    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        if ((uint)Marshal.ReadInt32(sdlEvent) == WindowEventType
            && (WindowEvent)Marshal.ReadByte(sdlEvent, WindowEventOffset) is WindowEvent.Shown or WindowEvent.Exposed
                or WindowEvent.Resized or WindowEvent.SizeChanged or WindowEvent.Maximized or WindowEvent.Restored or WindowEvent.FocusGained)
        {
            Volatile.Write(ref _exposed, 1);
        }

        return 1;
    }
}
