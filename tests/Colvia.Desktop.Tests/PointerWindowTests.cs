namespace Colvia.Desktop.Tests;

/// <summary>
/// The real window driven as people do: instant clicks (a touchpad tap), a resize with a picture open, and
/// fingers from the touch feed. Waits are for what the screen shows, so a busy machine only makes them slower.
/// </summary>
public sealed class PointerWindowTests : IDisposable
{
    private readonly VirtualDisplay _display = new();

    [SkippableFact]
    public void Instant_clicks_open_a_menu_card_and_then_its_picture()
    {
        if (!ToolsPresent())
        {
            return;
        }

        _display.StartGameAtMenu();
        Assert.True(OpenFirstAnimal(x => _display.Xdotool($"mousemove {x.X} {x.Y} click 1")), "the picture was not opened by instant clicks");
    }

    [SkippableFact]
    public void After_resizing_to_1920x1200_with_a_picture_open_a_drag_paints_under_the_pointer()
    {
        if (!ToolsPresent())
        {
            return;
        }

        _display.StartGameAtMenu();
        Assert.True(OpenFirstAnimal(x => _display.Xdotool($"mousemove {x.X} {x.Y} click 1")), "the picture was not opened");
        var display = X11.XOpenDisplay(_display.Name);
        try
        {
            WaitForTheRabbit(display);
            _display.Xdotool("search --name ^Colvia$ windowsize %@ 1920 1200");

            // The rabbit fills the larger window the same way: its forehead lies just above the eyes, at
            // about x 890..1030, y 455 (inside the screen's 1280 x 800, which shows the window's top left).
            var white = ScreenPixels.WaitFor(display, 880, 430, 160, 50, ScreenPixels.White, 5000);
            Assert.True(white >= 5000, $"the resized picture was not shown ({white} white pixels where the forehead should be)");
            var before = ScreenPixels.Count(display, 870, 425, 180, 60, ScreenPixels.Paint);
            var after = Attempts(() =>
            {
                _display.Xdotool("mousemove 890 455 mousedown 1");
                Thread.Sleep(100);
                for (var x = 900; x <= 1030; x += 10)
                {
                    _display.Xdotool($"mousemove {x} 455");
                    Thread.Sleep(30);
                }

                _display.Xdotool("mouseup 1");

                // A 140-pixel stroke of the opening brush covers a few thousand pixels of the band around it.
                return ScreenPixels.WaitFor(display, 870, 425, 180, 60, ScreenPixels.Paint, before + 1500, seconds: 5);
            }, painted => painted - before > 1500);
            Assert.True(after - before > 1500, $"painted pixels under the pointer went from {before} to {after}");
        }
        finally
        {
            X11.XCloseDisplay(display);
        }
    }

    [SkippableFact]
    public void Fingers_from_the_touch_feed_open_a_picture_and_only_the_first_stroke_of_two_at_once_paints()
    {
        if (!ToolsPresent())
        {
            return;
        }

        var feed = Path.Combine(_display.Folder, "touches");
        Directory.CreateDirectory(_display.Folder);
        File.WriteAllText(feed, "");
        var shown = new ManualResetEventSlim();
        _display.StartGame(
            line =>
            {
                if (line.Contains("Menu shown", StringComparison.Ordinal))
                {
                    shown.Set();
                }
            },
            "--touch-feed",
            feed);
        Assert.True(shown.Wait(60000), "the menu was not shown");
        Thread.Sleep(500);
        Assert.True(OpenFirstAnimal(p => File.AppendAllText(feed, $"down 5 {p.X} {p.Y}\nup 5 {p.X} {p.Y}\n")), "finger taps did not open the picture");

        // Finger 7 strokes across the rabbit's belly; finger 8 goes down on its forehead a while later (two
        // fingers landing together would steer the view instead).
        var display = X11.XOpenDisplay(_display.Name);
        try
        {
            WaitForTheRabbit(display);
            var belly = Attempts(() =>
            {
                File.AppendAllText(feed, "down 7 590 555\n");
                Thread.Sleep(500);
                File.AppendAllText(feed, "down 8 600 295\n");
                for (var i = 1; i <= 10; i++)
                {
                    File.AppendAllText(feed, $"move 7 {590 + (i * 10)} 555\nmove 8 {600 + (i * 8)} 295\n");
                    Thread.Sleep(30);
                }

                File.AppendAllText(feed, "up 7 690 555\nup 8 680 295\n");
                return ScreenPixels.WaitFor(display, 560, 530, 160, 50, ScreenPixels.Paint, 1500, seconds: 5);
            }, painted => painted >= 1500);
            Thread.Sleep(500);
            var forehead = ScreenPixels.Count(display, 570, 275, 140, 40, ScreenPixels.Paint);
            Assert.True(belly >= 1500, $"the first finger's stroke painted {belly} pixels");
            Assert.Equal(0, forehead);
        }
        finally
        {
            X11.XCloseDisplay(display);
        }
    }

    public void Dispose() => _display.Dispose();

    /// <summary>Window tests need xdotool: in CI its absence is a failure, elsewhere the test is left out.</summary>
    private static bool ToolsPresent()
    {
        if (VirtualDisplay.HasXdotool)
        {
            return true;
        }

        Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "xdotool is missing; .ci/run installs it");
        Console.WriteLine("Window test left out: xdotool is not installed.");
        return false;
    }

    /// <summary>
    /// Runs a gesture until its result is good, at most three times: the picture's slide-in blocks touches
    /// until it ends, and a loaded machine may still be sliding when the picture first looks complete.
    /// </summary>
    private static int Attempts(Func<int> gesture, Func<int, bool> good)
    {
        var result = 0;
        for (var attempt = 0; attempt < 3 && !good(result); attempt++)
        {
            result = gesture();
        }

        return result;
    }

    /// <summary>The rabbit shown at 1280 x 800: the inside of its belly is white.</summary>
    private static void WaitForTheRabbit(IntPtr display)
    {
        var white = ScreenPixels.WaitFor(display, 600, 520, 80, 70, ScreenPixels.White, 4000);
        Assert.True(white >= 4000, $"the picture was not shown ({white} white pixels in the belly)");
    }

    /// <summary>Taps the animals card, then the first table until the picture starts (a tap during a slide is blocked).</summary>
    private bool OpenFirstAnimal(Action<(int X, int Y)> tap)
    {
        tap((250, 440));
        for (var attempt = 0; attempt < 6; attempt++)
        {
            Thread.Sleep(1500);
            tap((230, 265));
            if (PictureStarted(seconds: 3))
            {
                return true;
            }
        }

        return false;
    }

    private bool PictureStarted(double seconds)
    {
        var events = Path.Combine(_display.Folder, "data", "analytics", "events.jsonl");
        var until = DateTime.UtcNow.AddSeconds(seconds);
        do
        {
            if (File.Exists(events) && File.ReadAllText(events).Contains("level_start", StringComparison.Ordinal))
            {
                return true;
            }

            Thread.Sleep(100);
        }
        while (DateTime.UtcNow < until);

        return false;
    }
}
