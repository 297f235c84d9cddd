/*
 * Walks from picture to picture through the level end on the fully booted game, and counts returns
 * to the menu and requests for a rating. BootWithPrompt has to come first, since it registers the
 * recording prompt and the listener behind those two counts. Each round then goes Open, Finish,
 * next or home, and waits for the next picture or the menu.
 */
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.BroadcastChannels.UIChannels;
using Colvia.Engine;
using Colvia.UserInterface;
using QumoTools.RateUs;

namespace Colvia.Game.Tests.UI.InGame;

/// <summary>The level end's next opens the category's following picture; home, and next after the last, go to the menu.</summary>
public sealed class NextPictureTests : GameRoad
{
    private readonly RecordingPrompt _prompt = new();
    private int _menuReturns;

    private void BootWithPrompt()
    {
        Boot();
        RateUsPrompt.Register(_prompt);
        // Registered after Boot, so the menu's first appearance is not counted as a return.
        Channels.Get<MenuTransitionEnded>().RegisterListener(() => _menuReturns++);
    }

    [Fact]
    public void Next_opens_each_following_picture_of_the_category_without_the_menu_and_after_the_last_the_menu()
    {
        BootWithPrompt();
        var tables = Tables(1);
        // Starts third from the end, so next is pressed twice onto a picture and once past the
        // last; with five tables that is index 2, then 3 and 4, then the menu. The category needs
        // at least three tables.
        Open(tables[^3]);
        foreach (var table in tables[^2..])
        {
            Finish();
            Ui.ButtonLevelEndNext();
            WaitForPicture(table.dependentLevel!);
            Assert.False(Menu.menuCanvas.Enabled);
        }

        Assert.Equal(0, _menuReturns);
        Assert.Equal(0, _prompt.Asked);

        Finish();
        Ui.ButtonLevelEndNext();
        WaitForMenu();
        Assert.True(Menu.menuPanel.IsOpen, "the menu's front page");
        Assert.Equal(1, _menuReturns);
        Assert.Equal(1, _prompt.Asked);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_picture_after_one_with_strokes_opens_with_nothing_to_undo()
    {
        BootWithPrompt();
        var tables = Tables(0);
        Open(tables[0]);
        var history = Find<HistoryButtons>(InGameScene.Index);
        // What the picture announces after a stroke.
        Channels.Get<PaintHistoryChanged>().Broadcast(true, false);
        // Proves the broadcast reached the button; without it the final check would pass even if
        // nothing had ever been enabled.
        Assert.True(history.undoButton.Interactable);
        Finish();
        Ui.ButtonLevelEndNext();
        WaitForPicture(tables[1].dependentLevel!);

        Assert.False(history.undoButton.Interactable, "undo of the picture left behind");
        Assert.False(history.redoButton.Interactable);
    }

    [Fact]
    public void Home_on_the_level_end_goes_to_the_menu_and_the_rating_comes_then_after_pictures_finished_by_next()
    {
        BootWithPrompt();
        var tables = Tables(0);
        Open(tables[0]);
        Finish();
        Ui.ButtonLevelEndNext();
        WaitForPicture(tables[1].dependentLevel!);
        Assert.Equal(0, _prompt.Asked);
        Finish();

        Ui.ButtonLevelEndHome();
        WaitForMenu();

        Assert.Equal(1, _prompt.Asked);
        Assert.False(Ui.levelEndPanel.IsOpen);
        Open(tables[2]);
        Finish();
        Ui.ButtonLevelEndHome();
        WaitForMenu();
        // A second return to the menu in the same run must not ask again.
        Assert.Equal(1, _prompt.Asked);
    }

    private sealed class RecordingPrompt : IRateUsPrompt
    {
        public int Asked { get; private set; }

        public void TryShowRateUs() => Asked++;
    }
}
