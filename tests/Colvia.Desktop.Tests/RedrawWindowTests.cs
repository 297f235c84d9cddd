using System.Globalization;
using System.Text.RegularExpressions;

namespace Colvia.Desktop.Tests;

/// <summary>
/// Frames drawn only where they changed must show what a frame drawn whole shows. With the check on, the game
/// draws each such frame both ways, one after the other, and compares them pixel by pixel; the frame report counts
/// the frames that differed. Played here: a stroke, a fill with its spreading circle, the palette opening and
/// closing, and the confetti after done.
/// </summary>
public sealed partial class RedrawWindowTests : GameScenario
{
    private static readonly (int X, int Y) _bucket = (1200, 400);

    [SkippableFact]
    public void Frames_drawn_where_they_changed_match_frames_drawn_whole_pixel_for_pixel()
    {
        var report = Path.Combine(Display.Folder, "redraw.txt");
        StartGame("--redraw-check", "--frame-report", report);
        OpenRabbit();
        Stroke(600, 555, 760, 555);
        Press(_bucket);
        Press((640, 290));
        Press(GameLayout.Paint.Palette);
        Press(GameLayout.Paint.Palette);
        Display.Click(GameLayout.Paint.Done.X, GameLayout.Paint.Done.Y);
        Game.WaitUntilSettled(60);
        QuitGame();

        var lines = File.ReadAllLines(report);
        var line = lines.FirstOrDefault(l => l.StartsWith("partial redraws checked", StringComparison.Ordinal));
        Assert.True(line is not null, $"the report has no line on the check:\n{string.Join("\n", lines)}");
        var counts = CheckedOf().Match(line);
        Assert.True(counts.Success, line);
        var frames = int.Parse(counts.Groups[1].Value, CultureInfo.InvariantCulture);
        var differing = int.Parse(counts.Groups[2].Value, CultureInfo.InvariantCulture);

        // The stroke, the circle, the glides and the confetti each take many frames.
        Assert.True(frames > 40, line);
        Assert.True(differing == 0, $"{line}\n{string.Join("\n", Game.Lines.Where(l => l.StartsWith("redraw check", StringComparison.Ordinal)).Take(5))}");
    }

    [GeneratedRegex(@"(\d+) frames, (\d+) differing")]
    private static partial Regex CheckedOf();
}
