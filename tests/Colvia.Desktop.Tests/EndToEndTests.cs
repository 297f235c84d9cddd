namespace Colvia.Desktop.Tests;

/// <summary>
/// The whole game in a real window, as a child plays it: start-up, the categories, a stroke, the
/// language. Each check reads the screen back; a failed check keeps its screenshot (see the message).
/// </summary>
public sealed class EndToEndTests : GameScenario
{
    [SkippableFact]
    public void Starts_to_the_menu_and_each_category_opens_its_page_and_goes_back()
    {
        StartGame();
        var menu = Display.Shoot();
        foreach (var (name, x, y, colour) in GameLayout.Categories)
        {
            Check(menu.CountNear(x - 168, y - 140, 18, 100, colour) > 1500, $"menu-{name}", $"the {name} card is not on the menu");
        }

        foreach (var (name, x, y, colour) in GameLayout.Categories)
        {
            Press((x, y));

            // The page's title bar takes the card's colour, the cards' place shows the page's tables.
            var page = WaitForScreen(s => s.CountNear(820, 60, 80, 50, colour) > 3000, $"page-{name}", $"the {name} page did not open");
            Check(page.CountDifferent(menu) > 100_000, $"page-{name}", $"the {name} page looks like the menu");
            Press(GameLayout.BackButton);
            WaitForScreen(s => s.CountNear(x - 168, y - 140, 18, 100, colour) > 1500 && s.CountNear(820, 60, 80, 50, colour) < 100, $"back-{name}", $"back from {name} did not show the menu");
        }

        Assert.Empty(Game.Faults);
    }

    [SkippableFact]
    public void A_stroke_paints_its_part_and_nothing_beside_it()
    {
        StartGame();
        OpenRabbit();
        var (bx, by, bw, bh) = GameLayout.Rabbit.Belly;
        var (sx, sy, sw, sh) = GameLayout.Rabbit.BodyBesideBelly;
        var before = Display.Shoot();
        Assert.Equal(0, before.Count(bx, by, bw, bh, GameLayout.IsPaintRed));

        // From the middle of the belly out across its outline into the body: only the belly takes paint.
        Stroke(600, 555, 760, 555);
        var after = WaitForScreen(s => s.Count(bx, by, bw, bh, GameLayout.IsPaintRed) > bw * 12, "stroke", "the stroke did not paint the belly");
        Check(after.Count(sx, sy, sw, sh, GameLayout.IsPaintRed) == 0, "stroke-beside", "paint crossed the belly's outline into the body");
        Check(after.Count(sx, sy, sw, sh, p => p.DistanceTo(GameLayout.Paper) < 10) > sw * sh * 9 / 10, "stroke-beside", "the body beside the belly is no longer white");
        Assert.Empty(Game.Faults);
    }

    [SkippableFact]
    public void The_language_button_changes_the_flag_and_the_labels()
    {
        StartGame();
        var (fx, fy) = GameLayout.LanguageButton;
        var before = Display.Shoot();
        Press((fx, fy));
        WaitForScreen(s => Changed(s, before, fx - 40, fy - 30, 80, 60) > 120, "flag", "the flag did not change");

        // The first card's label is another word now.
        WaitForScreen(s => Changed(s, before, 110, 530, 280, 40) > 180, "label", "the category label did not change with the language");
        Assert.Empty(Game.Faults);
    }
}
