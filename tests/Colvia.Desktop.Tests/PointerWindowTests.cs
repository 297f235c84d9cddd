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
