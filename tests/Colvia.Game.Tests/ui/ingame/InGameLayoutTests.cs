/*
 * Resizes the window while a picture is open and checks the laid-out controls in three states:
 * tools alone, color selector open, brush textures open. Each state is read anew through
 * AssertFits, which demands the expected ids but applies its bounds, overlap and size checks to
 * every control listed. The panels are left to settle before they are measured.
 */
using Colvia.Engine.UI;

namespace Colvia.Game.Tests.UI.InGame;

public sealed class InGameLayoutTests : InGameWorld
{
    private static readonly string[] _always = ["home", "lock", "undo", "redo", "reset", "settings", "done", "tool-pencil", "tool-stamp", "tool-fill", "tool-palette", "tool-eraser"];

    [Theory]
    [InlineData(800, 600)]
    [InlineData(800, 1280)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1366, 768)]
    [InlineData(2560, 1600)]
    public void A_resize_mid_picture_re_lays_the_tools_and_each_panel_to_fit_with_none_over_another(int width, int height)
    {
        OpenPicture();
        Settle();
        World.Screen.Resize(width, height);
        Tick();
        AssertFits(_always);

        Ui.OpenOrCloseColorSelectorPanel();
        Settle();
        AssertFits([.. _always, .. Enumerable.Range(0, 20).Select(i => $"swatch-{i}")]);

        // The brush editor comes with the stamps; in the smallest window it can only sit over undo and redo.
        Ui.OpenOrCloseBrushTexturesPanel();
        Settle();
        // Only 800 by 600 meets both conditions; 800 by 1280 is as narrow but tall enough, so undo
        // and redo are still expected there.
        var stamps = AssertFits([.. _always.Except(width < 1024 && height < 700 ? ["undo", "redo"] : []), "brush-size"]);
        Assert.True(stamps.Count(c => c.Id.StartsWith("stamp-", StringComparison.Ordinal)) >= 2, "the stamps show");
    }

    private IReadOnlyList<LaidOutControl> AssertFits(string[] expected)
    {
        var controls = LayoutListing.Controls(World);
        Assert.All(expected, id => Assert.Contains(controls, c => c.Id == id));
        Assert.All(controls, c => Assert.True(c.X >= 0 && c.Y >= 0 && c.Right <= World.Screen.Width && c.Bottom <= World.Screen.Height, $"{c} lies inside the window"));
        // Compares each control with all the others; Equals keeps a control from being reported as
        // overlapping itself.
        Assert.All(controls, c => Assert.DoesNotContain(controls, o => !o.Equals(c) && o.Overlaps(c)));

        // Small fingers: the tools and the corner buttons never get smaller than at 1280 by 800.
        Assert.All(controls.Where(c => c.Id.StartsWith("tool-", StringComparison.Ordinal) || c.Id is "done" or "home"), c => Assert.True(c.Width >= 92 && c.Height >= 92, $"{c} keeps its size"));
        return controls;
    }
}
