namespace Colvia.Desktop.Tests;

/// <summary>The real game driven with the mouse: the menu, a category, a table, the picture, a stroke.</summary>
public sealed class MenuWindowTests : IDisposable
{
    private readonly VirtualDisplay _display = new();

    [SkippableFact]
    public void Clicking_a_category_and_then_a_table_opens_that_picture()
    {
        OpenFirstAnimal();
        var events = Path.Combine(_display.Folder, "data", "analytics", "events.jsonl");
        var started = false;
        for (var i = 0; i < 100 && !started; i++)
        {
            Thread.Sleep(100);
            started = File.Exists(events) && File.ReadAllText(events).Contains("level_start", StringComparison.Ordinal);
        }

        Assert.True(started, "the picture was not opened");
    }

    [SkippableFact]
    public void Dragging_the_mouse_over_a_part_paints_a_stroke_in_the_window()
    {
        OpenFirstAnimal();
        // The slide, then the painting screen's buttons flying in with touches blocked.
        Thread.Sleep(4000);
        var display = X11.XOpenDisplay(_display.Name);
        try
        {
            // The first animal is the rabbit; its belly lies around the middle of the lower half.
            var before = X11.CountPaintPixels(display, 560, 500, 180, 120);
            _display.Xdotool("mousemove 600 540 mousedown 1");
            Thread.Sleep(100);
            for (var i = 1; i <= 20; i++)
            {
                _display.Xdotool($"mousemove {600 + (i * 5)} {540 + (i * 2)}");
                Thread.Sleep(30);
            }

            _display.Xdotool("mouseup 1");
            Thread.Sleep(800);
            var after = X11.CountPaintPixels(display, 560, 500, 180, 120);

            // A 100-pixel stroke of the opening brush covers well over a thousand pixels; a lone dot far fewer.
            Assert.True(after - before > 1500, $"painted pixels went from {before} to {after}");
        }
        finally
        {
            X11.XCloseDisplay(display);
        }
    }

    public void Dispose() => _display.Dispose();

    private void OpenFirstAnimal()
    {
        _display.StartGameAtMenu();
        _display.Click(250, 440);
        Thread.Sleep(1800);
        _display.Click(230, 265);
    }
}
