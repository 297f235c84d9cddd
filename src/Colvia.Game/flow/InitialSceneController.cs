using Colvia.Engine;
using Colvia.Localization;

namespace Colvia.SceneManagement;

/// <summary>The start scene's controller: frame pacing, the language, the analytics client, then the resident scenes.</summary>
public sealed class InitialSceneController : Component
{
    /// <summary>The resident scenes, in the order they are requested.</summary>
    public static IReadOnlyList<int> ResidentScenes { get; } = [1, 6, 2, 3, 5];

    /// <summary>The analytics client started here.</summary>
    [Wired]
    public Colvia.Services.IAnalyticsClient? analytics;

    /// <summary>The push messages the started client listens for.</summary>
    [Wired]
    public PushMessaging? pushMessaging;

    protected override void OnCreated()
    {
        World.Application.VSyncCount = 0;
        World.Application.TargetFrameRate = 60;
        Language.Init();
        // Nothing waits for the check: what follows it only logs and listens.
        if (pushMessaging is not null)
        {
            _ = AnalyticsStartUp.Start(World, analytics, pushMessaging);
        }
        foreach (var index in ResidentScenes)
        {
            World.Scenes.LoadSceneAsync(index, LoadSceneMode.Additive);
        }
    }
}
