/*
 * Checks canvas scaling, hit testing, draw order and the pointer-driven controls of the interface.
 * MakeCanvas creates a root canvas and Box places an image in it by its lower-left corner, so
 * expected rectangles and hits can be read straight off the arguments. Pointer tests go through
 * EventSystem.Current, which finds the target under a point and sends it press, move and release.
 * Canvas tests resize the world's screen and then read the scale and rectangles that result.
 */
using System.Numerics;
using Colvia.Engine.Graphics;
using Colvia.Engine.Input;
using Colvia.Engine.UI;
using Colvia.Testing;

namespace Colvia.Engine.Tests.UI;

public sealed class CanvasTests : WorldTest
{
    private static Canvas MakeCanvas(string name, int sortOrder)
    {
        var rect = RectTransform.Create(name);
        return rect.SceneObject.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    private static Image Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rect = RectTransform.Create(name, parent);
        // With anchors and pivot at zero, the position is the offset of the box's lower-left
        // corner from that of its parent, and SizeDelta is its plain size.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new(x, y);
        rect.SizeDelta = new(w, h);
        return rect.SceneObject.AddComponent<Image>();
    }

    /// <summary>
    /// The scale is 1 at 1280 by 800. Wider shapes follow the height alone: 1920 by 1080 gives 1080
    /// / 800 = 1.35. The tall 800 by 1280 fits the geometric mean of both ratios, the square root
    /// of 0.625 × 1.6, which is 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 1f)]
    [InlineData(2560, 1600, 2f)]
    [InlineData(640, 400, 0.5f)]
    [InlineData(2560, 800, 1f)]
    [InlineData(1920, 1080, 1.35f)]
    [InlineData(1600, 800, 1f)]
    [InlineData(800, 1280, 1f)]
    public void A_top_canvas_scales_from_its_reference_resolution_and_covers_the_screen(int w, int h, float scale)
    {
        World.Screen.Resize(w, h);
        var canvas = MakeCanvas("canvas", 0);

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var r = canvas.RectTransform.WorldRect;
        Assert.Equal(0, r.X, 2);
        // The world rectangle is in screen pixels, so whatever the scale, its size must equal the
        // window's.
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }

    /// <summary>
    /// At 1366 by 768 the height ratio is 0.96 and the floor lifts it to 1, while a large window
    /// keeps its 2.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 1f)]
    [InlineData(1024, 768, 1f)]
    [InlineData(1366, 768, 1f)]
    [InlineData(2560, 1600, 2f)]
    public void A_floor_keeps_the_scale_from_shrinking_in_a_small_window(int w, int h, float scale)
    {
        World.Screen.Resize(w, h);
        var canvas = MakeCanvas("canvas", 0);
        canvas.MinimumScale = 1;
        // The floor is set after the canvas was created, so the fit is run again before the
        // results are read.
        canvas.FitToScreen();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The canvas's own size is in unscaled units: 2560 by 1600 at scale 2 leaves 1280 by 800
        // to lay out in.
        Assert.Equal(new Vector2(w, h) / scale, canvas.RectTransform.SizeDelta);
    }

    [Fact]
    public void Without_the_height_kept_a_wide_screen_scales_between_its_width_and_height()
    {
        World.Screen.Resize(2560, 800);
        var canvas = MakeCanvas("canvas", 0);
        canvas.KeepReferenceHeight = false;

        // The width ratio is 2 and the height ratio 1, and their geometric mean is the square root
        // of 2. Keeping the height would give 1 instead.
        Assert.Equal(1.41421354f, canvas.ComputeScale(2560, 800), 4);
    }

    [Fact]
    public void A_resized_window_rescales_the_interface()
    {
        var canvas = MakeCanvas("canvas", 0);
        var box = Box("box", canvas.Transform, 100, 100, 200, 100);
        World.Screen.Resize(2560, 1600);

        // The canvas follows the resize without an explicit fit: at scale 2 both the offset and
        // the size of the box double.
        Assert.Equal(new Rect(200, 200, 400, 200), box.RectTransform!.WorldRect);
    }

