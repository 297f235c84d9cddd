/*
 * Checks that opening a viewer, a folder or the store address passes through the grown-up gate
 * first. The constructor replaces the desktop shell and the address launcher with recorders,
 * builds the rating view, hooks up the share chooser and opens a picture that has a saved
 * thumbnail. Start then begins one of the three actions up to the gate, GateAnswers answers it,
 * and Outside lists what got through. The last tests close the stacked panels by key and take the
 * chooser away.
 */
using Colvia.Authoring;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Input;
using Colvia.Game.Tests.RateUs;
using Colvia.Services.DeviceBridge;
using Colvia.UserInterface;
using QumoTools.RateUs;

namespace Colvia.Game.Tests.UI.InGame;

/// <summary>
/// Everything that leaves the game, on the real painting screen with the real check: nothing is started
/// or opened until a grown-up has answered, and it is started once they have.
/// </summary>
public sealed class OutsideActionsTests : InGameWorld
{
    private const string StoreAddress = "https://store.colvia.app/rate";
    private readonly RecordingShell _shell = new();
    private readonly RecordingLauncher _launcher = new();
    private readonly RateusManager _rateUs;
    private readonly ShareChooserPanel _chooser;

    public OutsideActionsTests()
    {
        World.Settings.SetString(RateUsView.StoreAddressKey, StoreAddress);
        AddressOpener.Launcher = _launcher;
        RateusManager rateUs = null!;
        // The view is made inside the callback, so the local variable carries it out to the
        // readonly field.
        World.Build(() => rateUs = RateUsView.Build(World));
        _rateUs = rateUs;
        var desktop = new DesktopActivity(World.Application.PersistentDataPath, () => Pictures, _shell);
        Activity.Current = desktop;
        _chooser = World.Scenes.GetSceneByBuildIndex(InGameScene.Index)!.RootObjects
            .Select(o => o.GetComponentInChildren<ShareChooserPanel>(includeInactive: true)).First(c => c is not null)!;
        // The activity asks for a viewer or folder through this delegate; one test sets it to null
        // to see the share fail.
        desktop.Chooser = _chooser.Show;

        var thumbnail = new SavedPictureLayout(World.Application.PersistentDataPath, Level.levelImageID).ThumbnailPath;
        // A thumbnail and its record are needed before the level end can share anything; the
        // contents do not matter here, so a small texture will do.
        Level.dataStorer!.SaveTextureToDisk(new Texture(8, 8), thumbnail);
        Level.LevelImageData = new LevelImageData([], thumbnail);
        OpenPicture();
        Tick();
    }

    private ParentalGate Gate => _rateUs.parentalGate;

    private LevelEndPanel End => (LevelEndPanel)Ui.levelEndPanel;

    private string Thumbnail => Path.GetFullPath(Level.LevelTumbnailPath!);

    /// <summary>
    /// Shell calls come first and addresses after them, whatever their order in time; the tests
    /// expect one entry at most.
    /// </summary>
    private List<string> Outside => [.. _shell.Calls, .. _launcher.Opened.Select(u => "address " + u.AbsoluteUri)];

    private void Press(KeyCommand command)
    {
        KeyCommands.Of(World).Feed([command]);
        // The empty feed lets the key go, so that a following Press counts as a new one.
        KeyCommands.Of(World).Feed([]);
        TickSeconds(0.5);
    }

    /// <summary>Each way out of the game, started as a child would, and what it opens once a grown-up agrees.</summary>
    public static TheoryData<string, string> Actions => new()
    {
        { "open in the image viewer", "open THUMBNAIL" },
        { "show in the folder", "folder THUMBNAIL" },
        { "rate with the stars as shown", "address " + StoreAddress },
    };

    private void Start(string action)
    {
        switch (action)
        {
            case "open in the image viewer":
                End.ButtonShareDrawedImage();
                _chooser.ButtonOpenInViewer();
                break;
            case "show in the folder":
                End.ButtonShareDrawedImage();
                _chooser.ButtonShowInFolder();
                break;
            default:
                _rateUs.TryShowRateUs();
                // The rating view needs time to come in before its send button is pressed.
                TickSeconds(0.5);
                _rateUs.SendButton();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void Nothing_leaves_the_game_before_the_right_answer_and_it_does_once_after(string action, string opened)
    {
        Start(action);
        Assert.True(Gate.IsOpen, action);
        Assert.Empty(Outside);

        // Two wrong answers are still allowed; a third would put the gate to rest, as the next
        // test shows.
        GateAnswers.Wrong(Gate);
        GateAnswers.Wrong(Gate);
        Assert.Empty(Outside);
        GateAnswers.Right(Gate);

        // The thumbnail's path is known only at run time, while the theory data is static, so the
        // data holds a placeholder word. Comparing the whole list also proves that the action ran
        // just once.
        Assert.Equal([opened.Replace("THUMBNAIL", Thumbnail, StringComparison.Ordinal)], Outside);
        Assert.False(Gate.IsOpen);
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void Closing_the_check_or_three_wrong_answers_open_nothing(string action, string opened)
    {
        Start(action);
        // The first start is cancelled and the second answered wrongly, so one run covers both
        // ways of refusing.
        Gate.Cancel();
        TickSeconds(0.4);
        Start(action);
        GateAnswers.Wrong(Gate);
        GateAnswers.Wrong(Gate);
        GateAnswers.Wrong(Gate);
        // Even the right answer has to be ignored once three wrong ones have put the gate to rest.
        GateAnswers.Right(Gate);

        Assert.True(Gate.IsResting);
        Assert.Empty(Outside);
        Assert.NotEmpty(opened);
    }

    [Fact]
    public void Without_the_games_chooser_a_shared_picture_opens_nothing_and_the_child_sees_it_failed()
    {
        ((DesktopActivity)Activity.Current!).Chooser = null;
        End.ButtonShareDrawedImage();

        Assert.Empty(Outside);
        // The share fails before the gate is reached, so no grown-up is asked about something that
        // cannot open.
        Assert.False(Gate.IsOpen);
        Assert.True(End.savedImageFeedbackPanel.IsShowingFailure);
    }

    [Fact]
    public void Escape_home_or_back_close_the_share_chooser_and_nothing_else()
    {
        End.ButtonShareDrawedImage();
        Assert.True(_chooser.IsShown);
        Press(KeyCommand.Close);

        Assert.False(_chooser.IsShown);
        Assert.False(Gate.IsOpen);
        Assert.Empty(Outside);

        // A press with nothing open closes nothing and breaks nothing.
        Press(KeyCommand.Close);
        Assert.False(_chooser.IsShown);
    }

    [Fact]
    public void Each_press_closes_only_the_topmost_panel_the_check_then_the_chooser()
    {
        End.ButtonShareDrawedImage();
        _rateUs.TryShowRateUs();
        TickSeconds(0.5);
        // Three panels are now stacked, chooser, rating view and gate, and each key press below
        // has to take off one from the top.
        Gate.Ask(() => { });

        Press(KeyCommand.Close);
        Assert.Equal((false, true, true), (Gate.IsOpen, _rateUs.IsShown, _chooser.IsShown));
        Press(KeyCommand.Close);
        Assert.Equal((false, false, true), (Gate.IsOpen, _rateUs.IsShown, _chooser.IsShown));
        // Closing the rating view by key is not a refusal for good, so the never-show setting must
        // stay unset.
        Assert.False(World.Settings.HasKey(RateUsView.GameKey + RateusManager.NeverShowSuffix));
        Press(KeyCommand.Close);
        Assert.False(_chooser.IsShown);
        Assert.Empty(Outside);
    }
}
