using System.Collections.Concurrent;

namespace Colvia.Desktop.Tests;

/// <summary>The game with its sound on whatever this machine has (often no audio device at all): it starts, opens the settings and quits.</summary>
public sealed class SoundWindowTests : IDisposable
{
    private readonly VirtualDisplay _display = new();

    [SkippableFact]
    public void The_gear_opens_and_closes_the_settings_and_the_game_quits_cleanly_with_or_without_a_sound_device()
    {
        if (!VirtualDisplay.HasXdotool)
        {
            return;
        }

        var output = new ConcurrentQueue<string>();
        var shown = new ManualResetEventSlim();
        var game = _display.StartGame(line =>
        {
            output.Enqueue(line);
            if (line.Contains("Menu shown", StringComparison.Ordinal))
            {
                shown.Set();
            }
        });
        Assert.True(shown.Wait(60000), "the menu was not shown");
        Thread.Sleep(500);

        var display = X11.XOpenDisplay(_display.Name);
        try
        {
            // The settings panel's red close button sits where the closed menu shows no red at all.
            int RedAtCloseButton() => X11.CountPaintPixels(display, 930, 140, 72, 72);
            var before = RedAtCloseButton();
            _display.Click(1190, 90);
            var open = WaitFor(RedAtCloseButton, n => n > 2500);

            // The close button takes clicks once the panel has fully opened.
            Thread.Sleep(300);
            _display.Click(966, 178);
            var closed = WaitFor(RedAtCloseButton, n => n < 100);
            Assert.True(before < 100 && open > 2500 && closed < 100, $"red pixels at the close button: {before} closed, {open} open, {closed} closed again");

            X11.IgnoreErrors();
            for (var i = 0; i < 40 && !game.WaitForExit(500); i++)
            {
                var window = X11.FindWindow(display, X11.XDefaultRootWindow(display), "Colvia");
                if (window != IntPtr.Zero)
                {
                    X11.RequestClose(display, window);
                }
            }
        }
        finally
        {
            X11.XCloseDisplay(display);
        }

        Assert.True(game.WaitForExit(5000), "the game did not close");
        Assert.Equal(0, game.ExitCode);
        Assert.True(output.Count(l => l.Contains("without sound", StringComparison.Ordinal)) <= 1, "the missing device is reported once at most");
        Assert.DoesNotContain(output, line => line.StartsWith("error:", StringComparison.OrdinalIgnoreCase));
    }

    public void Dispose() => _display.Dispose();

    /// <summary>Reads until the value passes the test (a loaded machine draws late), for at most ten seconds.</summary>
    private static int WaitFor(Func<int> read, Func<int, bool> done)
    {
        var value = read();
        for (var i = 0; i < 50 && !done(value); i++)
        {
            Thread.Sleep(200);
            value = read();
        }

        return value;
    }
}
