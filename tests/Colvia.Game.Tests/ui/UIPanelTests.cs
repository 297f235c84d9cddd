/*
 * Checks the open and closed life of a UIPanel through DropPanel, a small subclass that slides its
 * root in from 800 units above. Panel builds a canvas with an offset root and creates the panel
 * either open or closed. The tests then run frames and compare the open flag, which changes at
 * once, with the root, the canvas and the callbacks, which follow when a slide ends.
 */
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.UI;
using Colvia.Testing;
using Colvia.UserInterface;

namespace Colvia.Game.Tests.UI;

public sealed class UIPanelTests : WorldTest
{
    /// <summary>A panel that slides down from above the screen and back up.</summary>
    private sealed class DropPanel : UIPanel
    {
        public List<string> Calls { get; } = new();

        public override void Open(float duration, Action? onFullyOpened) => SlideIn(new Vector2(0, 800), duration, onFullyOpened);

        public override void Close(float duration, Action? onFullyClosed) => SlideOut(new Vector2(0, 800), duration, onFullyClosed);

        public override void CloseImmediate()
        {
            // Noted before the base call, which still does the real hiding; the log shows that
            // creation goes through this override.
            Calls.Add("close now");
            base.CloseImmediate();
        }
    }

    private DropPanel Panel(bool disableAtAwake)
    {
        var canvasRect = RectTransform.Create("canvas");
        var canvas = canvasRect.SceneObject.AddComponent<Canvas>();
        var root = RectTransform.Create("root", canvasRect);
        // An offset other than zero lets the tests see whether creating the panel moved the root:
        // a closed start leaves it at (30, 40), an open one puts it at zero.
        root.AnchoredPosition = new Vector2(30, 40);
        DropPanel panel = null!;
        World.Build(() => panel = canvasRect.SceneObject.AddComponent<DropPanel>(p =>
        {
            p.rootRect = root;
            p.rootCanvas = canvas;
            p.disableAtAwake = disableAtAwake;
        }));
        return panel;
    }

    [Fact]
    public void A_panel_created_closed_hides_its_root_and_canvas_through_the_overridable_step()
    {
        var panel = Panel(disableAtAwake: true);

        Assert.False(panel.IsOpen);
        Assert.False(panel.rootRect.SceneObject.ActiveSelf);
        Assert.False(panel.rootCanvas.Enabled);
        Assert.Equal(new[] { "close now" }, panel.Calls);
        Assert.Equal(new Vector2(30, 40), panel.rootRect.AnchoredPosition);
    }

    [Fact]
    public void A_panel_created_open_is_shown_at_its_rest_position()
    {
        var panel = Panel(disableAtAwake: false);

        Assert.True(panel.IsOpen);
        Assert.True(panel.rootRect.SceneObject.ActiveInHierarchy);
        Assert.True(panel.rootCanvas.Enabled);
        Assert.Equal(Vector2.Zero, panel.rootRect.AnchoredPosition);
    }

    [Fact]
    public void Open_and_close_set_the_state_at_once_and_call_back_when_the_slide_ends()
    {
        var panel = Panel(disableAtAwake: true);
        var done = new List<string>();

        panel.Open(0.5f, () => done.Add("opened"));
        Assert.True(panel.IsOpen);
        Assert.True(panel.rootRect.SceneObject.ActiveInHierarchy);
        Tick(30);
        Assert.Equal(new[] { "opened" }, done);
        Assert.Equal(Vector2.Zero, panel.rootRect.AnchoredPosition);

        panel.Close(0.5f, () => done.Add("closed"));
        Assert.False(panel.IsOpen);
        Tick(15);
        // Halfway through the closing slide the root must still be active, or the child would not
        // see it leave.
        Assert.True(panel.rootRect.SceneObject.ActiveInHierarchy);
        Tick(15);
        Assert.Equal(new[] { "opened", "closed" }, done);
        Assert.False(panel.rootRect.SceneObject.ActiveSelf);
        Assert.False(panel.rootCanvas.Enabled);
    }

    [Fact]
    public void A_close_started_during_an_open_does_not_stop_it_and_both_call_back()
    {
        var panel = Panel(disableAtAwake: true);
        var done = new List<string>();
        panel.Open(0.5f, () => done.Add("opened"));
        Tick(10);
        // The close starts after 10 frames and needs 0.25 s, so it ends before the 0.5 s opening
        // does. That is why "closed" is called back first.
        panel.Close(0.25f, () => done.Add("closed"));
        TickSeconds(1);

        Assert.Equal(new[] { "closed", "opened" }, done);
        // The opening finishes last, yet its end must not turn the flag back to open.
        Assert.False(panel.IsOpen);
    }
}
