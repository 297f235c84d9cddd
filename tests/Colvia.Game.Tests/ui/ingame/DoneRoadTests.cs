/*
 * Plays one picture from the game's start through the menu, painting screen, Done and level end,
 * and back home. Channel listeners and the test itself append notes to _road, and comparing that
 * list at the end checks the order of events. Each stage waits with TickUntil for a visible state
 * before the next begins, and Find fetches components from a scene once it is loaded. The pointer
 * blocker is watched throughout, as it tells whether touches are blocked.
 */
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Services;
using Colvia.Services.DeviceBridge;
using Colvia.SceneManagement;
using Colvia.Testing;
using Colvia.UserInterface;

namespace Colvia.Game.Tests.UI.InGame;

/// <summary>Done on a real picture through the real scenes: events, confetti, save, thumbnail, level end, home.</summary>
public sealed class DoneRoadTests : WorldTest
{
    private readonly List<string> _road = new();

    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Takes the first match among the scene's root objects, inactive children included. It throws
    /// if the scene is not loaded or has no such component, so callers wait for the scene first.
    /// </summary>
    private T Find<T>(int scene)
        where T : Component =>
        World.Scenes.GetSceneByBuildIndex(scene)!.RootObjects.Select(o => o.GetComponentInChildren<T>(includeInactive: true)).First(c => c is not null)!;

    private void Note(string what) => _road.Add(what);

    [Fact]
    public void Done_reports_celebrates_saves_and_opens_the_level_end_after_the_thumbnail_and_the_confetti_event()
    {
        var analytics = new RecordingAnalyticsClient();
        // Both Current values are static, so the recording ones are put in place before the game
        // boots.
        AnalyticsClient.Current = analytics;
        Activity.Current = new RecordingActivity(World.Application.PersistentDataPath, Path.Combine(Temp.Path, "pictures"));
        GameBoot.Start(World, ContentRoot);
        TickUntil(() => World.Scenes.GetSceneByBuildIndex(MenuScene.Index) is not null, maxFrames: 20000, because: "the resident scenes load");
        var menu = Find<UI_Manager>(MenuScene.Index);
        TickUntil(() => menu.menuCanvas.Enabled, maxFrames: 2000, because: "the menu is shown");
        Channels.Get<GameTransitionEnded>().RegisterListener(() => Note("picture open"));
        menu.levelHolders[0].drawingTableHolder.GetChild(0).SceneObject.GetComponent<DrawingTableController>()!.DrawingTablePlayButton();
        // The listener above writes the first note, so a count of 1 means the transition into the
        // picture has ended.
        TickUntil(() => _road.Count == 1, because: "the picture opens");
        var ui = Find<InGameUIManager>(InGameScene.Index);
        var blocker = PointerDisablerCanvas.Instance!.SceneObject;
        TickUntil(() => !blocker.ActiveSelf, because: "the bars are in");
        Assert.True(ui.mainButtonsPanel.IsOpen && ui.brushButtonsPanel.IsOpen);

        // Advances the clock before Done is pressed, so the reported time is at least 12.5
        // seconds. The range allows up to one more second for the frames already run in the
        // picture.
        Clock.Advance(12.5);
        var pressed = World.Time.Time;
        // Marks how many events were sent so far, so that Skip(before) leaves only those that came
        // with Done.
        var before = analytics.Events.Count;
        // The note's text is put together when the broadcast arrives, so it holds the events sent
        // and the blocker's state at that moment.
        Channels.Get<LevelImagePaintCompleted>().RegisterListener(() => Note(
            "paint completed, after " + string.Join(" and ", analytics.Events.Skip(before).Select(e => e.Name)) + (blocker.ActiveSelf ? ", touches blocked" : "")));
        Channels.Get<LevelCompleted>().RegisterListener(() => Note("saved"));
        var confetti = ParticleSpawner.Instance!.levelEndParticleData.ParticleHolder;
        // Saving and both broadcasts happen inside this call. No frame runs before the next note,
        // so the confetti note must follow theirs.
        ui.ButtonApply();
        Note("confetti " + (confetti.ActiveSelf ? "playing" : "off"));
        var time = analytics.Events.Single(e => e.Name == "time_spent_in_level").Parameters[1];
        Assert.InRange(time.Number!.Value, 12.5, 13.5);

        TickUntil(() => !ui.ConfettiPlaying, maxFrames: 400, because: "the confetti's event fires");
        Note("confetti event");
        // The event comes at 0.8 of the confetti's length, not at its end; the 0.05 on either side
        // allows for whole frames.
        Assert.InRange(World.Time.Time - pressed, (0.8 * CameraScene.ConfettiSeconds) - 0.05, (0.8 * CameraScene.ConfettiSeconds) + 0.05);
        Assert.False(ui.levelEndPanel.IsOpen);
        // It opens once the thumbnail has been read back too (its file is written in the background).
        var end = (LevelEndPanel)ui.levelEndPanel;
        // Either sign ends the wait, since the panel may open in the same frame in which the
        // texture arrives. The next wait then allows only two frames, so a late opening fails.
        TickUntil(() => ui.levelEndPanel.IsOpen || end.levelTumbnailImage.Texture is not null, because: "the thumbnail is read back");
        TickUntil(() => ui.levelEndPanel.IsOpen, maxFrames: 2, because: "the level end opens at the first frame after both");
        Note("level end opening" + (blocker.ActiveSelf ? ", touches blocked" : ""));
        TickUntil(() => !blocker.ActiveSelf, maxFrames: 120, because: "the entrance clip's event unblocks");
        Note("level end open");

        Assert.Equal(
            // The picture's own listener saves it inside the done broadcast, before this test's listener hears it.
            ["picture open", "saved", "paint completed, after level_completed and time_spent_in_level, touches blocked", "confetti playing",
             "confetti event", "level end opening, touches blocked", "level end open"],
            _road);
        Assert.NotNull(end.levelTumbnailImage.Texture);
        Assert.Equal(1024, end.levelTumbnailImage.Texture!.Width);
        // The button bars that were open during painting must be gone from the list, leaving the
        // level end alone.
        Assert.Equal([ui.levelEndPanel], ui.CurrentOpenPanels);
        Assert.Empty(Errors);

        // Home: the level end slides up and the menu comes back.
        ui.ButtonLevelEndHome();
        // IsOpen turns false at once, while the panel's object stays active during its slide. Only
        // after the 1.1 seconds below must it be inactive and its thumbnail let go.
        Assert.False(ui.levelEndPanel.IsOpen);
        TickUntil(() => World.Scenes.GetSceneByBuildIndex(GameScene.Index) is null, because: "the game scene goes");
        TickSeconds(1.1);
        Assert.False(end.rootRect.SceneObject.ActiveSelf);
        Assert.Null(end.levelTumbnailImage.Texture);
        Assert.False(blocker.ActiveSelf);
        Assert.True(menu.menuCanvas.Enabled);
    }
}
