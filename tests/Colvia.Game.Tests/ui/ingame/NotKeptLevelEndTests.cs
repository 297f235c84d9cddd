/*
 * Simulates a full disk during the save that done starts, then frees it and checks that leaving
 * the picture writes what the level end had shown. The fault is injected through the static
 * AtomicFile.StepHook and switched by _full, so the hook can stay in place for the whole test. The
 * painting is compared as raw pixels: copied from the panel's texture while the disk is full, and
 * decoded from the saved file at the end.
 */
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Services;
using Colvia.Services.DeviceBridge;
using Colvia.SceneManagement;
using Colvia.Testing;
using Colvia.UserInterface;

namespace Colvia.Game.Tests.UI.InGame;

/// <summary>Done on a real picture while the disk is full: the level end never shows the painting as kept when it is not.</summary>
// The disk's fault is one hook for the whole process: the classes that set it take turns.
[Collection(nameof(AtomicFile.StepHook))]
public sealed class NotKeptLevelEndTests : WorldTest
{
    /// <summary>
    /// Volatile because the hook may read it on a background writer thread while the test thread
    /// changes it.
    /// </summary>
    private volatile bool _full;

    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public override void Dispose()
    {
        // The hook is static and would outlive this test, so it is cleared here, which also
        // happens when an assertion fails.
        AtomicFile.StepHook = null;
        base.Dispose();
    }

    [Fact]
    public void Done_on_a_full_disk_shows_the_painting_in_memory_with_its_sign_and_the_next_leave_keeps_that_painting()
    {
        AnalyticsClient.Current = new RecordingAnalyticsClient();
        Activity.Current = new RecordingActivity(World.Application.PersistentDataPath, Path.Combine(Temp.Path, "pictures"));
        GameBoot.Start(World, ContentRoot);
        TickUntil(() => World.Scenes.GetSceneByBuildIndex(MenuScene.Index) is not null, maxFrames: 20000, because: "the resident scenes load");
        var menu = Find<UI_Manager>(MenuScene.Index);
        TickUntil(() => menu.menuCanvas.Enabled, maxFrames: 2000, because: "the menu is shown");
        menu.levelHolders[0].drawingTableHolder.GetChild(0).SceneObject.GetComponent<DrawingTableController>()!.DrawingTablePlayButton();
        TickUntil(() => World.Scenes.GetSceneByBuildIndex(InGameScene.Index) is not null && PointerDisablerCanvas.Instance is { } b && !b.SceneObject.ActiveSelf, because: "the picture opens");
        var ui = Find<InGameUIManager>(InGameScene.Index);
        var level = ui.levelDataHolder.CurrentLevelData!;
        var layout = new SavedPictureLayout(World.Application.PersistentDataPath, level.levelImageID);
        AtomicFile.StepHook = step =>
        {
            // A step reads "open " followed by the path, so dropping five characters leaves the
            // path. Only this picture's own files and its record fail; other writes go through.
            if (_full && step.StartsWith("open ", StringComparison.Ordinal) && (layout.IsOwnFile(step[5..]) || step[5..] == layout.RecordPath))
            {
                throw new IOException("No space left on device");
            }
        };

        _full = true;
        ui.ButtonApply();
        var end = (LevelEndPanel)ui.levelEndPanel;
        TickUntil(() => end.IsOpen, maxFrames: 1200, because: "the level end opens");

        Assert.True(level.HasUnsavedPainting);
        Assert.True(end.notKeptBadge!.IsShown);
        // Not kept is told by the badge alone; the sad face overlay must not come up as well.
        Assert.False(end.savedImageFeedbackPanel.IsShowingFailure);
        var shown = end.levelTumbnailImage.Texture as Colvia.Engine.Graphics.Texture;
        Assert.True(shown is { IsReadable: true, Width: 1024 });
        // Copied now, because leaving the picture may destroy the texture before the comparison.
        var shownPixels = shown!.RawData.ToArray();
        // The failed save must not leave a folder whose name starts with "save" behind.
        Assert.Empty(Directory.EnumerateDirectories(World.Application.PersistentDataPath, "save*", SearchOption.AllDirectories));

        // Freed before next is pressed, so the save made on leaving is the one that succeeds.
        _full = false;
        ui.ButtonLevelEndNext();
        // The scene can be gone while the save is still running, so both are waited for before the
        // file is read.
        TickUntil(() => World.Scenes.GetSceneByBuildIndex(GameScene.Index) is null && !level.IsSaving, maxFrames: 2000, because: "the picture is left and saved");

        Assert.False(level.HasUnsavedPainting);
        Assert.True(File.Exists(level.LevelTumbnailPath));
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(level.LevelTumbnailPath!), out _, out _, out var saved));
        Assert.Equal(shownPixels, saved);
    }

    private T Find<T>(int scene)
        where T : Component =>
        World.Scenes.GetSceneByBuildIndex(scene)!.RootObjects.Select(o => o.GetComponentInChildren<T>(includeInactive: true)).First(c => c is not null)!;
}
