/*
 * Runs the game against a data folder and checks what it does with pages that come from outside.
 * One scenario writes an SVG into my-pictures before the game starts, then judges it by the log
 * and by two counters the test holds, one for connections and one for file events. The other drops
 * a photo on the running window, answers the check that appears, and follows the result through
 * the log, the folder and the menu's layout.
 */
using Colvia.Testing;

namespace Colvia.Desktop.Tests;

/// <summary>Pages from outside in the real game: one in my-pictures that names a listener and a file outside it, and a photo dropped on the window.</summary>
public sealed class OutsidePageWindowTests : GameScenario
{
    [SkippableFact]
    public void A_page_naming_an_address_and_a_file_is_built_and_neither_is_reached()
    {
        using var neighbours = new TempFolder();
        File.WriteAllText(Path.Combine(neighbours.Path, "neighbour.png"), "a file the page must not open");
        using var web = new LoopbackCounter();
        // Watches the folder only after neighbour.png is written, so the test's own write is not
        // among the events counted.
        using var opens = new FileOpenWatch(neighbours.Path);
        var page = Path.Combine(Display.DataFolder, "my-pictures", "far.svg");
        Directory.CreateDirectory(Path.GetDirectoryName(page)!);
        var file = new Uri(neighbours.Path).AbsoluteUri + "/neighbour.png";
        File.WriteAllText(page, $"""
            <svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" viewBox="0 0 1000 1000">
              <style>@import url({web.Address}/a.css);</style>
              <image href="{web.Address}/x.png" x="600" y="100" width="300" height="300"/>
              <image xlink:href="{file}" x="600" y="100" width="300" height="300"/>
              <rect x="100" y="100" width="300" height="300" fill="#fff" stroke="#000" stroke-width="10"/>
              <circle cx="700" cy="700" r="150" fill="yellow" stroke="black" stroke-width="10"/>
            </svg>
            """);

        StartGame();
        Game.Expect("far.svg' refers to what is outside it", seconds: 60);
        QuitGame();

        // The counters are read after the game has quit, so anything it reached for late in its
        // run is counted too.
        Assert.DoesNotContain(Game.Lines, l => l.Contains("far.svg' could not be built", StringComparison.Ordinal));
        Assert.Equal(0, web.Connections);
        Assert.Equal(0, opens.Events);
    }

    [SkippableFact]
    public void A_photo_dropped_shows_both_pages_and_keeps_the_detailed_one_chosen()
    {
        StartGame();
        var mark = Game.Lines.Count;
        Game.Drop(Path.Combine(AppContext.BaseDirectory, "photos", "chelsea.jpg"));
        // Null means no check is up yet and keeps the wait going; as text, an answer of 42 becomes
        // presses on gate-key-4 and gate-key-2.
        var answer = WaitFor(() => Game.GateAnswer(TimeSpan.FromSeconds(10))?.ToString(System.Globalization.CultureInfo.InvariantCulture), "photo-gate", "the photo dropped did not ask the grown-up check");
        foreach (var digit in answer)
        {
            PressControl("gate-key-" + digit);
        }

        PressControl("gate-ok");
        PressControl("photo-detailed", enabled: true, seconds: 60);

        var kept = WaitForLine("chelsea-detailed.jpg' with ", mark);
        // Skips the six characters of " with " and takes the text up to the next space: "' with 57
        // ..." gives 57.
        var parts = int.Parse(kept[(kept.LastIndexOf(" with ", StringComparison.Ordinal) + 6)..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(parts, 40, 80);
        Assert.Equal(["chelsea-detailed.jpg"], Directory.GetFiles(Path.Combine(Display.DataFolder, "my-pictures")).Select(Path.GetFileName));

        // The card is gone, and "My pictures" holds the one page.
        PressControl("category-my-pictures");
        // Both checks below use this one layout snapshot, taken once a table is listed.
        var tables = WaitFor(() => Game.QueryLayout(TimeSpan.FromSeconds(10)) is { } now && now.Any(c => c.Id.StartsWith("table-", StringComparison.Ordinal)) ? now : null, "photo-table", "My pictures showed no table");
        Assert.DoesNotContain(tables, c => c.Id.StartsWith("photo-", StringComparison.Ordinal));
        Assert.Equal(["table-chelsea-detailed"], tables.Where(c => c.Id.StartsWith("table-", StringComparison.Ordinal)).Select(c => c.Id));
        QuitGame();
    }
}
