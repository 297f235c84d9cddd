using System.Text.Json;

namespace Colvia.Desktop.Tests;

/// <summary>The real game over a saved picture whose thumbnail claims 65536 x 65536 pixels and one of whose part files cannot be read.</summary>
public sealed class SavedFileWindowTests : GameScenario
{
    [SkippableFact]
    public void A_crafted_thumbnail_and_an_unreadable_part_leave_the_menu_shown_and_the_picture_opening_with_that_part_unpainted()
    {
        // A first run paints the first animal and leaves by home, which keeps the painting.
        var first = StartGame();
        OpenRabbit();
        Display.Xdotool("mousemove 600 540 mousedown 1 mousemove 640 560 mousemove 700 580 mouseup 1");
        Game.WaitUntilSettled();
        Display.Click(GameLayout.BackButton.X, GameLayout.BackButton.Y);
        var record = WaitFor(() => Directory.EnumerateDirectories(Display.DataFolder).Select(d => Path.Combine(d, Path.GetFileName(d))).FirstOrDefault(File.Exists), "kept", "the painting was not kept");
        first.Kill();

        using var saved = JsonDocument.Parse(File.ReadAllText(record));
        var part = saved.RootElement.GetProperty("ImagePartDatas")[0].GetProperty("OverrideTextureFilePath").GetString()!;
        var thumbnail = saved.RootElement.GetProperty("LevelImageTumbnailPath").GetString()!;
        File.WriteAllBytes(thumbnail, Colvia.Testing.CraftedPng.HugeHeader());
        File.Delete(part);
        // Reading this fails for every user, root included.
        File.CreateSymbolicLink(part, "/proc/self/mem");

        StartGame();
        OpenAnimals();
        Press(GameLayout.FirstTable);
        var events = Path.Combine(Display.DataFolder, "analytics", "events.jsonl");
        WaitFor(() => File.ReadAllLines(events).Count(l => l.Contains("level_start", StringComparison.Ordinal)) >= 2 ? "opened" : null, "opened", "the picture did not open");
        WaitFor(() => Game.Lines.FirstOrDefault(l => l.Contains(part, StringComparison.Ordinal)), "part-named", "the log does not name the unreadable part");

        Assert.Contains(Game.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains(thumbnail, StringComparison.Ordinal));
        Assert.DoesNotContain(Game.Lines, l => l.Contains("Unhandled", StringComparison.Ordinal));
    }
}
