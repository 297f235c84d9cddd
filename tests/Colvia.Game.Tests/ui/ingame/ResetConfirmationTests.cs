/*
 * Drives the in-game reset button and counts the ResetButtonPressed signals that come out. A
 * picture has to be open before the first press, and TickSeconds supplies the time between
 * presses.
 */
using Colvia.Authoring;
using Colvia.BroadcastChannels.UIChannels;

namespace Colvia.Game.Tests.UI.InGame;

/// <summary>The reset button asks first: only a second press within three seconds clears the picture.</summary>
public sealed class ResetConfirmationTests : InGameWorld
{
    [Theory]
    [InlineData(new double[0], 0)]
    [InlineData(new[] { 1.0 }, 1)]
    [InlineData(new[] { 2.9 }, 1)]
    [InlineData(new[] { 4.0 }, 0)]
    [InlineData(new[] { 4.0, 1.0 }, 1)]
    [InlineData(new[] { 1.0, 1.0 }, 1)]
    [InlineData(new[] { 1.0, 1.0, 1.0 }, 2)]
    public void Presses_reset_only_on_a_second_press_within_three_seconds(double[] gapsBetweenPresses, int resets)
    {
        OpenPicture();
        var count = 0;
        Channels.Get<ResetButtonPressed>().RegisterListener(() => count++);
        Ui.ButtonReset();
        // One press is already made, so n gaps give n + 1 presses. A reset uses up the question:
        // with gaps 1, 1 the third press only asks again; with 4, 1 the second asks afresh and the
        // third resets.
        foreach (var gap in gapsBetweenPresses)
        {
            TickSeconds(gap);
            Ui.ButtonReset();
        }

        Assert.Equal(resets, count);
    }

    [Fact]
    public void The_question_shows_a_check_mark_and_a_wobble_and_both_go_when_it_lapses()
    {
        OpenPicture();
        var question = Ui.resetConfirmation!;
        Assert.False(question.checkMark.ActiveSelf);
        Ui.ButtonReset();
        Assert.True(question.checkMark.ActiveSelf);
        TickSeconds(0.1);
        Assert.NotEqual(0f, question.wobbleRect.AnchoredPosition.X);
        // Makes 3.2 seconds since the press, just past the limit.
        TickSeconds(3.1);
        Assert.False(question.checkMark.ActiveSelf);
        Assert.Equal(System.Numerics.Vector2.Zero, question.wobbleRect.AnchoredPosition);
        Assert.False(question.IsAsking);
    }
}
