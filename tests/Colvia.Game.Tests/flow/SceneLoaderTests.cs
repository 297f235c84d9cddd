/*
 * Tests SceneLoader's transition calls and its loading and unloading of the game scene, in a world
 * whose scenes are small stand-alone builders. Transition calls are judged by the blocker's state
 * at the moment a channel broadcasts, and scene requests by when, how often and in what order
 * their callbacks run. Loads and unloads finish on a tick, so the tests look both before and after
 * one. A second class leaves the game scene unregistered to reach the failing request.
 */
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.SceneManagement;
using Colvia.Testing;

namespace Colvia.Game.Tests.Flow;

public sealed class SceneLoaderTests : WorldTest
{
    private readonly SceneObject _blocker;
    private readonly SceneLoader _loader;
    private readonly List<string> _journal = new();

    public SceneLoaderTests()
    {
        _blocker = TestScenes.MakeTouchBlocker();
        _loader = Make("loader").AddComponent<SceneLoader>(l =>
        {
            l.onGameTransitionStarted = Channels.Get<GameTransitionStarted>();
            l.onGameTransitionEnded = Channels.Get<GameTransitionEnded>();
            l.onMenuTransitionStarted = Channels.Get<MenuTransitionStarted>();
            l.onMenuTransitionEnded = Channels.Get<MenuTransitionEnded>();
        });
        World.Scenes.Register(SceneLoader.GameSceneIndex, "Game", _ => Make("picture"));
        // An empty scene with another index, loaded later to show that a finished request no
        // longer reacts to scene events.
        World.Scenes.Register(7, "Other", _ => { });
    }

    public static TheoryData<string, bool> Transitions => new()
    {
        { nameof(SceneLoader.StartGameTransition), true },
        { nameof(SceneLoader.EndGameTransition), false },
        { nameof(SceneLoader.StartMenuTransition), true },
        { nameof(SceneLoader.EndMenuTransition), false },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Each_transition_call_sets_the_touch_blocker_before_it_broadcasts(string call, bool blocked)
    {
        // Starts from the opposite state, so the call itself has to change the blocker. For
        // StartGameTransition, which must block, it begins inactive.
        _blocker.SetActive(!blocked);
        var seen = new List<bool>();
        void Record() => seen.Add(_blocker.ActiveSelf);
        Channels.Get<GameTransitionStarted>().RegisterListener(Record);
        Channels.Get<GameTransitionEnded>().RegisterListener(Record);
        Channels.Get<MenuTransitionStarted>().RegisterListener(Record);
        Channels.Get<MenuTransitionEnded>().RegisterListener(Record);

        // The theory data carries method names, so the method is found by reflection; it has to be
        // public and take no arguments.
        typeof(SceneLoader).GetMethod(call)!.Invoke(_loader, null);

        // One recorder listens on all four channels, so a single entry shows that exactly one
        // broadcast went out, after the blocker was set.
        Assert.Equal([blocked], seen);
    }

    [Fact]
    public void Loading_calls_back_once_on_a_later_frame_and_leaves_no_subscription()
    {
        var calls = 0;
        _loader.LoadGameScene(() => calls++);
        Assert.Equal(0, calls);

        Tick();
        Assert.Equal(1, calls);
        Assert.NotNull(World.Scenes.GetSceneByBuildIndex(SceneLoader.GameSceneIndex));

        // A callback still subscribed to scene loading would run again here and raise the count to
        // 2.
        World.Scenes.LoadSceneAsync(7);
        Tick();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_second_request_replaces_the_pending_callback()
    {
        _loader.LoadGameScene(() => _journal.Add("first"));
        _loader.LoadGameScene(() => _journal.Add("second"));

        Tick();

        Assert.Equal(["second"], _journal);
    }

    [Fact]
    public void Unloading_calls_back_after_the_scene_is_gone()
    {
        _loader.LoadGameScene(null);
        Tick();
        // Registered after the load and before the request, so the journal shows the unload event
        // first and the callback second.
        World.Scenes.SceneUnloaded += s => _journal.Add("unloaded " + s.BuildIndex);

        _loader.UnloadGameScene(() => _journal.Add("callback, loaded: " + (World.Scenes.GetSceneByBuildIndex(4) is not null)));
        Assert.Empty(_journal);
        Tick();

        Assert.Equal(["unloaded 4", "callback, loaded: False"], _journal);
        // Another scene event must not add a third entry to the two already there.
        World.Scenes.LoadSceneAsync(7);
        Tick();
        Assert.Equal(2, _journal.Count);
    }

    [Fact]
    public void Unloading_when_no_game_scene_is_loaded_still_calls_back()
    {
        var calls = 0;

        _loader.UnloadGameScene(() => calls++);

        // No tick comes before this check: with nothing to unload, the callback runs inside the
        // call.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_newer_loader_replaces_the_older_one()
    {
        var newer = Make("newer").AddComponent<SceneLoader>();

        Assert.Same(newer, SceneLoader.Instance);
        Assert.True(_loader.SceneObject.IsDestroyed);
    }
}

/// <summary>
/// Registers no game scene, unlike the constructor of the class above, so the load request itself
/// fails.
/// </summary>
public sealed class SceneLoaderWithoutGameSceneTests : WorldTest
{
    [Fact]
    public void A_game_scene_that_can_not_be_requested_gives_the_touches_back_and_says_so()
    {
        var blocker = TestScenes.MakeTouchBlocker();
        var loader = Make("loader").AddComponent<SceneLoader>();
        // Simulates touches blocked by a transition under way, so that their release can be seen.
        blocker.SetActive(true);
        var calls = 0;

        loader.LoadGameScene(() => calls++);
        Tick(3);

        Assert.False(blocker.ActiveSelf);
        Assert.Equal(0, calls);
        Assert.Contains(Errors, e => e.Contains("SceneLoader: the game scene", StringComparison.Ordinal));
    }
}
