// Scene 0, the start scene: InitialSceneController, which starts the language, the analytics client
// and the resident scenes. Nothing else lives here.
using Colvia.Engine;
using Colvia.SceneManagement;

namespace Colvia.Authoring;

internal static class StartScene
{
    public const int Index = 0;

    public static void Register(World world) => world.Scenes.Register(Index, "Start", _ =>
        new SceneObject("InitialSceneController").AddComponent<InitialSceneController>(c =>
        {
            c.analytics = Colvia.Services.AnalyticsClient.Of(world);
            c.pushMessaging = PushMessaging.Of(world);
        }));
}
