using System.Diagnostics;

namespace Colvia.Desktop.Tests;

/// <summary>The real window on a virtual X display of the test's own (Xvfb, Mesa's software OpenGL).</summary>
public sealed class WindowTests : IDisposable
{
    private readonly Process _xvfb;
    private readonly string _display = ":" + (90 + (Environment.ProcessId % 60));
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "colvia-window-tests", Guid.NewGuid().ToString("N"));

    public WindowTests()
    {
        _xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{_display} -screen 0 1280x800x24 -nolisten tcp") { RedirectStandardError = true, UseShellExecute = false })!;
        Thread.Sleep(800);
    }

    [Fact]
    public void Closing_the_window_ends_the_game_with_exit_code_zero()
    {
        using var game = StartShowcase();
        var display = X11.XOpenDisplay(_display);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            X11.IgnoreErrors();
            var window = IntPtr.Zero;
            for (var i = 0; i < 200 && window == IntPtr.Zero && !game.HasExited; i++)
            {
                Thread.Sleep(100);
                window = X11.FindWindow(display, X11.XDefaultRootWindow(display), "Colvia");
            }

            Assert.NotEqual(IntPtr.Zero, window);
            Thread.Sleep(1000);

            // Ask as a window manager would, again while the game is still up (a request can land on a
            // window the game has just replaced).
            for (var i = 0; i < 40 && !game.WaitForExit(500); i++)
            {
                window = X11.FindWindow(display, X11.XDefaultRootWindow(display), "Colvia");
                if (window != IntPtr.Zero)
                {
                    X11.RequestClose(display, window);
                }
            }

            Assert.True(game.WaitForExit(5000), "the game did not close");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            X11.XCloseDisplay(display);
        }
    }

    [Fact]
    public void The_showcase_runs_its_frames_and_exits_cleanly_without_errors()
    {
        using var game = StartShowcase("--exit-after-frames", "90");
        Assert.True(game.WaitForExit(60000), "the game did not finish its frames");
        var output = game.StandardOutput.ReadToEnd();
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain("error:", output, StringComparison.OrdinalIgnoreCase);
    }

    public void Dispose()
    {
        try
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
            _xvfb.Dispose();
            Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
        }
    }

    private Process StartShowcase(params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Colvia.dll"));
        foreach (var a in new[] { "--showcase", "--data-dir", Path.Combine(_folder, "data"), "--config-dir", Path.Combine(_folder, "config") }.Concat(extra))
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = _display;
        var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }
}
