using System.Globalization;
using System.Text.RegularExpressions;

namespace Colvia.Desktop.Tests;

/// <summary>
/// Frames drawn only where they changed must show what a frame drawn whole shows. With the check on, the game
/// draws each such frame both ways, one after the other, and compares them pixel by pixel; the frame report counts
/// the frames that differed. Played here: a stroke, a fill with its spreading circle, the palette opening and
/// closing, and the confetti after done. By default through the kept layer; asked to (`--in-place`), on the tests'
/// software GL the frames are drawn straight into the back buffer; painted over now and then (as a window system handing out a fresh buffer would leave it), the game must
/// notice before drawing over it, draw whole, and after a few such frames keep to its own layer.
/// </summary>
public sealed partial class RedrawWindowTests : GameScenario
{
    private static readonly (int X, int Y) _bucket = (1200, 400);

    private static readonly Rgb _magenta = new(255, 0, 255);

    [SkippableTheory]
    [InlineData(false, 0, "drawn through a kept layer copied to the back buffer")]
    [InlineData(true, 0, "drawn straight into the back buffer, which kept its frame (checked every frame; 0 frames found it lost)")]
    [InlineData(true, 7, "drawn through a kept layer after 3 frames found the back buffer lost")]
    public void Frames_drawn_where_they_changed_match_frames_drawn_whole_pixel_for_pixel(bool inPlace, int loseBackBufferEvery, string how)
    {
        var report = Path.Combine(Display.Folder, "redraw.txt");
        StartGame(["--redraw-check", "--frame-report", report, .. inPlace ? new[] { "--in-place" } : [], .. loseBackBufferEvery > 0 ? new[] { "--dev-lose-back-buffer", loseBackBufferEvery.ToString(CultureInfo.InvariantCulture) } : []]);
        OpenRabbit();
        Stroke(600, 555, 760, 555);
        Press(_bucket);
        Press((640, 290));
        Press(GameLayout.Paint.Palette);
        Press(GameLayout.Paint.Palette);
        Display.Click(GameLayout.Paint.Done.X, GameLayout.Paint.Done.Y);
        Game.WaitUntilSettled(60);
        var shown = Display.Shoot();
        QuitGame();

        var lines = File.ReadAllLines(report);
        Assert.True(lines.Contains(how), $"the report does not say \"{how}\":\n{string.Join("\n", lines)}");
        Assert.True(shown.CountNear(0, 0, shown.Width, shown.Height, _magenta, 8) == 0, "a painted-over back buffer reached the window");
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
