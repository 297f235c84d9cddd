/*
 * Plays each way off the painting screen in a booted game, with the toddler lock on and off. Take
 * starts a way, GateAnswers or Cancel settles the check, and Left tells whether that way has
 * reached its goal. The lock is changed through the padlock and its check, as in play, and a
 * second world on the same settings file shows whether it was saved. Boot and Open come first in
 * each test, since the helpers look things up in the running scenes.
 */
using Colvia.Authoring;
using Colvia.Engine;
using Colvia.Engine.UI;
using Colvia.Game.Tests.RateUs;
using Colvia.UserInterface;
using QumoTools.QumoUI.SettingsPanel;
using QumoTools.RateUs;

namespace Colvia.Game.Tests.UI.InGame;

/// <summary>
/// The toddler lock in the real game: with it on, no way off the painting screen works before a grown-up
/// has answered the check, and each works once they have; the padlock itself asks, and the lock outlives the world.
/// </summary>
public sealed class ToddlerLockTests : GameRoad
{
    public enum Way
    {
        Home,
        Next,
        LevelEndHome,
        Settings,
        CloseWindow,
    }

    /// <summary>
    /// Counts the runs of the action given to HoldsClose. Left wants exactly one, so an action kept
    /// from the cancelled first try and run along with the second would fail the test.
    /// </summary>
    private int _closes;

    private ParentalGate Gate => (ParentalGate)GrownUpCheck.Current!;

    private ToddlerLock Lock => ToddlerLock.Of(World);

    private Padlock Padlock => Find<Padlock>(InGameScene.Index);

    private bool MenuSignShown => Find<LockSign>(MenuScene.Index).sign.ActiveInHierarchy;

    private bool SettingsOpen => Find<SettingsPanel>(ManagersScene.Index).IsActive;

    public static TheoryData<Way> Ways => new() { Way.Home, Way.Next, Way.LevelEndHome, Way.Settings, Way.CloseWindow };

