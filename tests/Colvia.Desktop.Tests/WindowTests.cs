/*
 * Runs the real game in showcase mode on a virtual display and judges it from outside, by its exit
 * code, its output and its answer to a close request. xUnit makes a new instance for each test, so
 * neither shares a display or a game with the other, and Dispose ends both.
 */
namespace Colvia.Desktop.Tests;

/// <summary>The window itself: closing it, and a clean run of the interface showcase.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly VirtualDisplay _display = new();

    [SkippableFact]
    public void Closing_the_window_ends_the_game_with_exit_code_zero()
    {
        var game = _display.StartGame(null, "--showcase");
        var display = X11.XOpenDisplay(_display.Name);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            X11.IgnoreErrors();
            var window = IntPtr.Zero;
            // Polls every 100 ms for about 20 seconds at most, and gives up early once the game
            // has exited.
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
                // Looked up afresh for each request, because the earlier handle may belong to a
                // window that is gone. The wait in the loop condition spaces the requests half a
                // second apart.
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

    [SkippableFact]
    public void The_showcase_runs_its_frames_and_exits_cleanly_without_errors()
    {
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var game = _display.StartGame(output.Enqueue, "--showcase", "--exit-after-frames", "90");
        Assert.True(game.WaitForExit(60000), "the game did not finish its frames");
        // A timed wait on a .NET Process can return before its output handlers have finished; the
        // wait without a limit covers them too, which matters for the search of the output below.
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain(output, line => line.Contains("error:", StringComparison.OrdinalIgnoreCase));
    }

    public void Dispose() => _display.Dispose();
}
