using System.Diagnostics;
using System.Globalization;

namespace Colvia.Desktop.Tests;

/// <summary>
/// A second child in the real window, by the layout's ids: a grown-up adds them from the settings past the check
/// (an owl, its name typed), they paint the rabbit blue, and each child's "My paintings" lists only their own painting.
/// </summary>
public sealed class ChildPlacesWindowTests : GameScenario
{
    [SkippableFact]
    public void A_child_added_past_the_check_paints_apart_and_the_first_childs_gallery_does_not_list_it()
    {
        StartGame();
        Check(!Ids().Contains("profile-current"), "one-child", "with one child the menu shows a child's badge");
        OpenRabbit();
        Stroke(600, 555, 690, 555);
        FinishAndGoHome();

        PressId("settings");
        PressId("settings-children");
        Answer();
        PressId("profile-add");
        PressId("animal-night-owl");
        PressId("colour-6");
        foreach (var key in new[] { "N", "o", "o", "r" })
        {
            PressKey(key);
        }

        PressId("profile-save");
        PressId("profile-2");
        PressId("settings-close");
        Check(Ids().Contains("profile-current"), "badge", "with two children the menu shows no child's badge");
        // The list is written on the file threads: waited for by the clock.
        WaitFor(() => File.Exists(ListFile) && File.ReadAllText(ListFile) is var list && list.Contains("\"Noor\"", StringComparison.Ordinal) && list.Contains("night-owl", StringComparison.Ordinal) ? list : null, "list", "the list of children does not name the owl Noor", seconds: 60);

        OpenRabbit();
        Press(GameLayout.Paint.Palette);
        Press(GameLayout.Paint.Colour(8));
        Press(GameLayout.Paint.LineTool);
        Stroke(600, 555, 690, 555);
        var (bx, by, bw, bh) = GameLayout.Rabbit.Belly;
        WaitForScreen(s => s.CountNear(bx, by, bw, bh, GameLayout.Paint.Blue) > bw * 12, "painted", "the second child's stroke did not paint");
        FinishAndGoHome();

        PressId("gallery");
        Check(BluePaintings() == (1, 1), "second-gallery", "the second child's gallery does not list their one blue painting alone");
        // The badge over the open gallery asks who is painting; the gallery then shows the first child's.
        PressId("profile-current");
        PressId("profile-1");
        Check(BluePaintings() == (1, 0), "first-gallery", "the first child's gallery lists the second child's painting");
        Assert.Empty(Game.Faults);
    }

    private string ListFile => Path.Combine(Display.DataFolder, "profiles.json");

    // How many paintings the open "My paintings" lists, and how many of them show the blue stroke.
    private (int Listed, int Blue) BluePaintings()
    {
        Game.WaitUntilSettled();
        var controls = WaitFor(() => Game.QueryLayout(TimeSpan.FromSeconds(10)) is { } c && c.Any(x => x.Id == "gallery-item-1") ? c.ToList() : null, "gallery", "the gallery listed nothing");
        var screen = WaitForScreen(_ => true, "gallery-shot", "no screenshot");
        var items = controls.Where(c => c.Id is { } id && id.StartsWith("gallery-item-", StringComparison.Ordinal)).ToList();
        return (items.Count, items.Count(i => screen.CountNear(i.X, i.Y, i.Width, i.Height, GameLayout.Paint.Blue) > 40));
    }

    private void FinishAndGoHome()
    {
        Display.Click(GameLayout.Paint.Done.X, GameLayout.Paint.Done.Y);
        Game.WaitUntilSettled(30);
        WaitForScreen(s => s.CountNear(330, 60, 40, 400, GameLayout.LevelEnd.Panel, 8) > 12_000, "level-end", "the level end panel did not show");
        Press(GameLayout.LevelEnd.Home);
        Game.WaitUntilSettled(30);
    }

    private HashSet<string> Ids()
    {
        Game.WaitUntilSettled();
        return [.. (Game.QueryLayout(TimeSpan.FromSeconds(10)) ?? []).Select(c => c.Id ?? "")];
    }

    private void Answer()
    {
        var deadline = Stopwatch.StartNew();
        var asked = Game.GateAnswer(TimeSpan.FromSeconds(10));
        while (asked is null && deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(100);
            asked = Game.GateAnswer(TimeSpan.FromSeconds(10));
        }

        var answer = asked ?? throw new Xunit.Sdk.XunitException(Evidence("check", "the grown-up check did not open"));
        foreach (var digit in answer.ToString(CultureInfo.InvariantCulture))
        {
            PressId("gate-key-" + digit);
        }

        PressId("gate-ok");
    }

    private void PressId(string id)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            Game.WaitUntilSettled();
            if (Game.QueryLayout(TimeSpan.FromSeconds(10))?.FirstOrDefault(c => c.Id == id && c.Enabled) is { Id: not null } found)
            {
                Press((found.X + (found.Width / 2), found.Y + (found.Height / 2)));
                return;
            }

            Thread.Sleep(50);
        }

        Assert.Fail(Evidence(id, $"{id} did not show to press"));
    }
}
