using System.Diagnostics;
using Colvia.Engine;

namespace Colvia.Services.DeviceBridge;

/// <summary>Opens files with the programs of the desktop.</summary>
public interface IDesktopShell
{
    /// <summary>Opens the file in the user's default program for it; false when no program could be started.</summary>
    bool Open(string file);

    /// <summary>Shows the file in its folder; false when no program could be started.</summary>
    bool ShowInFolder(string file);
}

/// <summary>
/// The desktop's own openers: xdg-open on Linux, open on macOS, the shell on Windows. Every program is started
/// with an argument list, never through a shell command line, so a file name cannot become a command.
/// A program that cannot be started is reported once, as a warning; the caller decides what to do instead.
/// </summary>
public sealed class DesktopShell : IDesktopShell
{
    private readonly string? _opener;
    private readonly HashSet<string> _reported = [];

    /// <summary>The desktop's openers; <paramref name="opener"/> names another program to use on Linux and macOS.</summary>
    public DesktopShell(string? opener = null) => _opener = opener;

    private string Opener => _opener ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");

    public bool Open(string file)
    {
        if (OperatingSystem.IsWindows() && _opener is null)
        {
            return Start(new ProcessStartInfo(file) { UseShellExecute = true });
        }

        return Start(Program(Opener, file));
    }

    public bool ShowInFolder(string file)
    {
        if (OperatingSystem.IsWindows() && _opener is null)
        {
            return Start(Program("explorer.exe", "/select," + file));
        }

        if (OperatingSystem.IsMacOS() && _opener is null)
        {
            return Start(Program("open", "-R", file));
        }

        return Start(Program(Opener, Path.GetDirectoryName(file) ?? file));
    }

    private static ProcessStartInfo Program(string name, params string[] arguments)
    {
        var start = new ProcessStartInfo(name) { UseShellExecute = false };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    private bool Start(ProcessStartInfo start)
    {
        try
        {
            // The opener runs on its own; nothing waits for it.
            using var process = Process.Start(start);
            Log.Info("Opened with '" + start.FileName + "' " + string.Join(' ', start.ArgumentList));
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            if (_reported.Add(start.FileName))
            {
                Log.Warning("'" + start.FileName + "' could not be started (" + e.Message + "): this machine has nothing to open the game's paintings with.");
            }

            return false;
        }
    }
}
