using Colvia.Core;
using Colvia.Data;
using Colvia.Engine;

namespace Colvia.LevelSystem;

/// <summary>Puts the chosen picture into the game scene.</summary>
public sealed class LevelManager : Component
{
    public const int GameSceneBuildIndex = 4;

    public LevelDataHolder? levelDataHolder;

    public static LevelManager? Instance => SingleInstance<LevelManager>.Instance;

    /// <summary>Reports the start, makes the picture current and places its template in the game scene.</summary>
    public void LoadLevel(LevelData level)
    {
        if (level == null)
        {
            Log.Error("LoadLevel needs a level.");
            return;
        }

        EventManager.LogLevelStartEvent(level.levelIndex + 1);
        levelDataHolder?.CurrentLevelData = level;
        var template = level.LevelImageTemplate;
        if (template == null)
        {
            Log.Error("Level '" + level.levelImageID + "' has no picture template at '" + level.levelImagePrefPath + "'.");
            return;
        }

        // No table of the menu shows while the picture is painted; parked before the picture is built, which may draw it.
        LevelData.ParkTableThumbnails();
        var picture = template.Instantiate();
        var gameScene = World.Scenes.GetSceneByBuildIndex(GameSceneBuildIndex);
        if (gameScene is null)
        {
            Log.Error("The game scene is not loaded; the picture stays in the current scene.");
            return;
        }

        World.Scenes.MoveToScene(picture, gameScene);
    }

    /// <summary>
    /// Registers through the same SingleInstance type that Instance reads.
    /// </summary>
    protected override void OnCreated() => SingleInstance<LevelManager>.ReplaceExisting(this);
}
