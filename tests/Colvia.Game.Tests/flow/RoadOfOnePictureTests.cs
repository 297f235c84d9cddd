/*
 * Boots the game with its real content and walks one picture through it, driving time by ticks and
 * reading progress from a journal of the four transition broadcasts. Channel listeners append to
 * the journal, so its length tells the test how far the flow has come: 2 after the first picture
 * has opened, 4 after the return to the menu, 6 after the second picture. Between those marks it
 * checks the touch blocker, the menu canvas and the render target shared by the camera and the
 * view canvas. The stages build on each other, so their order can't be changed freely.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.LevelSystem;
using Colvia.SceneManagement;
using Colvia.Testing;
using Colvia.UserInterface;

namespace Colvia.Game.Tests.Flow;

/// <summary>One picture through the real scenes: start-up, the menu, a table's play button, the game and back.</summary>
public sealed class RoadOfOnePictureTests : WorldTest
{
    private readonly List<string> _journal = new();

    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Searches the subtree of each root object, inactive objects included, and takes the first
    /// match. The scene has to be loaded and contain a T, otherwise the lookup throws instead of
    /// returning null.
    /// </summary>
    private T Find<T>(int scene)
        where T : class =>
        World.Scenes.GetSceneByBuildIndex(scene)!.RootObjects.Select(o => o.GetComponentInChildren<T>(includeInactive: true)).First(c => c is not null)!;

    /// <summary>
    /// The world time in the entry helps to read a failed run. The final order check cuts the entry
    /// at " at ", so a name must not contain that text.
    /// </summary>
    private void Journal<T>(string name)
        where T : Velkin.BroadcastingSystem.BroadcastChannel, new() =>
        Channels.Get<T>().RegisterListener(() => _journal.Add($"{name} at {World.Time.Time:0.00}s"));

    /// <summary>
    /// Presses and releases at the middle of the target's rectangle, found from two opposite
    /// corners: (100, 40) and (300, 100) give (200, 70). The ticks let the world process the press
    /// before the release, and the release before the caller goes on.
    /// </summary>
    private void Click(Component target)
    {
        var rect = (RectTransform)target.Transform;
        var corners = rect.GetWorldCorners();
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        var events = Colvia.Engine.Input.EventSystem.Current;
        events.PointerDown(-1, centre);
        Tick();
        events.PointerUp(-1, centre);
        Tick();
    }

    [Fact]
    public void A_picture_goes_from_the_menu_into_the_game_and_back()
    {
        GameBoot.Start(World, ContentRoot);
        Journal<GameTransitionStarted>("game transition started");
        Journal<GameTransitionEnded>("game transition ended");
        Journal<MenuTransitionStarted>("menu transition started");
        Journal<MenuTransitionEnded>("menu transition ended");

        // Start-up: the menu appears only once every table has its thumbnail.
        // The pictures are prepared on background threads first: wait for them by time, not by a few frames.
        TickUntil(() => World.Scenes.GetSceneByBuildIndex(MenuScene.Index) is not null, maxFrames: 20000, because: "the pictures are prepared and the resident scenes load");
        var menu = Find<UI_Manager>(MenuScene.Index);
        TickUntil(() =>
        {
            var (ready, total) = menu.TablesLoaded;
            // Checked on each poll, so a menu that shows up early fails at that very frame, with
            // the counts in the message.
            Assert.True(!menu.menuCanvas.Enabled || ready == total, $"menu shown with {ready} of {total} thumbnails");
            return menu.menuCanvas.Enabled;
        });
        Assert.True(menu.TablesLoaded.Total >= 24);
        Assert.True(menu.menuPanel.IsOpen);
        var blocker = PointerDisablerCanvas.Instance!.SceneObject;
        Assert.False(blocker.ActiveSelf);
        Assert.NotNull(SceneLoader.Instance);
        Assert.NotNull(LevelManager.Instance);
        Assert.NotNull(CameraController.Instance);
        Assert.False(ParticleSpawner.Instance!.levelEndParticleData.ParticleHolder.ActiveSelf);
        Assert.Equal("english", Colvia.Localization.Language.CurrentLanguage);

        // A category, then a table's play button.
        Click(Find<ModHolder>(MenuScene.Index).modButton);
        // Opening a category blocks touches at once; they must be free again before the table's
        // button is clicked, which is why the test waits 1.1 s.
        Assert.True(blocker.ActiveSelf);
        TickSeconds(1.1);
        Assert.False(blocker.ActiveSelf);
        var table = menu.levelHolders[0].drawingTableHolder.GetChild(0).SceneObject.GetComponent<DrawingTableController>()!;
        Click(table.tablePlayButton);

        // The game scene is loaded with the picture and the camera's view slides in.
        TickUntil(() => _journal.Count == 1, because: "the game transition starts");
        var game = World.Scenes.GetSceneByBuildIndex(GameScene.Index);
        Assert.NotNull(game);
        Assert.Contains(game!.RootObjects, o => o.GetComponent<LevelImageHolder>() is not null);
        var canvas = Find<CameraRenderCanvasConroller>(RenderCanvasScene.Index);
        var camera = CameraController.Instance!.MainCam!;
        Assert.Same(canvas.CanvasRenderTarget, camera.TargetTexture);
        Assert.True(blocker.ActiveSelf);
        Assert.True(canvas.rootPanel.AnchoredPosition.Y > 0);
        // Taken when the start of the transition has just been seen, so the difference below
        // measures the slide alone: about one second, with some room above for whole frames.
        var started = World.Time.Time;
        TickUntil(() => _journal.Count == 2, because: "the slide ends");
        Assert.InRange(World.Time.Time - started, 0.99, 1.1);
        Assert.Equal(Vector2.Zero, canvas.rootPanel.AnchoredPosition);
        Assert.False(menu.menuCanvas.Enabled);

        // The painting screen's buttons fly in, with touches blocked until they are there.
        Assert.True(blocker.ActiveSelf);
        TickSeconds(0.55);
        Assert.False(blocker.ActiveSelf);

        // Back to the menu: the scene goes, the camera gets its own target back, then the transition ends.
        var atEnd = new List<string>();
        // Captures the state inside the broadcast itself. Reading it after the wait would not show
        // whether the scene was already gone and the camera released when listeners were told.
        Channels.Get<MenuTransitionEnded>().RegisterListener(() => atEnd.Add(
            $"game scene loaded: {World.Scenes.GetSceneByBuildIndex(GameScene.Index) is not null}, camera target: {camera.TargetTexture?.Name ?? "own"}"));
        // Has to be kept before the transition, because the canvas no longer holds the target
        // afterwards and its destruction could not be checked.
        var first = canvas.CanvasRenderTarget!;
        SceneLoader.Instance!.StartMenuTransition();
        // No tick has run since the call, so the menu canvas must be switched on synchronously,
        // ahead of the end of the transition.
        Assert.True(menu.menuCanvas.Enabled);
        TickUntil(() => _journal.Count == 4, because: "the menu transition ends");
        Assert.Equal(["game scene loaded: False, camera target: own"], atEnd);
        Assert.False(blocker.ActiveSelf);
        Assert.True(menu.menuPanel.IsOpen);
        Assert.Empty(Errors);
        Assert.Equal(
            ["game transition started", "game transition ended", "menu transition started", "menu transition ended"],
            _journal.Select(j => j[..j.IndexOf(" at ", StringComparison.Ordinal)]));

        // The menu holds no view target: the first one went with the picture, and the second picture gets its own.
        Assert.True(first.IsDestroyed);
        Assert.Null(canvas.CanvasRenderTarget);
        Assert.Null(canvas.cameraRTRendererImage.Texture);
        var second = menu.levelHolders[2].drawingTableHolder.GetChild(1).SceneObject.GetComponent<DrawingTableController>()!;
        // Calls the button's handler directly, so this second opening does not depend on the table
        // being visible or under a pointer.
        second.DrawingTablePlayButton();
        // Four entries exist by now; the second picture adds a start and an end, which makes six.
        TickUntil(() => _journal.Count == 6, because: "the second picture is shown");
        var target = canvas.CanvasRenderTarget;
        Assert.NotNull(target);
        Assert.False(target!.IsDestroyed);
        Assert.Equal((World.Screen.Width, World.Screen.Height), (target.Width, target.Height));
        Assert.Same(target, camera.TargetTexture);
        Assert.Same(target, canvas.cameraRTRendererImage.Texture);
        Assert.Same(second.dependentLevel, SharedAssets.Get<Colvia.Data.LevelDataHolder>().CurrentLevelData);
    }
}
