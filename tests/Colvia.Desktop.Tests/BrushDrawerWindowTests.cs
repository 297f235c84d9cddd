namespace Colvia.Desktop.Tests;

/// <summary>The brush drawer in a real window: a rainbow across the rabbit's backdrop, then a crayon's grain, then the bucket's stripes.</summary>
public sealed class BrushDrawerWindowTests : GameScenario
{
    [SkippableFact]
    public void The_drawer_s_rainbow_turns_through_the_hues_and_the_crayon_shows_its_grain()
    {
        StartGame();
        OpenRabbit();

        // The pencil is in hand: its button opens the drawer with the size.
        Press(GameLayout.Paint.LineTool);
        Press(GameLayout.Paint.Brush(4));
        Stroke(345, 140, 945, 140);
        var shot = WaitForScreen(s => Hues(s, 345, 125, 600, 30) >= 5, "rainbow", "the rainbow did not show five hues");
        Check(shot.CountNear(345, 185, 150, 20, GameLayout.Backdrop, 10) == 150 * 20, "rainbow-beside", "the rainbow painted below its stroke");

        // The rainbow is in hand now, behind the same button: one press opens the drawer again.
        Press(GameLayout.Paint.LineTool);
        Press(GameLayout.Paint.Brush(1));
        Stroke(345, 220, 560, 220);
        shot = WaitForScreen(s => s.Count(350, 212, 200, 16, p => p.DistanceTo(GameLayout.Backdrop) > 40) > 1000, "crayon", "the crayon did not paint");
        var shades = new HashSet<Rgb>();
        for (var x = 350; x < 550; x++)
        {
            shades.Add(shot[x, 220]);
        }

        Check(shades.Count > 25, "crayon-grain", $"the crayon's middle shows {shades.Count} shades, no grain");

        // The bucket's second press shows its patterns: stripes over the backdrop, in the palette's red on the backdrop's cream.
        PressControl("tool-fill");
        PressControl("tool-fill");
        PressControl("pattern-stripes");
        Press((345, 300));
        shot = WaitForScreen(s => s.Count(345, 290, 200, 40, GameLayout.IsPaintRed) > 1500, "pattern-stripes", "the stripes did not fill the backdrop");
        var cream = shot.CountNear(345, 290, 200, 40, GameLayout.Backdrop, 10);
        Check(cream > 1500, "pattern-ground", $"{cream} pixels between the stripes show the backdrop's cream");
        Assert.Empty(Game.Faults);
    }

    // Presses the control with the id the layout listing gives it.
    private void PressControl(string id)
    {
        Game.WaitUntilSettled();
        if (Game.QueryLayout(TimeSpan.FromSeconds(10))?.FirstOrDefault(c => c.Id == id) is not { Id: not null } control)
        {
            Assert.Fail($"no {id} in the layout listing");
            return;
        }

        Press((control.X + (control.Width / 2), control.Y + (control.Height / 2)));
    }

    /// <summary>How many of twelve 30° hue sectors the vivid pixels of the area fill (each with at least 20 pixels).</summary>
    private static int Hues(Screenshot shot, int x0, int y0, int width, int height)
    {
        var sectors = new int[12];
        for (var y = y0; y < y0 + height; y++)
        {
            for (var x = x0; x < x0 + width; x++)
            {
                var p = shot[x, y];
                int max = Math.Max(p.R, Math.Max(p.G, p.B)), min = Math.Min(p.R, Math.Min(p.G, p.B));
                if (max - min < 120)
                {
                    continue;
                }

                float d = max - min;
                var h = max == p.R ? (p.G - p.B) / d : max == p.G ? 2 + ((p.B - p.R) / d) : 4 + ((p.R - p.G) / d);
                sectors[(int)(((h * 60) + 360) % 360) / 30]++;
            }
        }

        return sectors.Count(n => n >= 20);
    }
}
