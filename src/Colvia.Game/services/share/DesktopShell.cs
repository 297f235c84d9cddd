using System.Diagnostics;
using Colvia.Engine;

namespace Colvia.Services.DeviceBridge;

/// <summary>Opens files with the programs of the desktop.</summary>
public interface IDesktopShell
{
    /// <summary>Opens the file in the user's default program for it.</summary>
    void Open(string file);

    /// <summary>Shows the file in its folder.</summary>
    void ShowInFolder(string file);
}

/// <summary>
/// The desktop's own openers: xdg-open on Linux, open on macOS, the shell on Windows. Every program is started
/// with an argument list, never through a shell command line, so a file name cannot become a command.
/// </summary>
public sealed class DesktopShell : IDesktopShell
{
    public void Open(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            Start(new ProcessStartInfo(file) { UseShellExecute = true });
            return;
        }

        Start(Program(OperatingSystem.IsMacOS() ? "open" : "xdg-open", file));
    }

    public void ShowInFolder(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            Start(Program("explorer.exe", "/select," + file));
        }
        else if (OperatingSystem.IsMacOS())
        {
            Start(Program("open", "-R", file));
        }
        else
        {
            Start(Program("xdg-open", Path.GetDirectoryName(file) ?? file));
        }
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

    private static void Start(ProcessStartInfo start)
    {
        try
        {
            // The opener runs on its own; nothing waits for it.
            using var process = Process.Start(start);
            Log.Info("Opened with '" + start.FileName + "' " + string.Join(' ', start.ArgumentList));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error("'" + start.FileName + "' could not be started: " + e.Message);
        }
    }
}
