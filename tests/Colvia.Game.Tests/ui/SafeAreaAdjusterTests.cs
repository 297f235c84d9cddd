/*
 * Checks that SafeAreaAdjuster shrinks a stretched rectangle to the screen's safe area, converting
 * screen pixels to canvas units.
 */
using Colvia.Engine;
using Colvia.Engine.UI;
using Colvia.Testing;
using QumoTools.QumoUI.SafeArea;

namespace Colvia.Game.Tests.UI;

public sealed class SafeAreaAdjusterTests : WorldTest
{
    [Theory]
    // safe area (x, y, w, h) on a 1000 x 500 screen, canvas scale 0.5 (k = 2) -> edges of the adjusted rectangle
    [InlineData(0, 0, 1000, 400, 0, 0, 2000, 800)]
    [InlineData(0, 50, 1000, 450, 0, 100, 2000, 1000)]
    [InlineData(40, 0, 920, 500, 80, 0, 1920, 1000)]
    public void Each_edge_is_inset_by_the_unsafe_band_on_its_own_side(
        float sx, float sy, float sw, float sh, float left, float bottom, float right, float top)
    {
        World.Screen.Resize(1000, 500, new Rect(sx, sy, sw, sh));
        var canvas = RectTransform.Create("canvas");
        canvas.SceneObject.AddComponent<Canvas>(c => c.ReferenceResolution = new System.Numerics.Vector2(2000, 1000));
        var area = RectTransform.Create("safe", canvas);
        area.StretchToParent();
        area.SceneObject.AddComponent<SafeAreaAdjuster>();

        var r = area.Rect;
        var min = area.OffsetMin;
        // The rectangle is stretched to its parent, so OffsetMin is the left and bottom inset, and
        // adding the size gives the other edges. In the third case 40 pixels become 80 units on
        // the left, and the right edge at 40 + 920 = 960 pixels becomes 1920.
        Assert.Equal(left, min.X, 3);
        Assert.Equal(bottom, min.Y, 3);
        Assert.Equal(right, left + r.Width, 3);
        Assert.Equal(top, bottom + r.Height, 3);
    }
}
