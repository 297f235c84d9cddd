/*
 * Tests the full-screen blocker that keeps touches from the interface below it. One test counts
 * the clicks that reach a button with the blocker off, on and off again, and the other builds a
 * second blocker to check how the shared Instance is replaced.
 */
using System.Numerics;
using Colvia.Engine.Input;
using Colvia.Engine.UI;
using Colvia.Testing;
using Colvia.UserInterface;

namespace Colvia.Game.Tests.UI;

public sealed class PointerDisablerCanvasTests : WorldTest
{
    [Fact]
    public void The_blocker_starts_off_and_while_on_takes_every_touch()
    {
        var canvas = RectTransform.Create("screen");
        canvas.SceneObject.AddComponent<Canvas>(c => c.SortOrder = 100);
        var rect = RectTransform.Create("button", canvas);
        rect.StretchToParent();
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var blocker = PointerDisablerCanvas.Build();
        var events = EventSystem.Current;

        Assert.Same(blocker, PointerDisablerCanvas.Instance);
        Assert.False(blocker.SceneObject.ActiveSelf);
        // This tap with the blocker off proves that the button can be hit at all, so the unchanged
        // count later is due to the blocker.
        Tap(events);
        Assert.Equal(1, clicks);

        PointerDisablerCanvas.Instance!.IsActive = true;
        Tap(events);
        Assert.Equal(1, clicks);

        // Switching on is not counted: after being set to true twice, a single false must let
        // touches through.
        PointerDisablerCanvas.Instance!.IsActive = true;
        PointerDisablerCanvas.Instance!.IsActive = false;
        Tap(events);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_second_blocker_destroys_the_first_and_starts_off()
    {
        var first = PointerDisablerCanvas.Build("first");
        // The first blocker is on when it is replaced, so the check below shows that its state
        // does not pass to the second.
        first.IsActive = true;
        var second = PointerDisablerCanvas.Build("second");

        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Same(second, PointerDisablerCanvas.Instance);
        Assert.False(second.SceneObject.ActiveSelf);
    }

    private static void Tap(EventSystem events)
    {
        events.PointerDown(-1, new Vector2(640, 400));
        events.PointerUp(-1, new Vector2(640, 400));
    }
}
