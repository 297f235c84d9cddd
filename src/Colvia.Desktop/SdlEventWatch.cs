using System.Runtime.InteropServices;

namespace Colvia.Desktop;

/// <summary>
/// Sees every mouse, finger and key event SDL queues for the window, in order, as it is queued. MonoGame only
/// offers the mouse's and the keyboard's state once a frame, so a press and release inside one frame (a
/// touchpad tap, a quick or synthetic click or key press) would be lost; the watch hands each event on (a
/// pointer's with its own position) instead. It also
/// notes when the window system showed the window again (exposed, resized, restored, focused), so a host that
/// draws only on change knows to draw.
/// </summary>
internal sealed class SdlEventWatch : IDisposable
{
    private const uint WindowEvent = 0x200;
    private const uint KeyDown = 0x300;
    private const uint KeyUp = 0x301;
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const uint FingerDown = 0x700;
    private const uint FingerUp = 0x701;
    private const uint FingerMotion = 0x702;
    private const byte LeftButton = 1;
    private const uint LeftButtonMask = 1;

    /// <summary>The "which" of the mouse events SDL makes up from touches; the fingers come on their own.</summary>
    private const uint TouchMouseId = uint.MaxValue;

    internal static IReadOnlyList<string> Names { get; } = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2"];
    private static readonly Functions? _sdl = Load();

    private readonly Action<PointerReport> _sink;
    private readonly Action<Microsoft.Xna.Framework.Input.Keys, bool>? _keys;
    private readonly EventFilter _callback;
    private readonly IntPtr _callbackPointer;
    private bool _disposed;
    private int _shownAgain = 1;
    private long _mousePosition = -1;

    private SdlEventWatch(Action<PointerReport> sink, Action<Microsoft.Xna.Framework.Input.Keys, bool>? keys)
    {
        _sink = sink;
        _keys = keys;
        _callback = OnEvent;
        _callbackPointer = Marshal.GetFunctionPointerForDelegate(_callback);
        _sdl!.AddEventWatch(_callbackPointer, IntPtr.Zero);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchFunction(IntPtr filter, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PushEventFunction(ref SdlEvent sdlEvent);

    /// <summary>
    /// Starts handing the window's pointer events to <paramref name="sink"/> and its keys going down (true) or
    /// up to <paramref name="keys"/>; null where SDL cannot be reached.
    /// </summary>
    public static SdlEventWatch? Start(Action<PointerReport> sink, Action<Microsoft.Xna.Framework.Input.Keys, bool>? keys = null) =>
        _sdl is null ? null : new SdlEventWatch(sink, keys);

    /// <summary>True when the window was shown, exposed, resized, restored or focused since the last call: its pixels must be drawn again.</summary>
    public bool TakeShownAgain() => Interlocked.Exchange(ref _shownAgain, 0) != 0;

    /// <summary>
    /// Where the mouse was last seen moving, whatever its buttons (window pixels, y down); null before it moved.
    /// MonoGame's state keeps an old position while only the right or middle button is held.
    /// </summary>
    public (int X, int Y)? MousePosition => Interlocked.Read(ref _mousePosition) is var p && p >= 0 ? ((int)(p >> 32), (int)(p & 0xFFFFFFFF)) : null;

    /// <summary>Queues a finger event as a touch screen would (x, y from 0 to 1 across the window); false where SDL cannot be reached.</summary>
    public static bool PushFinger(PointerPhase phase, long finger, float x, float y)
    {
        if (_sdl is null)
        {
            return false;
        }

        var e = new SdlEvent
        {
            type = phase switch
            {
                PointerPhase.Down => FingerDown,
                PointerPhase.Up => FingerUp,
                _ => FingerMotion,
            },
            touchId = 1,
            fingerId = finger,
            fingerX = x,
            fingerY = y,
            pressure = 1f,
        };
        return _sdl.PushEvent(ref e) == 1;
    }

    /// <summary>Turns one queued SDL event into a pointer report, or null for anything else.</summary>
    internal static PointerReport? Translate(in SdlEvent e) => e.type switch
    {
        MouseButtonDown when e.which != TouchMouseId && e.button == LeftButton => PointerReport.Mouse(PointerPhase.Down, e.mouseX, e.mouseY),
        MouseButtonUp when e.which != TouchMouseId && e.button == LeftButton => PointerReport.Mouse(PointerPhase.Up, e.mouseX, e.mouseY),
        MouseMotion when e.which != TouchMouseId && (e.motionState & LeftButtonMask) != 0 => PointerReport.Mouse(PointerPhase.Move, e.mouseX, e.mouseY),
        FingerDown => PointerReport.Finger(PointerPhase.Down, e.fingerId, e.fingerX, e.fingerY),
        FingerMotion => PointerReport.Finger(PointerPhase.Move, e.fingerId, e.fingerX, e.fingerY),
        FingerUp => PointerReport.Finger(PointerPhase.Up, e.fingerId, e.fingerX, e.fingerY),
        _ => null,
    };

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _sdl!.DelEventWatch(_callbackPointer, IntPtr.Zero);
        }
    }

