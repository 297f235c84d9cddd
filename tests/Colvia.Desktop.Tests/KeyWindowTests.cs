namespace Colvia.Desktop.Tests;

/// <summary>
/// Keys pressed and released in the same instant (as xdotool, a script or a quick finger does): each still
/// counts, though the game looks at its keys once a frame.
/// </summary>
public sealed class KeyWindowTests : GameScenario
{
    [SkippableFact]
    public void Instant_key_presses_undo_and_redo_a_stroke_and_home_resets_a_zoomed_view()
    {
        StartGame();
        OpenRabbit();
        var (bx, by, bw, bh) = GameLayout.Rabbit.Belly;
        int Red(Screenshot s) => s.Count(bx, by, bw, bh, GameLayout.IsPaintRed);
        Stroke(600, 555, 690, 555);
        WaitForScreen(s => Red(s) > bw * 12, "stroke", "the stroke did not paint the belly");

        PressKey("ctrl+z");
        WaitForScreen(s => Red(s) == 0, "undo", "ctrl+z did not take the stroke back");
        PressKey("ctrl+y");
        var painted = WaitForScreen(s => Red(s) > bw * 12, "redo", "ctrl+y did not put the stroke back");

        // Three notches of the wheel zoom in about the pointer; Home brings the fitted view back.
        Display.Xdotool("mousemove 640 400 click 4 click 4 click 4");
        Game.WaitUntilSettled();
        WaitForScreen(s => Changed(s, painted, 330, 90, 620, 620) > 20_000, "zoomed", "the wheel did not zoom the picture");
        PressKey("Home");
        WaitForScreen(s => Changed(s, painted, 330, 90, 620, 620) < 500, "home", "Home did not bring the fitted view back");
        Assert.Empty(Game.Faults);
    }
}
