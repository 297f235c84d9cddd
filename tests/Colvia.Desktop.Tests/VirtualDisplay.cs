using System.Diagnostics;

namespace Colvia.Desktop.Tests;

/// <summary>
/// A virtual X display of the test's own (Xvfb, Mesa's software OpenGL), the game started on it with its
/// own data folders, and the mouse driven through xdotool.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _xvfb;
    private readonly List<Process> _games = new();

    public VirtualDisplay()
    {
        Name = ":" + (90 + (Environment.ProcessId % 150));
        Folder = Path.Combine(Path.GetTempPath(), "colvia-window-tests", Guid.NewGuid().ToString("N"));
        _xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{Name} -screen 0 1280x800x24 -nolisten tcp") { RedirectStandardError = true, UseShellExecute = false })!;
        Thread.Sleep(800);
    }

    /// <summary>The display name, e.g. ":117".</summary>
    public string Name { get; }

    /// <summary>The game's data and settings live below this folder.</summary>
    public string Folder { get; }

    /// <summary>True where xdotool is installed (the CI script installs it).</summary>
    public static bool HasXdotool => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>Where the standard error lines (warnings, errors) of games started from now on go.</summary>
    public Action<string>? OnErrorLine { get; set; }

    /// <summary>Starts the game with extra arguments; every output line goes to <paramref name="onLine"/>.</summary>
    public Process StartGame(Action<string>? onLine, params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Colvia.dll"));
        foreach (var a in new[] { "--data-dir", Path.Combine(Folder, "data"), "--config-dir", Path.Combine(Folder, "config") }.Concat(extra))
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = Name;
        var p = Process.Start(start)!;
        if (onLine is not null)
        {
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line)
                {
                    onLine(line);
                }
            };
            p.BeginOutputReadLine();
        }

        var onErrorLine = OnErrorLine;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                onErrorLine?.Invoke(line);
            }
        };
        p.BeginErrorReadLine();
        _games.Add(p);
        return p;
    }

    /// <summary>Starts the game and waits until the menu is shown.</summary>
    public Process StartGameAtMenu()
    {
        var shown = new ManualResetEventSlim();
        var game = StartGame(line =>
        {
            if (line.Contains("Menu shown", StringComparison.Ordinal))
            {
                shown.Set();
            }
        });
        Assert.True(shown.Wait(60000), "the menu was not shown");
        Thread.Sleep(500);
        return game;
    }

    /// <summary>A press held long enough for the game to see it (it reads the mouse once a frame).</summary>
    public void Click(int x, int y)
    {
        Xdotool($"mousemove {x} {y} mousedown 1");
        Thread.Sleep(150);
        Xdotool("mouseup 1");
    }

    public void Xdotool(string arguments)
    {
        var start = new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false };
        start.Environment["DISPLAY"] = Name;
        using var p = Process.Start(start)!;
        p.WaitForExit(5000);
    }

    public void Dispose()
    {
        foreach (var game in _games)
        {
            try
            {
                if (!game.HasExited)
                {
                    game.Kill();
                    game.WaitForExit(10000);
                }

                game.Dispose();
            }
            catch (InvalidOperationException)
            {
            }
        }

        try
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
            _xvfb.Dispose();
            Directory.Delete(Folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
        }
    }
}
