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

/// <summary>The real game booted headless: the menu, opening a table's picture, done, and the level end.</summary>
public abstract class GameRoad : WorldTest
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    protected UI_Manager Menu { get; private set; } = null!;

    protected InGameUIManager Ui => Find<InGameUIManager>(InGameScene.Index);

    protected SceneObject Blocker => PointerDisablerCanvas.Instance!.SceneObject;

    protected bool PictureOpen => World.Scenes.GetSceneByBuildIndex(GameScene.Index) is not null;

    protected LevelData? Current => SharedAssets.Get<LevelDataHolder>().CurrentLevelData;

    protected T Find<T>(int scene)
        where T : Component =>
        World.Scenes.GetSceneByBuildIndex(scene)!.RootObjects.Select(o => o.GetComponentInChildren<T>(includeInactive: true)).First(c => c is not null)!;

    /// <summary>Boots the game and waits for its menu.</summary>
    protected void Boot()
    {
        AnalyticsClient.Current = new RecordingAnalyticsClient();
        Activity.Current = new RecordingActivity(World.Application.PersistentDataPath, Path.Combine(Temp.Path, "pictures"));
        GameBoot.Start(World, ContentRoot);
        TickUntil(() => World.Scenes.GetSceneByBuildIndex(MenuScene.Index) is not null, maxFrames: 20000, because: "the resident scenes load");
        Menu = Find<UI_Manager>(MenuScene.Index);
        TickUntil(() => Menu.menuCanvas.Enabled, maxFrames: 2000, because: "the menu is shown");
    }

    /// <summary>The drawing tables of a category page, in the menu's order.</summary>
    protected DrawingTableController[] Tables(int category)
    {
        var grid = Menu.levelHolders[category].drawingTableHolder;
        return Enumerable.Range(0, grid.ChildCount).Select(i => grid.GetChild(i).SceneObject.GetComponent<DrawingTableController>()!).ToArray();
    }

    /// <summary>Presses a table and waits until its picture is open and touches are free.</summary>
    protected void Open(DrawingTableController table)
    {
        table.DrawingTablePlayButton();
        WaitForPicture(table.dependentLevel!);
    }

    protected void WaitForPicture(LevelData level)
    {
        TickUntil(() => PictureOpen && Current == level && Ui.mainButtonsPanel.IsOpen && !Blocker.ActiveSelf, maxFrames: 2000, because: "picture '" + level.Name + "' opens");
    }

    /// <summary>Presses done and waits until the level end is open and touches are free.</summary>
    protected void Finish()
    {
        Ui.ButtonApply();
        TickUntil(() => Ui.levelEndPanel.IsOpen && !Blocker.ActiveSelf, maxFrames: 2000, because: "the level end opens");
    }

    /// <summary>Waits until the menu is back, touches free.</summary>
    protected void WaitForMenu() =>
        TickUntil(() => !PictureOpen && Menu.menuCanvas.Enabled && !Blocker.ActiveSelf, maxFrames: 2000, because: "the menu comes back");
}
