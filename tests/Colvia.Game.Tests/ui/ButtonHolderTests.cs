/*
 * Tests how a ButtonHolder slides between its rest and highlighted positions, switches its outline
 * and raises its events. Holder builds one button wired to a reset channel and to listeners that
 * append to a shared event list, then runs its first frame. The tests change Highlighted or
 * broadcast on the channel, and count ticks to check the position and the running slide routines.
 */
using System.Numerics;
using Colvia.BroadcastChannels.UIChannels;
using Colvia.Engine;
using Colvia.Engine.UI;
using Colvia.Testing;
using Colvia.UserInterface;

namespace Colvia.Game.Tests.UI;

public sealed class ButtonHolderTests : WorldTest
{
    private readonly ResetButtonPressed _channel = DataAsset.Create<ResetButtonPressed>();
    private readonly List<string> _events = new();

    private ButtonHolder Holder()
    {
        var rect = RectTransform.Create("button");
        // This start lies on neither configured position, so finding the button at zero later
        // proves that the first frame moved it.
        rect.AnchoredPosition = new Vector2(5, 5);
        var outline = rect.SceneObject.AddComponent<Outline>();
        var holder = rect.SceneObject.AddComponent<ButtonHolder>(h =>
        {
            h.rect = rect;
            h.outline = outline;
            h.defaultAnchoredPos = new Vector2(0, 0);
            h.highlightedAnchoredPos = new Vector2(0, 60);
            h.unhightlightChannel = _channel;
            h.onHighlighted.AddListener(() => _events.Add("highlighted"));
            h.onUnhighlighted.AddListener(() => _events.Add("unhighlighted"));
        });
        Tick();
        return holder;
    }

    [Fact]
    public void The_first_frame_puts_the_button_at_rest_without_events()
    {
        var holder = Holder();

        Assert.Equal(Vector2.Zero, holder.rect.AnchoredPosition);
        Assert.False(holder.outline.Enabled);
        Assert.False(holder.Highlighted);
        Assert.Empty(_events);
    }

    [Fact]
    public void Highlighting_slides_up_at_six_per_second_and_shows_the_outline_once_even_if_set_twice()
    {
        var holder = Holder();
        holder.Highlighted = true;
        holder.Highlighted = true;

        Assert.Equal(new[] { "highlighted" }, _events);
        Assert.True(holder.outline.Enabled);
        // The setter already takes the first slide step, before any tick. Each step covers 6 *
        // Step of the 60 units, which is 6 units here: six steps give the 36 checked below, and
        // ten complete the slide.
        Assert.Equal(60 * 6 * Step, holder.rect.AnchoredPosition.Y, 3);
        Tick(5);
        Assert.Equal(36, holder.rect.AnchoredPosition.Y, 3);
        Tick(6);
        Assert.Equal(0, World.RunningRoutines);
        Assert.Equal(new Vector2(0, 60), holder.rect.AnchoredPosition);
    }

    [Fact]
    public void The_channel_unhighlights_only_while_highlighted()
    {
        var holder = Holder();
        // A broadcast to a button at rest must be ignored, otherwise the list would start with an
        // unhighlighted event.
        _channel.Broadcast();
        Assert.Empty(_events);

        holder.Highlighted = true;
        Tick(12);
        _channel.Broadcast();
        Assert.Equal(new[] { "highlighted", "unhighlighted" }, _events);
        Assert.False(holder.outline.Enabled);
        Tick(12);
        Assert.Equal(Vector2.Zero, holder.rect.AnchoredPosition);

        _channel.Broadcast();
        Assert.Equal(2, _events.Count);
    }

    [Fact]
    public void Flipping_during_a_slide_runs_both_slides_side_by_side()
    {
        var holder = Holder();
        holder.Highlighted = true;
        Tick(2);
        holder.Highlighted = false;
        // The new slide does not stop the old one, so two routines move the same rectangle. The
        // downward slide started later and so ends last, which is why the button settles at rest.
        Assert.Equal(2, World.RunningRoutines);
        Tick(12);

        Assert.Equal(0, World.RunningRoutines);
        Assert.Equal(Vector2.Zero, holder.rect.AnchoredPosition);
        Assert.False(holder.outline.Enabled);
    }
}
