/*
 * Checks how a button that announces its clicks on a channel is shown, hidden and clicked, with
 * and without a scale animation. Make builds a holder with the visible button as its child and
 * wires up the channels; a test then broadcasts on them, advances time and compares the triple
 * from State. Clicks leave their trace in the shared _events list, whose order matters. The
 * timings rest on an animation lasting 1 / speed seconds, so half a second at the default speed of
 * 2.
 */
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.BroadcastChannels.UIChannels;
using Colvia.Engine;
using Colvia.Engine.UI;
using Colvia.Testing;
using Velkin.BroadcastingSystem;
using static Velkin.BroadcastingSystem.BroadcastingButtonAnimator;

namespace Colvia.Game.Tests.Messaging;

public sealed class BroadcastingButtonTests : WorldTest
{
    private readonly ResetButtonPressed _clicked = DataAsset.Create<ResetButtonPressed>();
    private readonly GameTransitionEnded _show = DataAsset.Create<GameTransitionEnded>();
    private readonly MenuTransitionStarted _hide = DataAsset.Create<MenuTransitionStarted>();
    private readonly List<string> _events = new();
    private Button _button = null!;

    public BroadcastingButtonTests() => _clicked.RegisterListener(() => _events.Add("broadcast"));

    private BroadcastingButton Make(ButtonAnimType anim, float speed = 2f, bool startHidden = true, bool showAndHideOnOneChannel = false)
    {
        var holder = Make("holder");
        var visible = Make("button", holder.Transform);
        _button = visible.AddComponent<Button>();
        holder.AddComponent<BroadcastingButtonAnimator>();
        // The component sits on the holder rather than on the button it hides, so switching the
        // child off leaves the holder active and still able to hear the show channel.
        var b = holder.AddComponent<BroadcastingButton>(b =>
        {
            b.ButtonObject = visible;
            b.channelToBroadcast = _clicked;
            b.additionalEventOnClick.AddListener(() => _events.Add("extra"));
            b.activateChannels = [_show];
            b.deactivateChannels = showAndHideOnOneChannel ? [_show] : [_hide];
            b.deactivateButtonOnAwake = startHidden;
            b.animType = anim;
            b.animSpeed = speed;
        });
        Tick();
        return b;
    }

    /// <summary>
    /// The three values are read separately because they disagree during an animation: a growing
    /// button is visible but not yet active, a shrinking one is active but not clickable.
    /// </summary>
    private (bool IsActive, bool Shown, bool Clickable) State(BroadcastingButton b) => (b.IsActive, b.ButtonObject.ActiveSelf, _button.Interactable);

    private void Click(BroadcastingButton b)
    {
        // Clearing first means the list holds the effects of this click alone, so an empty list
        // proves that the click was ignored.
        _events.Clear();
        b.OnClick();
    }

    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, true, true)]
    public void Creation_follows_the_start_hidden_flag(bool startHidden, bool isActive, bool shown, bool clickable)
    {
        var b = Make(ButtonAnimType.Scale, startHidden: startHidden);

        Assert.Equal((isActive, shown, clickable), State(b));
    }

    [Fact]
    public void A_shown_button_broadcasts_then_runs_its_extra_actions_and_a_hidden_one_does_nothing()
    {
        var b = Make(ButtonAnimType.None);
        Click(b);
        Assert.Empty(_events);

        _show.Broadcast();
        Assert.Equal((true, true, true), State(b));
        Click(b);
        Assert.Equal(new[] { "broadcast", "extra" }, _events);

        _hide.Broadcast();
        Assert.Equal((false, false, false), State(b));
        Click(b);
        Assert.Empty(_events);
    }

    [Fact]
    public void Showing_with_scale_grows_for_half_a_second_at_speed_two_and_is_clickable_only_at_the_end()
    {
        var b = Make(ButtonAnimType.Scale, speed: 2);
        _show.Broadcast();

        Assert.Equal((false, true, false), State(b));
        // No tick has run since the broadcast, so the first animation step happens inside it:
        // speed 2 times one Step.
        Assert.Equal(2 * Step, b.Transform.LocalScale.X, 4);
        Click(b);
        Assert.Empty(_events);

        // The two waits straddle the end: 0.45 s * 2 = 0.9 is still growing, while 0.55 s * 2
        // passes 1 and the scale stops at exactly 1.
        TickSeconds(0.45);
        Assert.False(b.IsActive);
        TickSeconds(0.1);
        Assert.Equal((true, true, true), State(b));
        Assert.Equal(1f, b.Transform.LocalScale.X);
    }

    [Fact]
    public void Hiding_with_scale_keeps_counting_as_active_while_it_shrinks_but_takes_no_clicks()
    {
        var b = Make(ButtonAnimType.Scale, startHidden: false);
        _hide.Broadcast();

        Assert.Equal((true, true, false), State(b));
        TickSeconds(0.55);
        Assert.Equal((false, false, false), State(b));
        Assert.Equal(0f, b.Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_request_against_a_running_animation_is_ignored(bool showing)
    {
        // The button starts in the state opposite to the first request, so that request really
        // starts an animation for the second one to run into.
        var b = Make(ButtonAnimType.Scale, startHidden: showing);
        (showing ? (BroadcastChannel)_show : _hide).Broadcast();
        Tick(3);
        (showing ? (BroadcastChannel)_hide : _show).Broadcast();
        TickSeconds(1);

        Assert.Equal(showing ? (true, true, true) : (false, false, false), State(b));
    }

    [Fact]
    public void A_second_show_while_showing_restarts_the_scale_but_the_first_makes_it_clickable()
    {
        var b = Make(ButtonAnimType.Scale, speed: 2);
        _show.Broadcast();
        TickSeconds(0.25);
        _show.Broadcast();
        // After 0.25 s the scale was near 0.5, so a value below 0.1 can come only from a restart.
        Assert.True(b.Transform.LocalScale.X < 0.1f);

        TickSeconds(0.3);
        Assert.Equal((true, true, true), State(b));
        // At 0.55 s the first animation has ended and made the button clickable, but the second
        // has run for just 0.3 s, giving about 0.6.
        Assert.True(b.Transform.LocalScale.X < 0.9f, "the later animation still drives the scale");
        TickSeconds(0.3);
        Assert.Equal(1f, b.Transform.LocalScale.X);
    }

    /// <summary>
    /// With Scale, the hide is still running when the show arrives, so the show is ignored and the
    /// button ends hidden. With None, the hide finishes at once and the show then takes effect.
    /// </summary>
    [Theory]
    [InlineData(ButtonAnimType.Scale, false)]
    [InlineData(ButtonAnimType.None, true)]
    public void One_channel_in_both_lists_hides_first_then_shows(ButtonAnimType anim, bool endsShown)
    {
        var b = Make(anim, startHidden: false, showAndHideOnOneChannel: true);
        _show.Broadcast();
        TickSeconds(1);

        Assert.Equal(endsShown, b.IsActive);
        Assert.Equal(endsShown, b.ButtonObject.ActiveSelf);
    }

    [Fact]
    public void Disabling_removes_the_listeners()
    {
        var b = Make(ButtonAnimType.None);
        b.Enabled = false;
        _show.Broadcast();

        Assert.False(b.IsActive);
    }
}
