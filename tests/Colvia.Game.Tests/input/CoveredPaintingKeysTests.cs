/*
 * Opens a real picture and checks that undo, redo, zoom, pan and view reset stop working while a
 * panel lies over it. The test first shows that strokes, undo and zoom do reach the uncovered
 * picture, so that a lack of effect later means something. It then opens one of three panels,
 * repeats the input and compares the history and camera with what they were. The shared
 * PaintingCover is what reports whether the picture is covered.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Engine.Input;
using Colvia.Engine.UI;
using Colvia.LevelSystem;
using Colvia.SceneManagement;
using Colvia.Testing;
using Colvia.UserInterface;
using QumoTools.InputSystems.DragAndClickReceiver;
using QumoTools.QumoUI.SettingsPanel;
using QumoTools.RateUs;

namespace Colvia.Game.Tests.Input;

/// <summary>The keys and the wheel on a real open picture, with and without a panel over it.</summary>
public sealed class CoveredPaintingKeysTests : WorldTest
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    private static EventSystem Events => EventSystem.Current;

    private KeyCommands Keys => KeyCommands.Of(World);

    private T Find<T>(int scene)
        where T : Component =>
        World.Scenes.GetSceneByBuildIndex(scene)!.RootObjects.Select(o => o.GetComponentInChildren<T>(includeInactive: true)).First(c => c is not null)!;

    /// <summary>
    /// Holds the keys for 0.3 s, long enough for those that act while held, then lets them go and
    /// runs a frame so that the next press counts as new. One Press of undo takes back just one
    /// stroke.
    /// </summary>
    private void Press(params KeyCommand[] held)
    {
        Keys.Feed(held);
        TickSeconds(0.3);
        Keys.Feed([]);
        Tick();
    }

    /// <summary>
    /// Drags 60 pixels to the right in four steps of 15, with a frame before each, then waits 0.6 s
    /// after the release for the stroke to be finished.
    /// </summary>
    private void Stroke(Vector2 from)
    {
        Events.PointerDown(-1, from);
        for (var i = 1; i <= 4; i++)
        {
            Tick();
            Events.PointerMove(-1, from + new Vector2(i * 15, 0));
        }

        Events.PointerUp(-1, from + new Vector2(60, 0));
        TickSeconds(0.6);
    }

    public static TheoryData<string> Panels => new() { "level end", "settings", "grown-ups' check" };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Undo_redo_and_the_view_keys_leave_the_picture_alone_while_a_panel_covers_it(string panel)
    {
        GameBoot.Start(World, ContentRoot);
        TickUntil(() => World.Scenes.GetSceneByBuildIndex(MenuScene.Index) is not null, maxFrames: 20000, because: "the resident scenes load");
        var menu = Find<UI_Manager>(MenuScene.Index);
        TickUntil(() => menu.menuCanvas.Enabled, maxFrames: 2000, because: "the menu is shown");
        var open = false;
        Channels.Get<GameTransitionEnded>().RegisterListener(() => open = true);
        menu.levelHolders[0].drawingTableHolder.GetChild(0).SceneObject.GetComponent<DrawingTableController>()!.DrawingTablePlayButton();
        TickUntil(() => open, because: "the picture opens");
        var blocker = PointerDisablerCanvas.Instance!.SceneObject;
        TickUntil(() => !blocker.ActiveSelf, because: "the bars are in");
        var picture = Find<LevelImageHolder>(GameScene.Index);
        var zoom = CameraZoom.Instance!;
        var camera = zoom.Transform;
        // The centre of the area that receives drags, so strokes and zoom start on the picture and
        // not on the bars.
        var middle = ((RectTransform)DragAndClickInputReceiver.Instance!.Transform).WorldRect.Center;

        // Uncovered, the keys and the wheel reach the picture.
        Stroke(middle - new Vector2(100, 0));
        // The first stroke spans -100 to -40 from the middle and this one 40 to 100, so they stay
        // apart and count as two steps.
        Stroke(middle + new Vector2(40, 0));
        Assert.Equal(2, picture.History.UndoCount);
        // Leaves one step to undo and one to redo, so both keys have something to act on when the
        // panel is open.
        Press(KeyCommand.Undo);
        Assert.Equal((1, 1), (picture.History.UndoCount, picture.History.RedoCount));
        // Zooming in first moves the view away from its resting state, so a reset that got through
        // would show.
        ViewInput.Of(World).Zoom(middle, 2f);
        Assert.Equal(2f, zoom.Zoom, 3);
        var shown = camera.Position;
        Assert.False(SharedAssets.Get<PaintingCover>().Covered);

        switch (panel)
        {
            case "level end":
                var ui = Find<InGameUIManager>(InGameScene.Index);
                ui.OpenLevelEndPanel();
                // Waits until the touch blocker is gone, so that it is the cover and not the
                // blocker that holds the input back.
                TickUntil(() => !blocker.ActiveSelf, because: "the level end is in");
                break;
            case "settings":
                Find<SettingsPanel>(ManagersScene.Index).ActivateSettingsPanel();
                // Gives the opening animation time to finish; the panel's close button is usable
                // after this long.
                TickSeconds(0.6);
                break;
            default:
                Find<ParentalGate>(ManagersScene.Index).Ask(() => { });
                TickSeconds(0.4);
                break;
        }

        Assert.True(SharedAssets.Get<PaintingCover>().Covered);
        Press(KeyCommand.Undo);
        Press(KeyCommand.Redo);
        Press(KeyCommand.PanLeft, KeyCommand.PanUp);
        Press(KeyCommand.ResetView);
        // The wheel and drag input goes through ViewInput instead of the keys, so it needs its own
        // check against the cover.
        ViewInput.Of(World).Zoom(middle, 2f);
        ViewInput.Of(World).Pan(new Vector2(50, 50));
        Assert.Equal((1, 1), (picture.History.UndoCount, picture.History.RedoCount));
        Assert.Equal(2f, zoom.Zoom, 3);
        // The position must match exactly, since input that is ignored leaves no rounding behind.
        Assert.Equal(shown, camera.Position);
        Assert.Empty(Errors);
    }
}
