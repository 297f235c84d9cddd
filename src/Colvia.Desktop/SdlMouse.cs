using System.Runtime.InteropServices;

namespace Colvia.Desktop;

/// <summary>
/// The pointer's position from the window's own motion events, as SDL keeps it. MonoGame reads SDL's global
/// pointer position, which on some X setups is only refreshed by raw device events that never come
/// (synthetic input, some remote desktops): a drag then reports its press position until release.
/// </summary>
internal static class SdlMouse
{
    private static readonly string[] _names = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2"];
    private static readonly Functions? _sdl = Load();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetMouseState(out int x, out int y);

    /// <summary>The pointer in window coordinates (y down), or null when SDL cannot be asked.</summary>
    public static (int X, int Y)? Position()
    {
        if (_sdl is null)
        {
            return null;
        }

        _sdl.Local(out var x, out var y);
        return (x, y);
    }

    private static Functions? Load()
    {
        foreach (var name in _names)
        {
            if (NativeLibrary.TryLoad(name, typeof(SdlMouse).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib)
                && NativeLibrary.TryGetExport(lib, "SDL_GetMouseState", out var local))
            {
                return new Functions(Marshal.GetDelegateForFunctionPointer<GetMouseState>(local));
            }
        }

        return null;
    }

    private sealed record Functions(GetMouseState Local);
}
