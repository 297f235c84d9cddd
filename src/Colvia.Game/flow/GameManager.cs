using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Data;
using Colvia.LevelSystem;
using QumoTools.RateUs;

namespace Colvia.SceneManagement;

/// <summary>Keeps the frame pacing, counts the pictures finished in this run and asks for a rating after the first one.</summary>
public sealed class GameManager : Component
{
    public const string TotalLevelPlayedKey = "colvia-totallevelplayed";

    public int targetFPS = 60;
    public LevelDataHolder levelDataHolder = null!;
    public MenuTransitionEnded onMenuTransitionEnded = null!;
    public LevelCompleted onLevelCompleted = null!;

    /// <summary>
    /// On the first return to the menu after a finished picture. Next goes from one picture to the following one
    /// without the menu, so by then more than one may have been finished: the request still comes, once.
    /// </summary>
    public void TryShowRateUs()
    {
        if (World.Settings.GetInt(TotalLevelPlayedKey, 0) < 1)
        {
            return;
        }

        var prompt = RateUsPrompt.Current;
        if (prompt is null)
        {
            Log.Warning("GameManager: no rate-us prompt is loaded; the rating request of this run is skipped.");
        }
        else
        {
            prompt.TryShowRateUs();
        }

        onMenuTransitionEnded.RemoveListener(TryShowRateUs);
    }

    public void CheckTotalPlayedLevel() => World.Settings.SetInt(TotalLevelPlayedKey, World.Settings.GetInt(TotalLevelPlayedKey, 0) + 1);

    protected override void OnCreated()
    {
        World.Application.VSyncCount = 0;
        World.Application.TargetFrameRate = targetFPS;
        // A count left in the settings would otherwise keep the first completion from giving 1.
        World.Settings.SetInt(TotalLevelPlayedKey, 0);
    }

    protected override void OnEnabled()
    {
        onMenuTransitionEnded.RegisterListener(TryShowRateUs);
        onLevelCompleted.RegisterListener(CheckTotalPlayedLevel);
    }

    protected override void OnDisabled()
    {
        onMenuTransitionEnded.RemoveListener(TryShowRateUs);
        onLevelCompleted.RemoveListener(CheckTotalPlayedLevel);
    }
}