    private static Functions? Load()
    {
        foreach (var name in Names)
        {
            if (NativeLibrary.TryLoad(name, typeof(SdlEventWatch).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib)
                && NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add)
                && NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var del)
                && NativeLibrary.TryGetExport(lib, "SDL_PushEvent", out var push))
            {
                return new Functions(
                    Marshal.GetDelegateForFunctionPointer<WatchFunction>(add),
                    Marshal.GetDelegateForFunctionPointer<WatchFunction>(del),
                    Marshal.GetDelegateForFunctionPointer<PushEventFunction>(push));
            }
        }

        return null;
    }

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        // An exception must never unwind into SDL's C code.
        try
        {
            var e = Marshal.PtrToStructure<SdlEvent>(sdlEvent);
            if (e.type == WindowEvent && ShowsWindowAgain(e.windowEvent))
            {
                Volatile.Write(ref _shownAgain, 1);
            }
            else if (e.type is KeyDown or KeyUp && _keys is not null && SdlKeys.ToKey(e.keySym) is { } key)
            {
                _keys(key, e.type == KeyDown);
            }
            else if (e.type == MouseMotion && e.which != TouchMouseId && e.mouseX >= 0 && e.mouseY >= 0)
            {
                Interlocked.Exchange(ref _mousePosition, ((long)e.mouseX << 32) | (uint)e.mouseY);
            }

            if (e.type != WindowEvent && Translate(e) is { } report)
            {
                _sink(report);
            }
        }
        catch (Exception ex)
        {
            Colvia.Engine.Log.Error("Pointer event could not be read: " + ex.Message);
        }

        return 1;
    }

    /// <summary>SDL's shown (1), exposed (3), resized (5), size changed (6), maximized (8), restored (9) and focus gained (12).</summary>
    private static bool ShowsWindowAgain(byte windowEvent) => windowEvent is 1 or 3 or 5 or 6 or 8 or 9 or 12;

    private sealed record Functions(WatchFunction AddEventWatch, WatchFunction DelEventWatch, PushEventFunction PushEvent);
}

/// <summary>The fields of SDL's 56-byte event union that pointer and key events use, at SDL2's offsets.</summary>
[StructLayout(LayoutKind.Explicit, Size = 56)]
internal struct SdlEvent
{
    [FieldOffset(0)]
    public uint type;

    // SDL_WindowEvent: window id at 8, what happened at 12.
    [FieldOffset(12)]
    public byte windowEvent;

    // SDL_MouseButtonEvent and SDL_MouseMotionEvent: window id at 8, which at 12.
    [FieldOffset(12)]
    public uint which;

    [FieldOffset(16)]
    public byte button;

    [FieldOffset(16)]
    public uint motionState;

    [FieldOffset(20)]
    public int mouseX;

    [FieldOffset(24)]
    public int mouseY;

    // SDL_KeyboardEvent: the key's code (sym) in its keysym, which starts at 16 with the scan code.
    [FieldOffset(20)]
    public int keySym;

    // SDL_TouchFingerEvent.
    [FieldOffset(8)]
    public long touchId;

    [FieldOffset(16)]
    public long fingerId;

    [FieldOffset(24)]
    public float fingerX;

    [FieldOffset(28)]
    public float fingerY;

    [FieldOffset(40)]
    public float pressure;
}
