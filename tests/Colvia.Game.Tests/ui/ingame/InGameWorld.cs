/*
 * Sets up the painting screen for the test classes derived from it, with a real scene and painter
 * but a recording device and analytics client. The constructor registers content and services,
 * creates the blocker, painter and level, and loads the scene last, so that all of these exist
 * when the scene starts. Derived tests call OpenPicture to get past the entrance and Settle after
 * anything that animates.
 */
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Localization;
using Colvia.PaintSystem;
using Colvia.Services;
using Colvia.Services.DeviceBridge;
using Colvia.Testing;
using Colvia.UserInterface;
using QumoTools.InputSystems.DragAndClickReceiver;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.UI.InGame;

/// <summary>The real painting-screen scene over the real painter, with a made-up picture and a recording device.</summary>
public abstract class InGameWorld : WorldTest
{
    protected static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    protected InGameWorld()
    {
        Icons.Register(World, ContentRoot);
        World.Resources.Register(Language.ContentPath, () => LanguageContentFile.Load(
            Path.Combine(ContentRoot, "localization", "LanguageContent.json"),
            icon => SvgImages.LoadSprite(Path.Combine(ContentRoot, icon), 32)));
        Language.Init();
        Analytics = new RecordingAnalyticsClient();
        AnalyticsClient.Current = Analytics;
        // Just a path at this point; a test can put a file there or check that no folder was made.
        Pictures = Path.Combine(Temp.Path, "pictures");
        Device = new RecordingActivity(World.Application.PersistentDataPath, Pictures);
        Activity.Current = Device;
        Blocker = PointerDisablerCanvas.Build().SceneObject;
        Painter = new SceneObject("TexturePainter").AddComponent<Colvia.PaintSystem.TexturePainter>(p =>
        {
            p.currentPaintModule = PaintTools.Line();
            // The painter gets the same channel objects that the tests reach through Channels.Get,
            // so a broadcast from either side arrives at the other.
            p.onActivePaintModuleDemanded = Channels.Get<ActivePaintModuleDemanded>();
            p.onSwitchActivePaintModuleDemanded = Channels.Get<SwitchActivePaintModuleDemanded>();
        });
        Level = DataAsset.Create<LevelData>(l =>
        {
            l.Name = "test-picture";
            l.levelImageID = "test-picture";
            l.levelIndex = 4;
            l.dataStorer = DataAsset.Create<DataStorer>();
        });
        // Set before the scene loads, so its objects find this level as the current one.
        SharedAssets.Get<LevelDataHolder>().CurrentLevelData = Level;
        InGameScene.Register(World, ContentRoot);
        World.Scenes.LoadSceneAsync(InGameScene.Index);
        // One frame completes the load; the lookup below throws if the scene is not there yet.
        Tick();
        Ui = World.Scenes.GetSceneByBuildIndex(InGameScene.Index)!.RootObjects.Select(o => o.GetComponent<InGameUIManager>()).First(m => m is not null)!;
    }

    protected InGameUIManager Ui { get; }

    protected Colvia.PaintSystem.TexturePainter Painter { get; }

    protected LevelData Level { get; }

    protected SceneObject Blocker { get; }

    protected RecordingAnalyticsClient Analytics { get; }

    protected RecordingActivity Device { get; }

    protected string Pictures { get; }

    protected bool Blocked => Blocker.ActiveSelf;

    /// <summary>
    /// Read from the painter at each call, so it follows every switch of tool.
    /// </summary>
    protected TexturePaintModule? Tool => Painter.currentPaintModule;

    /// <summary>The picture is open: the game transition has ended and the bars are in.</summary>
    protected void OpenPicture()
    {
        Channels.Get<GameTransitionEnded>().Broadcast();
        // Outlasts the entrance of the bars, which is over by 0.55 s.
        TickSeconds(0.6);
    }

    /// <summary>Runs frames until the blocker lets touches through again (panel animations are over).</summary>
    protected void Settle() => TickUntil(() => !Blocked, because: "the panels' animations end");
}
