/*
 * Checks what LevelManager.LoadLevel does with a level: it reports the start to analytics, stores
 * the level in the LevelDataHolder and puts a picture into the game scene. The constructor
 * registers and loads an empty game scene first, because the picture is placed there. The second
 * test covers the static Instance, which passes to the newest manager, and a level whose template
 * cannot be found.
 */
using Colvia.Data;
using Colvia.Engine;
using Colvia.LevelSystem;
using Colvia.Services;
using Colvia.Testing;

namespace Colvia.Game.Tests.Levels;

public sealed class LevelManagerTests : WorldTest
{
    private readonly PictureFixture _picture;
    private readonly RecordingAnalyticsClient _client = new();
    private readonly LevelDataHolder _current = DataAsset.Create<LevelDataHolder>();

    public LevelManagerTests()
    {
        _picture = new PictureFixture(Path.Combine(Temp.Path, "drawings"));
        AnalyticsClient.Current = _client;
        World.Scenes.Register(LevelManager.GameSceneBuildIndex, "Game", _ => { });
        World.Scenes.LoadSceneAsync(LevelManager.GameSceneBuildIndex);
        // The scene load is asynchronous and needs a tick before the scene can take objects.
        Tick();
    }

    [Fact]
    public void Loading_a_level_reports_its_number_plus_one_makes_it_current_and_puts_one_picture_in_the_game_scene()
    {
        var manager = Make("levels").AddComponent<LevelManager>(m => m.levelDataHolder = _current);
        var level = _picture.NewLevelData();
        var scene = World.Scenes.GetSceneByBuildIndex(LevelManager.GameSceneBuildIndex)!;

        manager.LoadLevel(level);

        Assert.Same(manager, LevelManager.Instance);
        // Parameter 0 is the game name, so the level number is at index 1. The text is one higher
        // than the number in the data, so 0 is sent as 1.
        Assert.Equal("1", Assert.Single(_client.Events).Parameters[1].Text);
        Assert.Same(level, _current.CurrentLevelData);
        // The picture is in the scene as soon as LoadLevel returns, before any tick.
        var picture = Assert.Single(scene.RootObjects);
        Assert.NotNull(picture.GetComponent<LevelImageHolder>());
        Tick();

        World.Scenes.UnloadSceneAsync(LevelManager.GameSceneBuildIndex);
        Tick(2);
        // The picture belongs to the game scene, so it is destroyed when that scene is unloaded.
        Assert.True(picture == null);
    }

    [Fact]
    public void A_newer_manager_replaces_the_older_and_a_level_without_template_logs_an_error()
    {
        var first = Make("first").AddComponent<LevelManager>();
        var second = Make("second").AddComponent<LevelManager>(m => m.levelDataHolder = _current);
        // Nothing is registered under this path, so the lookup of the template fails. The level
        // still becomes current, and the error names the path.
        var level = DataAsset.Create<LevelData>(l => l.levelImagePrefPath = "LevelImages/none");

        second.LoadLevel(level);

        Assert.True(first == null);
        Assert.Same(second, LevelManager.Instance);
        Assert.Same(level, _current.CurrentLevelData);
        Assert.Contains(Errors, e => e.Contains("LevelImages/none", StringComparison.Ordinal));
    }
}
