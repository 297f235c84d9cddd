using Colvia.BroadcastChannels.SceneTransition;
using Colvia.BroadcastChannels.UIChannels;
using Colvia.Core;
using Colvia.Data;
using Colvia.Engine;

namespace Colvia.SceneManagement;

/// <summary>
/// Loads and unloads the game scene next to the resident ones and marks the two transitions (menu to game,
/// game to menu) on their channels, with touches blocked from each start to its end. Leaving a picture for
/// the next one goes the same way out, but at its end opens that picture instead of giving the menu back.
/// </summary>
public sealed class SceneLoader : Component
{
    public const int GameSceneIndex = 4;

    public MenuTransitionStarted onMenuTransitionStarted = null!;
    public MenuTransitionEnded onMenuTransitionEnded = null!;
    public GameTransitionStarted onGameTransitionStarted = null!;
    public GameTransitionEnded onGameTransitionEnded = null!;

    /// <summary>Where a picture is asked for, as a table's press asks: the way to the next picture ends there.</summary>
    public DrawingTableButtonPressed? onDrawingTableButtonPressed;

    // One pending completion, shared by loading and unloading: a second request replaces the first's.
    private Action? _callback;

    public static SceneLoader? Instance => SingleInstance<SceneLoader>.Instance;

    /// <summary>The picture the way out of the current one leads to, while it is on its way; null on the way to the menu.</summary>
    public LevelData? NextPicture { get; private set; }

    public void StartGameTransition()
    {
        TouchBlocking.Set(true, nameof(SceneLoader));
        onGameTransitionStarted.Broadcast();
    }

    public void EndGameTransition()
    {
        TouchBlocking.Set(false, nameof(SceneLoader));
        onGameTransitionEnded.Broadcast();
    }

    public void StartMenuTransition()
    {
        TouchBlocking.Set(true, nameof(SceneLoader));
        onMenuTransitionStarted.Broadcast();
    }

    /// <summary>
    /// Leaves the picture as the way to the menu does (everything that tidies up on leaving hears it), then opens
    /// <paramref name="next"/>: the menu does not come back in between, so nothing waiting for it runs.
    /// </summary>
    public void StartNextPictureTransition(LevelData next)
    {
        NextPicture = next;
        StartMenuTransition();
    }

    public void EndMenuTransition()
    {
        TouchBlocking.Set(false, nameof(SceneLoader));
        if (NextPicture is { } next)
        {
            NextPicture = null;
            if (onDrawingTableButtonPressed is { } open)
            {
                // The picture's opening blocks touches again at once, in this call.
                open.Broadcast(next);
                return;
            }

            Log.Warning("SceneLoader: there is no way to open the next picture; the menu stays.");
        }

        onMenuTransitionEnded.Broadcast();
    }

    public void LoadGameScene(Action? onGameSceneLoaded)
    {
        _callback = onGameSceneLoaded;
        World.Scenes.SceneLoaded += GameSceneLoadedCallback;
        if (World.Scenes.LoadSceneAsync(GameSceneIndex, LoadSceneMode.Additive) is null)
        {
            // No picture will open: give the touches back, or the menu stays frozen.
            World.Scenes.SceneLoaded -= GameSceneLoadedCallback;
            _callback = null;
            Log.Error($"SceneLoader: the game scene ({GameSceneIndex}) can not be loaded; the picture is not opened.");
            TouchBlocking.Set(false, nameof(SceneLoader));
        }
    }

    public void UnloadGameScene(Action? onGameSceneUnloaded)
    {
        _callback = onGameSceneUnloaded;
        World.Scenes.SceneUnloaded += GameSceneUnloadedCallback;
        if (World.Scenes.UnloadSceneAsync(GameSceneIndex) is null)
        {
            // Nothing to unload: finish now, so the menu transition still ends and touches come back.
            GameSceneUnloadedCallback(null);
        }
    }

    public void GameSceneLoadedCallback(Scene scene, LoadSceneMode mode)
    {
        World.Scenes.SceneLoaded -= GameSceneLoadedCallback;
        TakeCallback()?.Invoke();
    }

    public void GameSceneUnloadedCallback(Scene? scene)
    {
        World.Scenes.SceneUnloaded -= GameSceneUnloadedCallback;
        World.ReleaseUnusedMemory();
        TakeCallback()?.Invoke();
    }

    protected override void OnCreated() => SingleInstance<SceneLoader>.ReplaceExisting(this);

    protected override void OnDestroyed()
    {
        World.Scenes.SceneLoaded -= GameSceneLoadedCallback;
        World.Scenes.SceneUnloaded -= GameSceneUnloadedCallback;
    }


    private Action? TakeCallback()
    {
        var callback = _callback;
        _callback = null;
        return callback;
    }
}