    [Theory]
    [MemberData(nameof(Ways))]
    public void With_the_lock_on_a_way_off_the_painting_waits_for_the_right_answer(Way way)
    {
        Boot();
        // The first table's picture is opened; the second is where Next has to lead.
        var tables = Tables(0);
        Open(tables[0]);
        TurnLock();
        Assert.True(Lock.IsOn);
        // The level end's buttons belong to a finished picture, so these two ways need Finish
        // before Take.
        if (way is Way.Next or Way.LevelEndHome)
        {
            Finish();
        }

        Take(way);
        Assert.True(Gate.IsOpen, "the check is asked");
        GateAnswers.Wrong(Gate);
        // Leaving takes time, so a check made at once would miss an exit that had wrongly begun.
        TickSeconds(1.5);
        Assert.False(Left(way, tables[1]), "a wrong answer keeps the child painting");
        Gate.Cancel();
        TickSeconds(1.5);
        Assert.False(Left(way, tables[1]), "closing the check keeps the child painting");
        Assert.True(PictureOpen);

        // The cancelled try must not use up the way: the same press has to ask again and then
        // work.
        Take(way);
        GateAnswers.Right(Gate);
        TickUntil(() => Left(way, tables[1]), maxFrames: 2000, because: way + " leaves after the right answer");
        Assert.True(Lock.IsOn, "leaving once does not unlock");
        // These two ways end on the menu, where the sign can be seen.
        if (way is Way.Home or Way.LevelEndHome)
        {
            Assert.True(MenuSignShown, "the menu shows the lock");
        }
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void With_the_lock_off_a_way_off_the_painting_asks_nothing(Way way)
    {
        Boot();
        var tables = Tables(0);
        Open(tables[0]);
        if (way is Way.Next or Way.LevelEndHome)
        {
            Finish();
        }

        Take(way);
        Assert.False(Gate.IsOpen);
        // With the lock off HoldsClose returns false and leaves the action unrun, so _closes stays
        // 0. Left would never turn true for this way, hence the return before the wait.
        if (way == Way.CloseWindow)
        {
            Assert.Equal(0, _closes);
            return;
        }

        TickUntil(() => Left(way, tables[1]), maxFrames: 2000, because: way + " leaves at once");
        Assert.False(MenuSignShown);
    }

    [Fact]
    public void The_padlock_turns_the_lock_on_and_off_only_through_the_check_and_the_lock_outlives_the_world()
    {
        Boot();
        Open(Tables(0)[0]);
        Assert.False(Padlock.ShowsLocked);

        Press("lock");
        GateAnswers.Wrong(Gate);
        Gate.Cancel();
        Assert.False(Lock.IsOn, "a wrong answer does not lock");

        TurnLock();
        Assert.True(Lock.IsOn);
        Assert.True(Padlock.ShowsLocked);
        // The second world reads the file through a store of its own, so the lock must already be
        // written there while the first world is still running.
        using (var restarted = RestartedWorld())
        {
            Assert.True(ToddlerLock.Of(restarted).IsOn, "kept across starts");
        }

        // The lock is on now, so this press asks to unlock; cancelling has to leave it on.
        Press("lock");
        Gate.Cancel();
        TickSeconds(0.5);
        Assert.True(Lock.IsOn, "closing the check does not unlock");

        TurnLock();
        Assert.False(Lock.IsOn);
        Assert.False(Padlock.ShowsLocked);
        using (var restarted = RestartedWorld())
        {
            Assert.False(ToddlerLock.Of(restarted).IsOn);
        }
    }

    private World RestartedWorld() => new(new WorldOptions
    {
        Settings = new SettingsStore(World.Settings.FilePath!),
        PersistentDataPath = World.Application.PersistentDataPath,
    });

    /// <summary>The padlock, answered rightly.</summary>
    private void TurnLock()
    {
        // This flips the lock, whichever state it is in: the first call in a test turns it on, the
        // next turns it off.
        Press("lock");
        Assert.True(Gate.IsOpen, "the padlock asks the check");
        GateAnswers.Right(Gate);
        TickSeconds(0.5);
    }

    private void Take(Way way)
    {
        switch (way)
        {
            case Way.Home:
                Press("home");
                break;
            case Way.Next:
                Press("levelend-next");
                break;
            case Way.LevelEndHome:
                Press("levelend-home");
                break;
            case Way.Settings:
                Press("settings");
                break;
            case Way.CloseWindow:
                // True means the close is held and the action waits for the right answer. False
                // means nothing is held, so there is no check to wait for and the method returns
                // without ticking.
                if (!Lock.HoldsClose(() => _closes++))
                {
                    return;
                }

                break;
        }

        TickSeconds(0.5);
    }

    /// <summary>
    /// The state is read afresh on each call, so TickUntil can poll it. Home needs both the picture
    /// gone and the menu canvas on, and Next needs the new level with the level end closed, so a
    /// half-done transition does not count as left.
    /// </summary>
    private bool Left(Way way, DrawingTableController next) => way switch
    {
        Way.Home or Way.LevelEndHome => !PictureOpen && Menu.menuCanvas.Enabled,
        Way.Next => PictureOpen && Current == next.dependentLevel && !Ui.levelEndPanel.IsOpen,
        Way.Settings => SettingsOpen,
        _ => _closes == 1,
    };

    /// <summary>Presses the painting screen's control of that id, as a finger would.</summary>
    private void Press(string id)
    {
        // Inactive objects are searched too, and Single throws when the id is missing or found
        // twice. The click goes straight to the button's event, so no pointer position is
        // involved.
        var control = World.Scenes.GetSceneByBuildIndex(InGameScene.Index)!.RootObjects
            .SelectMany(o => o.GetComponentsInChildren<ControlId>(includeInactive: true))
            .Single(c => c.Id == id);
        control.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Tick();
    }
}
