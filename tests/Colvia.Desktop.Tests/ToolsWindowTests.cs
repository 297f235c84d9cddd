namespace Colvia.Desktop.Tests;

/// <summary>
/// The tools as a child sees them in the real window: the button of the tool in hand stays raised through its
/// strokes, a picture stamp prints in its own colours, and a drag of the biggest star lays stars apart.
/// </summary>
public sealed class ToolsWindowTests : GameScenario
{
    // A tool button raised by 26 to the left, with its rim, fits this square around its centre.
    private const int ButtonBox = 120;

    private static Rgb Rim => new(255, 214, 10);

    /// <summary>The stamp panel's rainbow and star (stamps go in name order along the bottom).</summary>
    private static (int X, int Y) Rainbow => GameLayout.Paint.Stamp(7);

    private static (int X, int Y) Star => GameLayout.Paint.Stamp(5);

    /// <summary>The size slider's handle at the stamp's opening size, and the slider's far right.</summary>
    private static (int X, int Y) SizeHandle => (950, 503);

    private static (int X, int Y) SizeLargest => (1075, 503);

    [SkippableFact]
    public void The_tool_in_hand_stays_raised_and_stamps_print_as_they_look()
    {
        StartGame();
        OpenRabbit();

        // The pencil is in hand when the picture opens; a stroke on the belly leaves its button as it was.
        var pencil = (X: 1174 - (ButtonBox / 2), Y: 200 - (ButtonBox / 2));
        var chosen = Display.Shoot();
        Check(chosen.CountNear(pencil.X, pencil.Y, ButtonBox, ButtonBox, Rim, 30) > 500, "pencil-chosen", "the pencil's button is not raised with its rim");
        Stroke(600, 540, 680, 580);
        var painted = Display.Shoot();
        Check(Changed(chosen, painted, pencil.X, pencil.Y, ButtonBox, ButtonBox) < 40, "pencil-after-stroke", "the pencil's button changed after a stroke");

        // The eraser, chosen and then used.
        Press(GameLayout.Paint.Eraser);
        var eraser = (X: 1174 - (ButtonBox / 2), Y: 600 - (ButtonBox / 2));
        chosen = Display.Shoot();
        Check(chosen.CountNear(eraser.X, eraser.Y, ButtonBox, ButtonBox, Rim, 30) > 500, "eraser-chosen", "the eraser's button is not raised with its rim");
        Stroke(600, 540, 640, 560);
        Check(Changed(chosen, Display.Shoot(), eraser.X, eraser.Y, ButtonBox, ButtonBox) < 40, "eraser-after-stroke", "the eraser's button changed after a stroke");

        // A rainbow tapped on the backdrop left of the picture.
        Press(GameLayout.Paint.StampTool);
        Press(Rainbow);
        var before = Display.Shoot();
        Press((180, 600));
        var hues = Hues(before, Display.Shoot(), 60, 480, 240, 240);
        Check(hues >= 4, "rainbow", $"the rainbow printed {hues} hues");

        // The biggest star dragged down the backdrop: stars with the backdrop between them, not one band.
        Press(GameLayout.Paint.StampTool);
        Press(Star);
        Display.Drag(SizeHandle.X, SizeHandle.Y, SizeLargest.X, SizeLargest.Y, steps: 10);
        Game.WaitUntilSettled();
        Stroke(190, 170, 190, 440);
        var runs = RedRuns(Display.Shoot(), 190, 100, 440);
        Check(runs >= 2, "star-drag", $"the star drag shows {runs} separate stars down its line");
        Assert.Empty(Game.Faults);
    }

    /// <summary>The 30-degree hues with more than 150 well-coloured pixels among those that changed in the rectangle.</summary>
    private static int Hues(Screenshot before, Screenshot after, int x, int y, int width, int height)
    {
        var counts = new int[12];
        for (var py = y; py < y + height; py++)
        {
            for (var px = x; px < x + width; px++)
            {
                var p = after[px, py];
                if (p.DistanceTo(before[px, py]) <= 40)
                {
                    continue;
                }

                int max = Math.Max(p.R, Math.Max(p.G, p.B)), min = Math.Min(p.R, Math.Min(p.G, p.B));
                if (max - min < 90)
                {
                    continue;
                }

                float d = max - min;
                var h = max == p.R ? (p.G - p.B) / d : max == p.G ? 2 + ((p.B - p.R) / d) : 4 + ((p.R - p.G) / d);
                counts[(int)(((h * 60) + 360) % 360 / 30)]++;
            }
        }

        return counts.Count(c => c > 150);
    }

    /// <summary>Runs of the paint's red down one column, at least 10 pixels long.</summary>
    private static int RedRuns(Screenshot shot, int x, int fromY, int toY)
    {
        var (runs, length) = (0, 0);
        for (var y = fromY; y <= toY + 1; y++)
        {
            if (y <= toY && GameLayout.IsPaintRed(shot[x, y]))
            {
                length++;
                continue;
            }

            runs += length >= 10 ? 1 : 0;
            length = 0;
        }

        return runs;
    }
}
