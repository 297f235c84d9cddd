// Scene 1, resident: the managers reached through their single instances or the channels —
// SceneLoader, GameManager, LevelManager — the one touch blocker (PointerDisablerCanvas), the audio
// manager, the settings panel and the rating prompt with its grown-up check.
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Data;
using Colvia.LevelSystem;
using Colvia.SceneManagement;
using Colvia.UserInterface;

namespace Colvia.Authoring;

internal static class ManagersScene
{
    public const int Index = 1;

    public static void Register(World world) => world.Scenes.Register(Index, "Managers", _ =>
    {
        new SceneObject("SceneLoader").AddComponent<SceneLoader>(l =>
        {
            l.onMenuTransitionStarted = Channels.Get<MenuTransitionStarted>();
            l.onMenuTransitionEnded = Channels.Get<MenuTransitionEnded>();
            l.onGameTransitionStarted = Channels.Get<GameTransitionStarted>();
            l.onGameTransitionEnded = Channels.Get<GameTransitionEnded>();
            l.onDrawingTableButtonPressed = Channels.Get<Colvia.BroadcastChannels.UIChannels.DrawingTableButtonPressed>();
        });
        new SceneObject("GameManager").AddComponent<GameManager>(m =>
        {
            m.targetFPS = 60;
            m.levelDataHolder = SharedAssets.Get<LevelDataHolder>();
            m.onMenuTransitionEnded = Channels.Get<MenuTransitionEnded>();
            m.onLevelCompleted = Channels.Get<LevelCompleted>();
        });
        new SceneObject("LevelManager").AddComponent<LevelManager>(m => m.levelDataHolder = SharedAssets.Get<LevelDataHolder>());
        PointerDisablerCanvas.Build();
        AudioObjects.Build();
        SettingsPanelView.Build(world);
        RateUsView.Build(world);
        PhotoChoiceView.Build(world);
    });
}
