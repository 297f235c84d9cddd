using System.Text.RegularExpressions;

namespace Colvia.Desktop.Tests;

/// <summary>
/// The frame report of a run in which the palette glides in and out and confetti falls after done: the
/// frames that skip drawing at rest must never skip one in which something moves.
/// </summary>
public sealed partial class FrameReportWindowTests : GameScenario
{
    [SkippableFact]
    public void Every_frame_in_which_a_panel_glides_or_confetti_falls_is_drawn()
    {
        var report = Path.Combine(Display.Folder, "frames.txt");
        StartGame("--frame-report", report);
        OpenRabbit();
        Press(GameLayout.Paint.Palette);
        Press(GameLayout.Paint.Palette);
        Display.Click(GameLayout.Paint.Done.X, GameLayout.Paint.Done.Y);
        Game.WaitUntilSettled(60);
        QuitGame();

        var lines = File.ReadAllLines(report);
        foreach (var moving in new[] { "while confetti falls", "while a panel or screen glides" })
        {
            var line = lines.FirstOrDefault(l => l.StartsWith(moving, StringComparison.Ordinal));
            Assert.True(line is not null, $"the report has no line \"{moving}\":\n{string.Join("\n", lines)}");
            var counts = DrawnOf().Match(line);
            Assert.True(counts.Success, line);
            var (drawn, frames) = (int.Parse(counts.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(counts.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
            // Confetti falls for seconds and each glide takes a good part of one: many frames moved.
            Assert.True(frames > 20, line);
            Assert.Equal(frames, drawn);
        }
    }

    [GeneratedRegex(@"drawn (\d+) of (\d+) frames")]
    private static partial Regex DrawnOf();
}
