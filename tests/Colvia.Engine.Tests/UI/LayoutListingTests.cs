/*
 * Checks the text listing of the controls a user could press, with their ids, window rectangles
 * and states. The helpers lay out images from the lower-left corner and turn some of them into
 * buttons, which LayoutListing.Controls then reports from the world. One test fixes the format and
 * rounding, one puts a single button out of reach in several ways, and one covers labels on
 * buttons and sliders.
 */
using System.Numerics;
using Colvia.Engine.UI;
using Colvia.Testing;

namespace Colvia.Engine.Tests.UI;

public sealed class LayoutListingTests : WorldTest
{
    private static Canvas MakeCanvas(string name, int sortOrder) =>
        RectTransform.Create(name).SceneObject.AddComponent<Canvas>(c => c.SortOrder = sortOrder);

    private static Image Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new(x, y);
        rect.SizeDelta = new(w, h);
        return rect.SceneObject.AddComponent<Image>();
    }

    private static Button Control(string name, Transform parent, float x, float y, float w, float h)
    {
        var image = Box(name, parent, x, y, w, h);
        // The button's graphic is set explicitly, and the see-through case below casts it back to
        // Image to change its colour.
        return image.SceneObject.AddComponent<Button>(b => b.TargetGraphic = image);
    }

    [Fact]
    public void Controls_are_listed_by_name_in_window_pixels_from_the_top_left_with_their_state()
    {
        World.Screen.Resize(1280, 800);
        var canvas = MakeCanvas("canvas", 0);
        // Layout counts y upwards and the listing downwards from the top, so the listed y is 800 -
        // 10 - 140 = 650.
        Control("Done", canvas.Transform, 1125, 10, 140, 140).WithId("done");
        Control("Undo", canvas.Transform, 200, 650, 96, 96).WithId("undo").Interactable = false;
        var pencil = Control("Tool", canvas.Transform, 1154, 500, 92, 92).WithId("tool-pencil");
        // An outline on the button is enough for it to be listed as selected, with no callback
        // given.
        pencil.SceneObject.AddComponent<Outline>();
        var chosen = false;
        // Edges are rounded outwards: x 10.4 to 90.4 becomes 10 to 91, so 80 turns into 81.
        // Vertically, 419.4 to 499.4 becomes 419 to 500.
        Control("Swatch", canvas.Transform, 10.4f, 300.6f, 80, 80).WithId("swatch-3", () => chosen);
        // Without an id, the listing derives one from the object's name, lowercased, hyphenated
        // and prefixed with unnamed.
        Control("Later Button", canvas.Transform, 500, 300, 60, 60);
        // It reaches x = 1310 in a window 1280 wide, yet is listed with its full width of 60.
        Control("Star", canvas.Transform, 1250, 700, 60, 60).WithId("cut-off");
        Box("Backdrop", canvas.Transform, 0, 0, 5, 5);

        Assert.Equal(
            [
                "done 1125 650 140 140 enabled",
                "undo 200 54 96 96 disabled",
                "tool-pencil 1154 208 92 92 enabled selected",
                "swatch-3 10 419 81 81 enabled",
                "unnamed-later-button 500 440 60 60 enabled",
                "cut-off 1250 40 60 60 enabled",
            ],
            LayoutListing.Controls(World).Select(c => c.ToString()));

        // The callback is asked again at each listing, so changing the captured variable is enough
        // to alter the state.
        chosen = true;
        Assert.Contains("swatch-3 10 419 81 81 enabled selected", LayoutListing.Controls(World).Select(c => c.ToString()));
        Assert.Equal(new LaidOutControl("undo", 200, 54, 96, 96, false, false), LaidOutControl.Parse("undo 200 54 96 96 disabled"));
    }

    public static TheoryData<string> WaysToBeOutOfReach => new() { "behind a backdrop", "under a later card", "outside the window", "shrunk to nothing", "inactive", "canvas off", "see-through" };

    [Theory]
    [MemberData(nameof(WaysToBeOutOfReach))]
    public void A_control_a_press_cannot_reach_is_not_listed(string how)
    {
        var canvas = MakeCanvas("canvas", 0);
        var button = Control("Button", canvas.Transform, 100, 100, 100, 100).WithId("home");
        var rect = (RectTransform)button.Transform;
        switch (how)
        {
            case "behind a backdrop": Box("Backdrop", MakeCanvas("over", 5).Transform, 0, 0, 1280, 800); break;
            // The card covers 120 to 220 on both axes and the button 100 to 200. The button's
            // centre at 150 is covered, and the strip still visible does not keep it listed.
            case "under a later card": Box("Card", canvas.Transform, 120, 120, 100, 100); break;
            case "outside the window": rect.AnchoredPosition = new(1300, 100); break;
            case "shrunk to nothing": rect.LocalScale = Vector3.Zero; break;
            case "inactive": button.SceneObject.SetActive(false); break;
            case "canvas off": canvas.Enabled = false; break;
            // Only the alpha is zero: the button stays active and enabled but cannot be seen, so
            // it is left out.
            case "see-through": ((Image)button.TargetGraphic!).Color = new Colvia.Engine.Graphics.Color(1, 1, 1, 0); break;
        }

        Assert.DoesNotContain(LayoutListing.Controls(World), c => c.Id == "home");
    }

    [Fact]
    public void A_label_drawn_on_a_control_does_not_hide_it_and_a_slider_is_a_control()
    {
        var canvas = MakeCanvas("canvas", 0);
        var key = Control("Key 7", canvas.Transform, 100, 100, 108, 108).WithId("gate-key-7");
        var digit = RectTransform.Create("Digit", key.Transform);
        digit.SizeDelta = new(100, 100);
        // The label is a child of its key, so unlike a separate card on top it must not count as
        // covering it.
        digit.SceneObject.AddComponent<TextLabel>(t => t.Text = "7");
        var track = Box("MusicSlider", canvas.Transform, 300, 100, 380, 48);
        track.SceneObject.AddComponent<Slider>().WithId("settings-music");

        Assert.Equal(["gate-key-7", "settings-music"], LayoutListing.Controls(World).Select(c => c.Id));
    }
}
