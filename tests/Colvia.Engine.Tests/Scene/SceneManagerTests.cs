/*
 * Checks loading and unloading of scenes by build index, with hooks and scene events written to
 * one shared list so their relative order can be compared. Asynchronous loads and unloads only
 * queue work; a Tick carries them out and completes the operation.
 */
using Colvia.Engine;
using Colvia.Testing;

namespace Colvia.Engine.Tests.Scene;

public sealed class SceneManagerTests : WorldTest
{
    private readonly List<string> _events = new();

    public SceneManagerTests()
    {
        // This probe gets no journal, so loading scene 0 adds only its loaded entry to the list.
        World.Scenes.Register(0, "start", s => Make("start-root").AddComponent<Probe>());
        World.Scenes.Register(4, "game", s => Make("game-root").AddComponent<Probe>(p => p.Journal = _events));
        World.Scenes.SceneLoaded += (s, m) => _events.Add($"loaded {s.BuildIndex} {m}");
        World.Scenes.SceneUnloaded += s => _events.Add($"unloaded {s.BuildIndex}");
    }

    [Fact]
    public void Additive_load_completes_on_a_later_frame_then_unload_destroys_its_objects()
    {
        World.Scenes.LoadSceneNow(0);
        var op = World.Scenes.LoadSceneAsync(4)!;
        op.Completed += o => _events.Add("completed " + o.Scene!.Name);
        Assert.False(op.IsDone);
        Assert.Null(World.Scenes.GetSceneByBuildIndex(4));

        Tick();
        Assert.True(op.IsDone);
        // The scene's objects are created and enabled before SceneLoaded is raised, and Completed
        // follows it. The new objects then get their first update within the same tick.
        Assert.Equal(new[] { "loaded 0 Single", "game-root:created", "game-root:enabled", "loaded 4 Additive", "completed game", "game-root:first", "game-root:update" }, _events);
        var game = World.Scenes.GetSceneByBuildIndex(4)!;
        var root = game.RootObjects.Single();
        Assert.Equal(0, World.Scenes.ActiveScene.BuildIndex);

        _events.Clear();
        var unload = World.Scenes.UnloadSceneAsync(4)!;
        Tick();
        Assert.True(unload.IsDone);
        Assert.True(root.IsDestroyed);
        Assert.Equal(new[] { "game-root:disabled", "game-root:destroyed", "unloaded 4" }, _events);
    }

    [Fact]
    public void Objects_kept_across_scenes_survive_unloads_and_moved_objects_go_with_their_scene()
    {
        World.Scenes.LoadSceneNow(0);
        World.Scenes.LoadSceneAsync(4);
        Tick();
        var kept = Make("kept");
        kept.KeepAcrossScenes();
        var moved = Make("moved");
        // The object was made in the active scene, 0. Moving it ties its life to scene 4, so it is
        // destroyed when that scene unloads.
        World.Scenes.MoveToScene(moved, World.Scenes.GetSceneByBuildIndex(4)!);

        World.Scenes.UnloadSceneAsync(4);
        Tick();
        Assert.False(kept.IsDestroyed);
        Assert.True(moved.IsDestroyed);
    }

    [Fact]
    public void Unknown_scene_is_an_error_not_a_crash()
    {
        Assert.Null(World.Scenes.LoadSceneAsync(9));
        // Scene 9 was never registered, while scene 4 is registered but not loaded. Each call
        // returns null and logs one error, which makes 2.
        Assert.Null(World.Scenes.UnloadSceneAsync(4));
        Assert.Equal(2, Errors.Count);
    }
}
