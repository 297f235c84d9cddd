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

    /// <summary>Asked at each stroke for the tool in hand: a drawer brush plays its own sound instead of the swish.</summary>
    public ActivePaintModuleDemanded? onActivePaintModuleDemanded;

    private CustomAudioClip? _playing;

    public void PlayLevelEnd()
    {
        pop?.Play();
        jingle?.Play(JingleDelay);
    }

    public void StartBrush()
    {
        var sound = ToolSound() ?? brush;
        if (!ReferenceEquals(sound, _playing))
        {
            _playing?.Stop();
        }

        _playing = sound;
        if (sound is { ActiveSources.Count: 0 })
        {
            sound.Play();
        }
    }

    public void StopBrush()
    {
        _playing?.Stop();
        brush?.Stop();
        _playing = null;
    }

    private CustomAudioClip? ToolSound()
    {
        TexturePaintModule? tool = null;
        onActivePaintModuleDemanded?.Broadcast<Action<TexturePaintModule?>>(m => tool = m);
        return (tool as Colvia.PaintSystem.MagicBrushPaintModule)?.strokeSound;
    }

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
