using System.Runtime.InteropServices;

namespace Colvia.Desktop;

/// <summary>
/// The smallest window the game lays out for: below 800 by 600 its buttons, kept at their full size for small
/// fingers, no longer fit side by side. SDL holds the window manager to it.
/// </summary>
internal static class WindowMinimum
{
    public const int Width = 800;
    public const int Height = 600;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetMinimumSize(IntPtr window, int width, int height);

    /// <summary>Sets the window's minimum size; false where SDL is not found.</summary>
    public static bool Apply(IntPtr sdlWindow)
    {
        foreach (var name in SdlEventWatch.Names)
        {
            if (NativeLibrary.TryLoad(name, typeof(WindowMinimum).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib)
                && NativeLibrary.TryGetExport(lib, "SDL_SetWindowMinimumSize", out var set))
            {
                Marshal.GetDelegateForFunctionPointer<SetMinimumSize>(set)(sdlWindow, Width, Height);
                return true;
            }
        }

        return false;
    }
}
