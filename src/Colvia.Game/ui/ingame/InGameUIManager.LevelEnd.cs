using Colvia.Data;
using Colvia.Engine;
using Colvia.SceneManagement;

namespace Colvia.UserInterface;

public sealed partial class InGameUIManager
{
    /// <summary>How long the level end waits for the saved thumbnail before it opens without it.</summary>
    public const float ThumbnailPatienceSeconds = 10f;

    /// <summary>Done: the picture is finished.</summary>
    public void ButtonApply()
    {
        var level = levelDataHolder.CurrentLevelData;
        if (level == null)
        {
            Log.Error("Done was pressed without a current picture.");
            return;
        }

        _timeSpentInLevel = (float)World.Time.RealTime - _timeSpentInLevel;
        EventManager.LogLevelCompletedEvent(level.LevelIndex + 1);
        EventManager.LogTimeSpentInLevelEvent(_timeSpentInLevel);
        _confettiPlaying = true;
        Block();
        resetConfirmation?.StopAsking();
        onLevelImagePaintCompleted.Broadcast(level);
        if (ParticleSpawner.Instance is { } spawner && spawner != null)
        {
            spawner.SpawnLevelEndParticle(new ParticleEvent(ConfettiEventAt, OnConfettiEnded));
        }
        else
        {
            // Nothing to wait for: the level end must not hang on confetti that never plays.
            Log.Warning("There is no particle spawner; the level end opens without confetti.");
            OnConfettiEnded();
        }
    }

    /// <summary>The confetti's event has fired.</summary>
    public void OnConfettiEnded() => _confettiPlaying = false;

    /// <summary>The picture is saved: wait for its thumbnail and the confetti, then show the level end.</summary>
    public void SetLevelEndPanel()
    {
        if (_levelEndWait is { IsRunning: true } running)
        {
            running.Stop();
        }

        _levelEndWait = StartRoutine(WaitForLevelEnd());
    }

    public void OpenLevelEndPanel()
    {
        Block();
        CloseListed(LevelEndCloseSeconds);
        _currentOpenPanels.Add(levelEndPanel);
        levelEndPanel.Open(LevelEndOpenSeconds, null);
    }

    /// <summary>Next on the level end panel: the following picture of the category, or the menu after the last.</summary>
    public void ButtonLevelEndNext() => Leave(LevelEndNext);

    private void LevelEndNext()
    {
        var level = levelDataHolder.CurrentLevelData;
        var next = level == null ? null : followingPicture?.Invoke(level);
        Block();
        CloseListed(NextCloseSeconds);
        if (next is null)
        {
            SceneLoader.Instance?.StartMenuTransition();
        }
        else
        {
            SceneLoader.Instance?.StartNextPictureTransition(next);
        }
    }

    /// <summary>Home on the level end panel: the level end slides away and the menu comes back.</summary>
    public void ButtonLevelEndHome() => Leave(() =>
    {
        Block();
        CloseListed(NextCloseSeconds);
        SceneLoader.Instance?.StartMenuTransition();
    });

    /// <summary>Home: back to the menu, nothing reported.</summary>
    public void ButtonBackMenu() => Leave(() =>
    {
        Block();
        SceneLoader.Instance?.StartMenuTransition();
    });

    // With the toddler lock on, leaving the painting screen waits for the grown-up check.
    private void Leave(Action leave) => ToddlerLock.Of(World).Leave(leave);

    /// <summary>Reset: asks first, and clears the picture on the confirming second press.</summary>
    public void ButtonReset()
    {
        if (resetConfirmation == null || resetConfirmation.Press())
        {
            onResetButtonPressed.Broadcast();
        }
    }

    public void ButtonSettings() => Leave(onSettingsButtonPressed.Broadcast);

    private IEnumerator<Wait> WaitForLevelEnd()
    {
        var level = levelDataHolder.CurrentLevelData;
        var endPanel = levelEndPanel.GetComponent<LevelEndPanel>();
        if (level == null || endPanel == null)
        {
            Log.Error("The level end cannot be shown: no current picture or no level end panel.");
            Unblock();
            yield break;
        }

        var settled = false;
        endPanel.SetLevelTemplateImage(level, () => settled = true);
        var giveUpAt = World.Time.Time + ThumbnailPatienceSeconds;
        while (_confettiPlaying)
        {
            yield return Wait.NextFrame;
        }

        // The confetti is thinning out: a slow save keeps it going, so the child never waits on a still screen.
        bool Ready() => settled || World.Time.Time >= giveUpAt;
        if (!Ready() && ParticleSpawner.Instance is { } spawner && spawner != null)
        {
            spawner.KeepLevelEndParticleUntil(() => Ready() || IsDestroyed);
        }

        while (!Ready())
        {
            yield return Wait.NextFrame;
        }

        if (!settled)
        {
            // The picture is kept either way; the panel shows the thumbnail if it still arrives.
            Log.Warning("The saved thumbnail did not arrive in time; the level end opens without it.");
        }

        OpenLevelEndPanel();
    }

    /// <summary>
    /// A save could not reach the disk: the child sees the sad face, and can press done again later. After done the
    /// level end tells it instead, with the painting as it is and its not-kept sign.
    /// </summary>
    private void SaveFailed(LevelData level)
    {
        if (_levelEndWait is { IsRunning: true } || levelEndPanel is { IsOpen: true })
        {
            return;
        }

        if (savedImageFeedbackPanel != null)
        {
            savedImageFeedbackPanel.ShowFailure();
        }
        else if (_levelEndWait is not { IsRunning: true })
        {
            Unblock();
        }
    }
}
