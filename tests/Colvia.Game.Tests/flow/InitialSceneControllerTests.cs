/*
 * Checks that the first scene's controller sets the frame pacing, reads the stored language and
 * asks for the resident scenes, whose builders here only note their index.
 */
using Colvia.Engine;
using Colvia.Localization;
using Colvia.SceneManagement;
using Colvia.Testing;

namespace Colvia.Game.Tests.Flow;

public sealed class InitialSceneControllerTests : WorldTest
{
    [Fact]
    public void Start_up_paces_frames_reads_the_language_and_requests_every_resident_scene_at_once()
    {
        var built = new List<int>();
        foreach (var i in InitialSceneController.ResidentScenes)
        {
            World.Scenes.Register(i, "resident " + i, s => built.Add(s.BuildIndex));
        }

        // Stored first, because the controller reads it while being created.
        World.Settings.SetString(Language.SettingsKey, "german");
        Make("start").AddComponent<InitialSceneController>();

        Assert.Equal(0, World.Application.VSyncCount);
        Assert.Equal(60, World.Application.TargetFrameRate);
        Assert.Equal("german", Language.CurrentLanguage);
        // Scenes are only requested so far; one tick then builds all five in the order below.
        Assert.Empty(built);

        Tick();

        Assert.Equal([1, 6, 2, 3, 5], built);
        Assert.All(built, i => Assert.NotNull(World.Scenes.GetSceneByBuildIndex(i)));
    }
}
