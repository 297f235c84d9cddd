namespace Colvia.Desktop.Tests;

/// <summary>The real game driven with the mouse: the menu, a category, a table, the picture, a stroke.</summary>
public sealed class MenuWindowTests : GameScenario
{
    [SkippableFact]
    public void Clicking_a_category_and_then_a_table_opens_that_picture()
    {
        StartGame();
        OpenAnimals();
        Press(GameLayout.FirstTable);
        var events = Path.Combine(Display.DataFolder, "analytics", "events.jsonl");
        WaitFor(() => File.Exists(events) && File.ReadAllText(events).Contains("level_start", StringComparison.Ordinal) ? events : null, "opened", "the picture was not opened");
    }

    [SkippableFact]
    public void Dragging_the_mouse_over_a_part_paints_a_stroke_in_the_window()
    {
        StartGame();
        OpenRabbit();

        // The first animal is the rabbit; its belly lies around the middle of the lower half.
        var before = Display.Shoot().Count(560, 500, 180, 120, GameLayout.IsPaintRed);
        Display.Drag(600, 540, 700, 580, steps: 20, stepMs: 30);

        // A 100-pixel stroke of the opening brush covers well over a thousand pixels; a lone dot far fewer.
        WaitForScreen(s => s.Count(560, 500, 180, 120, GameLayout.IsPaintRed) - before > 1500, "stroke", $"fewer than 1500 pixels were painted (from {before})");
    }
}
