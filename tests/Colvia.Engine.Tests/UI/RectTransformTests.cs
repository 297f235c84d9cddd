/*
 * Checks how anchors, pivot, offsets and size turn into a world rectangle, and how that rectangle
 * follows its parent. Most tests hang a child under the same 1000 by 500 root and compare its
 * result with numbers that can be worked out by hand. Several change the root or the child after
 * the first layout, so a stale cached rectangle would show up.
 */
using System.Numerics;
using Colvia.Engine.UI;
using Colvia.Testing;

namespace Colvia.Engine.Tests.UI;

public sealed class RectTransformTests : WorldTest
{
    /// <summary>
    /// With zero anchors and pivot the root's lowest corner lies at the world origin, so a child's
    /// world coordinates are also its distances from that corner.
    /// </summary>
    private RectTransform Root()
    {
        var root = RectTransform.Create("root");
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.Zero;
        root.Pivot = Vector2.Zero;
        root.SizeDelta = new Vector2(1000, 500);
        return root;
    }

    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta -> world rect (x, y, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 450, 225, 100, 50)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 100, 50, 10, 20, 100, 50)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10, -20, 100, 50, 890, 430, 100, 50)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -40, -20, 20, 10, 960, 480)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 30, 0, 80, 0, 30, 1000, 80)]
    public void Anchors_pivot_and_size_place_the_rectangle_in_the_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var child = RectTransform.Create("child", Root());
        child.AnchorMin = new(minX, minY);
        child.AnchorMax = new(maxX, maxY);
        child.Pivot = new(pivotX, pivotY);
        child.AnchoredPosition = new(posX, posY);
        // The size is added to the span between the anchors. For the stretched row with -40 and
        // -20 this gives 1000 - 40 = 960 by 500 - 20 = 480, centred at (20, 10). With both anchors
        // at one point the span is zero and the size stands alone.
        child.SizeDelta = new(sizeX, sizeY);

        Assert.Equal(new Rect(x, y, w, h), child.WorldRect);
    }

    [Fact]
    public void Setting_one_corner_offset_keeps_the_other_corner()
    {
        var child = RectTransform.Create("child", Root());
        child.StretchToParent();
        child.OffsetMin = new(10, 20);
        // The upper corner lands at (1000 - 30, 500 - 40) = (970, 460), which leaves 960 by 440
        // from (10, 20).
        child.OffsetMax = new(-30, -40);

        Assert.Equal(new Rect(10, 20, 960, 440), child.WorldRect);
        child.OffsetMax = new(-100, 0);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Rect(10, 20, 890, 480), child.WorldRect);
    }

    [Fact]
    public void Resizing_a_parent_re_lays_out_the_nested_children()
    {
        var root = Root();
        var panel = RectTransform.Create("panel", root);
        panel.StretchToParent();
        var corner = RectTransform.Create("corner", panel);
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.SizeDelta = new(50, 50);

        root.SizeDelta = new(2000, 1000);

        // The corner box hangs two levels below the resized root, so the change must pass through
        // the stretched panel: 2000 - 50 = 1950 and 1000 - 50 = 950.
        Assert.Equal(new Rect(1950, 950, 50, 50), corner.WorldRect);
    }

    [Fact]
    public void Writing_the_position_moves_the_anchored_position_and_layout_keeps_it()
    {
        var root = Root();
        var child = RectTransform.Create("child", root);
        child.Position = new Vector3(600, 300, 0);

        // A new child is anchored at the parent's centre, (500, 250), so the world position (600,
        // 300) is stored as an offset of (100, 50). After the resize the centre is (1000, 500),
        // and the same offset gives (1100, 550).
        Assert.Equal(new Vector2(100, 50), child.AnchoredPosition);
        root.SizeDelta = new(2000, 1000);
        Assert.Equal(new Vector3(1100, 550, 0), child.Position);
    }

    [Fact]
    public void Scale_and_rotation_are_respected_by_hit_tests()
    {
        var child = RectTransform.Create("child", Root());
        child.SizeDelta = new(100, 20);
        child.LocalRotation = 90;
        child.LocalScale = new Vector3(2, 2, 1);

        // Doubled and turned by 90 degrees, the 100 by 20 box covers x 480 to 520 and y 150 to
        // 350. This point would be missed without the scale, and the next one would be hit without
        // the rotation.
        Assert.True(child.ContainsWorldPoint(new(500, 340)));
        Assert.False(child.ContainsWorldPoint(new(580, 250)));
    }
}
