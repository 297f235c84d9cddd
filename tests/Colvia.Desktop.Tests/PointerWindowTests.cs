namespace Colvia.Desktop.Tests;

/// <summary>The real window driven as people do: instant clicks (a touchpad tap) and a resize with a picture open.</summary>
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

        OpenFirstAnimalWithInstantClicks();
        Assert.True(PictureStarted(), "the picture was not opened by instant clicks");
    }

    [SkippableFact]
    public void After_resizing_to_1920x1200_with_a_picture_open_a_drag_paints_under_the_pointer()
    {
        if (!ToolsPresent())
        {
            return;
        }

        OpenFirstAnimalWithInstantClicks();
        Assert.True(PictureStarted(), "the picture was not opened");
        Thread.Sleep(2500);
        _display.Xdotool("search --name ^Colvia$ windowsize %@ 1920 1200");
        Thread.Sleep(1500);

        // The rabbit fills the larger window the same way: its forehead lies just above the eyes, at
        // about x 890..1030, y 455 (inside the screen's 1280 x 800, which shows the window's top left).
        var display = X11.XOpenDisplay(_display.Name);
        try
        {
            var before = X11.CountPaintPixels(display, 870, 425, 180, 60);
            _display.Xdotool("mousemove 890 455 mousedown 1");
            Thread.Sleep(100);
            for (var x = 900; x <= 1030; x += 10)
            {
                _display.Xdotool($"mousemove {x} 455");
                Thread.Sleep(30);
            }

            _display.Xdotool("mouseup 1");
            Thread.Sleep(800);
            var after = X11.CountPaintPixels(display, 870, 425, 180, 60);

            // A 140-pixel stroke of the opening brush covers a few thousand pixels of the band around it.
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
        File.AppendAllText(feed, "down 5 250 440\nup 5 250 440\n");
        Thread.Sleep(1800);
        File.AppendAllText(feed, "down 5 230 265\nup 5 230 265\n");
        Assert.True(PictureStarted(), "finger taps did not open the picture");
        Thread.Sleep(3000);

        // Finger 7 strokes across the rabbit's belly; finger 8 goes down on its forehead a moment later.
        var display = X11.XOpenDisplay(_display.Name);
        try
        {
            File.AppendAllText(feed, "down 7 590 555\n");
            Thread.Sleep(50);
            File.AppendAllText(feed, "down 8 600 295\n");
            for (var i = 1; i <= 10; i++)
            {
                File.AppendAllText(feed, $"move 7 {590 + (i * 10)} 555\nmove 8 {600 + (i * 8)} 295\n");
                Thread.Sleep(30);
            }

            File.AppendAllText(feed, "up 7 690 555\nup 8 680 295\n");
            Thread.Sleep(800);
            var belly = X11.CountPaintPixels(display, 560, 530, 160, 50);
            var forehead = X11.CountPaintPixels(display, 570, 275, 140, 40);
            Assert.True(belly > 1500, $"the first finger's stroke painted {belly} pixels");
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

    private void OpenFirstAnimalWithInstantClicks()
    {
        _display.StartGameAtMenu();
        _display.Xdotool("mousemove 250 440 click 1");
        Thread.Sleep(1800);
        _display.Xdotool("mousemove 230 265 click 1");
    }

    private bool PictureStarted()
    {
        var events = Path.Combine(_display.Folder, "data", "analytics", "events.jsonl");
        for (var i = 0; i < 100; i++)
        {
            if (File.Exists(events) && File.ReadAllText(events).Contains("level_start", StringComparison.Ordinal))
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return false;
    }
}
