namespace Colvia.Desktop.Tests;

/// <summary>
/// The real window driven as people do: instant clicks (a touchpad tap), a resize with a picture open, and
/// fingers from the touch feed. Waits are for what the screen shows, so a busy machine only makes them slower.
/// </summary>
public sealed class PointerWindowTests : GameScenario
{
    [SkippableFact]
    public void Instant_clicks_open_a_menu_card_and_then_its_picture()
    {
        StartGame();
        OpenFirstAnimal(Tap);
    }

    [SkippableFact]
    public void After_resizing_to_1920x1200_with_a_picture_open_a_drag_paints_under_the_pointer()
    {
        StartGame();
        OpenFirstAnimal(Tap);
        WaitForTheRabbit();
        Display.ResizeWindow(1920, 1200);

        // The rabbit fills the larger window the same way: its forehead lies just above the eyes, at
        // about x 890..1030, y 455 (inside the screen's 1280 x 800, which shows the window's top left).
        WaitForScreen(s => s.Count(880, 430, 160, 50, IsWhite) >= 5000, "resized", "the resized picture was not shown (too few white pixels where the forehead should be)");
        Game.WaitUntilSettled();
        var before = Display.Shoot().Count(870, 425, 180, 60, GameLayout.IsPaintRed);
        Stroke(890, 455, 1030, 455);

        // A 140-pixel stroke of the opening brush covers a few thousand pixels of the band around it.
        WaitForScreen(s => s.Count(870, 425, 180, 60, GameLayout.IsPaintRed) - before > 1500, "resized-stroke", $"fewer than 1500 pixels under the pointer were painted (from {before})");
    }

    [SkippableFact]
    public void Fingers_from_the_touch_feed_open_a_picture_and_only_the_first_stroke_of_two_at_once_paints()
    {
        StartGame("--touch-feed", Display.TouchFeedPath);
        OpenFirstAnimal(p => Display.Touch($"down 5 {p.X} {p.Y}", $"up 5 {p.X} {p.Y}"));
        WaitForTheRabbit();

        // Finger 7 strokes across the rabbit's belly; finger 8 goes down on its forehead a while later (two
        // fingers landing together would steer the view instead).
        Display.Touch("down 7 590 555");
        Game.WaitUntilSettled();
        Game.WaitGameSeconds(0.5);
        Display.Touch("down 8 600 295");
        for (var i = 1; i <= 10; i++)
        {
            Display.Touch($"move 7 {590 + (i * 10)} 555", $"move 8 {600 + (i * 8)} 295");
            Thread.Sleep(30);
        }

        Display.Touch("up 7 690 555", "up 8 680 295");
        WaitForScreen(s => s.Count(560, 530, 160, 50, GameLayout.IsPaintRed) >= 1500, "first-finger", "the first finger's stroke painted fewer than 1500 pixels");
        Game.WaitUntilSettled();
        var forehead = Display.Shoot().Count(570, 275, 140, 40, GameLayout.IsPaintRed);
        Check(forehead == 0, "second-finger", $"the second finger painted {forehead} pixels on the forehead");
    }

    private static bool IsWhite(Rgb p) => p.DistanceTo(GameLayout.Paper) < 5;

    private void Tap((int X, int Y) at) => Display.InstantClick(at.X, at.Y);

    /// <summary>The animals card, then the first table, each tapped once the game has settled; the picture must start.</summary>
    private void OpenFirstAnimal(Action<(int X, int Y)> tap)
    {
        var animals = GameLayout.Categories[0];
        tap((animals.X, animals.Y));
        Game.WaitUntilSettled();
        WaitForScreen(s => s.CountNear(820, 60, 80, 50, animals.Colour) > 3000, "animals", "the animals page did not open");
        var mark = Game.LineCount;
        tap(GameLayout.FirstTable);
        WaitForLine("Level Start", mark);
        Game.WaitUntilSettled();
    }

    /// <summary>The rabbit shown at 1280 x 800: the inside of its belly is white.</summary>
    private void WaitForTheRabbit() =>
        WaitForScreen(s => s.Count(600, 520, 80, 70, IsWhite) >= 4000, "rabbit", "the picture was not shown (too few white pixels in the belly)");
}