    [Fact]
    public void The_topmost_target_is_hit_by_sort_order_then_tree_order()
    {
        var low = MakeCanvas("low", 0);
        var high = MakeCanvas("high", 5);
        var behind = Box("behind", low.Transform, 0, 0, 500, 500);
        var front = Box("front", low.Transform, 0, 0, 300, 300);
        var overlay = Box("overlay", high.Transform, 200, 200, 100, 100);
        var events = EventSystem.Current;

        // This point lies in all three boxes, and the canvas with the higher sort order wins.
        Assert.Same(overlay.SceneObject, events.ObjectUnder(new(250, 250)));
        // The high canvas covers this point as well, but a bare canvas is no target, so the search
        // goes on to the low one. There the later sibling, front, beats behind.
        Assert.Same(front.SceneObject, events.ObjectUnder(new(100, 100)));
        Assert.Same(behind.SceneObject, events.ObjectUnder(new(400, 400)));
        Assert.Null(events.ObjectUnder(new(900, 700)));
    }

    public static TheoryData<string> WaysToStopTouches => new() { "canvas disabled", "object inactive", "nested canvas disabled", "not a raycast target", "graphic disabled" };

    [Theory]
    [MemberData(nameof(WaysToStopTouches))]
    public void Switched_off_elements_take_no_touches_and_let_them_through(string how)
    {
        var back = MakeCanvas("back", 0);
        var under = Box("under", back.Transform, 0, 0, 400, 400);
        var front = MakeCanvas("front", 1);
        var group = RectTransform.Create("group", front.Transform);
        var nested = group.SceneObject.AddComponent<Canvas>();
        var top = Box("top", group, 0, 0, 400, 400);

        switch (how)
        {
            case "canvas disabled": front.Enabled = false; break;
            case "object inactive": top.SceneObject.SetActive(false); break;
            case "nested canvas disabled": nested.Enabled = false; break;
            case "not a raycast target": top.RaycastTarget = false; break;
            case "graphic disabled": top.Enabled = false; break;
        }

        // Whichever way the upper box was switched off, the touch must fall through to the canvas
        // below and not be swallowed.
        Assert.Same(under.SceneObject, EventSystem.Current.ObjectUnder(new(100, 100)));
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_a_nested_sorting_canvas_draws_apart()
    {
        var b = MakeCanvas("b", 3);
        var a = MakeCanvas("a", -1);
        var inner = RectTransform.Create("inner", a.Transform).SceneObject.AddComponent<Canvas>(c =>
        {
            c.OverrideSorting = true;
            c.SortOrder = 10;
        });
        var first = Box("first", a.Transform, 0, 0, 10, 10);
        Box("innerBox", inner.Transform, 0, 0, 10, 10);

        Assert.Equal(new[] { a, b, inner }, CanvasRegistry.Of(World).InDrawOrder());
        var drawn = new List<Graphic>();
        a.CollectGraphics(drawn);
        // The nested canvas sorts on its own, so its box must not appear in the parent's list, or
        // it would be drawn twice.
        Assert.Equal(new Graphic[] { first }, drawn);
    }

    [Fact]
    public void A_button_clicks_once_looks_pressed_while_held_and_ignores_clicks_when_not_interactable()
    {
        var canvas = MakeCanvas("canvas", 0);
        var image = Box("button", canvas.Transform, 0, 0, 100, 100);
        var button = image.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var events = EventSystem.Current;

        events.PointerDown(-1, new(50, 50));
        Assert.Equal(button.PressedTint, image.Tint);
        // The release is two pixels from the press but still inside the button, so it counts as a
        // click.
        events.PointerUp(-1, new(52, 50));
        Assert.Equal(Color.White, image.Tint);
        Assert.Equal(1, clicks);

        events.PointerDown(-1, new(50, 50));
        // Released outside the button, the press is dropped without a click.
        events.PointerUp(-1, new(300, 300));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        events.PointerDown(-1, new(50, 50));
        events.PointerUp(-1, new(50, 50));
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledTint, image.Tint);
    }

    [Fact]
    public void A_slider_follows_presses_and_drags_clamped_to_its_ends()
    {
        var canvas = MakeCanvas("canvas", 0);
        var bar = Box("slider", canvas.Transform, 100, 0, 200, 40);
        var slider = bar.SceneObject.AddComponent<Slider>();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        var events = EventSystem.Current;

        // The bar starts at x = 100 and is 200 wide, so 150 gives 0.25 and 250 gives 0.75. At 900
        // the raw 4 is clamped to 1, and the release there adds no further notification.
        events.PointerDown(0, new(150, 20));
        events.PointerMove(0, new(250, 20));
        events.PointerMove(0, new(900, 20));
        events.PointerUp(0, new(900, 20));

        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, seen);
        slider.SetValueWithoutNotify(0.5f);
        Assert.Equal(3, seen.Count);
        Assert.Equal(0.5f, slider.Value);
    }
}
