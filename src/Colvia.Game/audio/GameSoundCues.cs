using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using QumoTools.TexturePaintSystem.Core;

namespace QumoTools.AudioManagement;

/// <summary>
/// The sounds that answer what happens in the game rather than a button: the confetti pop and the happy
/// jingle when a picture is done, and a soft swish while a stroke lasts.
/// </summary>
public sealed class GameSoundCues : Component
{
    /// <summary>The jingle follows the pop once the confetti is flying.</summary>
    public const float JingleDelay = 0.35f;

    public LevelImagePaintCompleted onLevelImagePaintCompleted = null!;
    public PaintStarted onPaintStarted = null!;
    public PaintEnded onPaintEnded = null!;
    public CustomAudioClip? pop;
    public CustomAudioClip? jingle;
    public CustomAudioClip? brush;

    public void PlayLevelEnd()
    {
        pop?.Play();
        jingle?.Play(JingleDelay);
    }

    public void StartBrush()
    {
        if (brush is { ActiveSources.Count: 0 })
        {
            brush.Play();
        }
    }

    public void StopBrush() => brush?.Stop();

    protected override void OnEnabled()
    {
        onLevelImagePaintCompleted.RegisterListener(PlayLevelEnd);
        onPaintStarted.RegisterListener(StartBrush);
        onPaintEnded.RegisterListener(StopBrush);
    }

    protected override void OnDisabled()
    {
        onLevelImagePaintCompleted.RemoveListener(PlayLevelEnd);
        onPaintStarted.RemoveListener(StartBrush);
        onPaintEnded.RemoveListener(StopBrush);
        StopBrush();
    }
}
