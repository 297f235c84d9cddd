using System.Runtime.InteropServices;

namespace Colvia.Desktop;

/// <summary>
/// Names the window's class "colvia" (X11's WM_CLASS, Wayland's app id) instead of the program that runs us
/// ("dotnet" under `dotnet run`), so the desktop entry's StartupWMClass finds the window and the dock shows
/// our icon. SDL reads these variables from the process environment when it opens its video driver, which
/// happens in MonoGame's constructor: call this before that.
/// </summary>
internal static partial class WindowClass
{
    public const string Name = "colvia";

    public static void SetBeforeWindowOpens()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        // .NET keeps its own copy of the environment; SDL reads the C library's, so set it there.
        // A value the user set already is kept (the last argument: do not overwrite).
        _ = SetEnv("SDL_VIDEO_X11_WMCLASS", Name, 0);
        _ = SetEnv("SDL_VIDEO_WAYLAND_WMCLASS", Name, 0);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
