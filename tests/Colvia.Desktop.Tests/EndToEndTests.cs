namespace Colvia.Desktop.Tests;

/// <summary>
/// The whole game in a real window, as a child plays it: start-up, the categories, a picture, painting,
/// the language. Each check reads the screen back; a failed check keeps its screenshot (see the message).
/// </summary>
public sealed class EndToEndTests : IDisposable
{
    private readonly VirtualDisplay _display = new();

    [SkippableFact]
    public void Starts_to_the_menu_and_each_category_opens_its_page_and_goes_back()
    {
        var game = _display.StartAtMenu("--dev");
        game.WaitUntilSettled();
        var menu = _display.Shoot();
        foreach (var (name, x, y, colour) in GameLayout.Categories)
        {
            Assert.True(menu.CountNear(x - 168, y - 140, 18, 100, colour) > 1500, Evidence($"menu-{name}", $"the {name} card is not on the menu"));
        }

        foreach (var (name, x, y, colour) in GameLayout.Categories)
        {
            _display.Click(x, y);
            game.WaitUntilSettled();

            // The page's title bar takes the card's colour, the cards' place shows the page's tables.
            var page = WaitForScreen(s => s.CountNear(820, 60, 80, 50, colour) > 3000, $"page-{name}", $"the {name} page did not open");
            Assert.True(page.CountDifferent(menu) > 100_000, Evidence($"page-{name}", $"the {name} page looks like the menu"));
            _display.Click(GameLayout.BackButton.X, GameLayout.BackButton.Y);
            game.WaitUntilSettled();
            WaitForScreen(s => s.CountNear(x - 168, y - 140, 18, 100, colour) > 1500 && s.CountNear(820, 60, 80, 50, colour) < 100, $"back-{name}", $"back from {name} did not show the menu");
        }

        Assert.Empty(game.Faults);
    }

    [SkippableFact]
    public void A_stroke_paints_its_part_and_nothing_beside_it()
    {
        var game = _display.StartAtMenu("--dev");
        game.WaitUntilSettled();
        OpenRabbit(game);
        var (bx, by, bw, bh) = GameLayout.Rabbit.Belly;
        var (sx, sy, sw, sh) = GameLayout.Rabbit.BodyBesideBelly;
        var before = _display.Shoot();
        Assert.Equal(0, before.Count(bx, by, bw, bh, GameLayout.IsPaintRed));

        // From the middle of the belly out across its outline into the body: only the belly takes paint.
        _display.Drag(600, 555, 760, 555, steps: 32, stepMs: 25);
        var after = WaitForScreen(s => s.Count(bx, by, bw, bh, GameLayout.IsPaintRed) > bw * 12, "stroke", "the stroke did not paint the belly");
        Assert.True(after.Count(sx, sy, sw, sh, GameLayout.IsPaintRed) == 0, Evidence("stroke-beside", "paint crossed the belly's outline into the body"));
        Assert.True(after.Count(sx, sy, sw, sh, p => p.DistanceTo(GameLayout.Paper) < 10) > sw * sh * 9 / 10, Evidence("stroke-beside", "the body beside the belly is no longer white"));
        Assert.Empty(game.Faults);
    }

    [SkippableFact]
    public void The_language_button_changes_the_flag_and_the_labels()
    {
        var game = _display.StartAtMenu("--dev");
        game.WaitUntilSettled();
        var (fx, fy) = GameLayout.LanguageButton;
        var before = _display.Shoot();
        _display.Click(fx, fy);
        WaitForScreen(s => Differs(s, before, fx - 40, fy - 30, 80, 60), "flag", "the flag did not change");

        // The first card's label is another word now.
        WaitForScreen(s => Differs(s, before, 110, 530, 280, 40), "label", "the category label did not change with the language");
        Assert.Empty(game.Faults);
    }

    public void Dispose() => _display.Dispose();

    private static bool Differs(Screenshot a, Screenshot b, int x, int y, int width, int height) =>
        a.Count(x, y, width, height, _ => true) > 0
        && Enumerable.Range(y, height).Sum(py => Enumerable.Range(x, width).Count(px => a[px, py].DistanceTo(b[px, py]) > 40)) > width * height / 60;

    private void OpenRabbit(GameProcess game)
    {
        var (x, y, colour) = (GameLayout.Categories[0].X, GameLayout.Categories[0].Y, GameLayout.Categories[0].Colour);
        _display.Click(x, y);
        game.WaitUntilSettled();
        WaitForScreen(s => s.CountNear(820, 60, 80, 50, colour) > 3000, "animals", "the animals page did not open");
        _display.Click(GameLayout.FirstTable.X, GameLayout.FirstTable.Y);
        var (bx, by, bw, bh) = GameLayout.Rabbit.Belly;

        // The painting screen: cream all round, the rabbit's white belly in the middle.
        game.Expect("Level Start");
        game.WaitUntilSettled();
        WaitForScreen(s => s.CountNear(bx, by, bw, bh, GameLayout.Paper, 6) == bw * bh && s.CountNear(900, 60, 60, 60, GameLayout.Backdrop, 8) > 3500, "rabbit", "the rabbit did not open");
        Assert.Empty(game.Faults);
    }

    /// <summary>Screenshots until one passes the check; fails with the last one kept.</summary>
    private Screenshot WaitForScreen(Func<Screenshot, bool> check, string name, string failure, int seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var shot = _display.Shoot();
            if (check(shot))
            {
                return shot;
            }

            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail(Evidence(name, failure));
            }

            Thread.Sleep(150);
        }
    }

    private string Evidence(string name, string message) => $"{message} (screenshot: {_display.Keep(name)})";
}
