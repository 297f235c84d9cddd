namespace Colvia.Engine.Audio;

/// <summary>
/// Plays one clip at a volume, once or looping. Its time and its sounding flag follow game time, whatever
/// the backend does (a silent backend keeps the same timing), and they do not depend on drawing.
/// Disabling the source (deactivating its object) stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private IAudioVoice? _voice;
    private double _startedAt;
    private bool _playing;

    /// <summary>The clip to play.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Repeats the clip until stopped; read when play starts.</summary>
    public bool Loop { get; set; }

    /// <summary>Loudness between 0 and 1 (anything else is clamped; not a number is silence).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _voice?.SetVolume(_volume);
        }
    }

    /// <summary>True from <see cref="Play"/> until the clip has ended (never, when looping) or <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing && Clip is { } clip && (Loop || Elapsed < clip.Length);

    /// <summary>Seconds into the clip (0 when not playing).</summary>
    public float Time => !IsPlaying ? 0f : Loop && Clip!.Length > 0 ? (float)(Elapsed % Clip.Length) : (float)Elapsed;

    private double Elapsed => World.Time.Time - _startedAt;

    /// <summary>Plays the clip from its start (a play already sounding is stopped first).</summary>
    public void Play()
    {
        Stop();
        if (Clip is not { } clip)
        {
            Log.Warning($"Sound source '{SceneObject.Name}' was asked to play without a clip.");
            return;
        }

        _startedAt = World.Time.Time;
        _playing = true;
        _voice = AudioOutput.Of(World).Play(clip, _volume, Loop);
    }

    /// <summary>Silences the source.</summary>
    public void Stop()
    {
        _playing = false;
        var voice = _voice;
        _voice = null;
        voice?.Stop();
    }

    /// <inheritdoc />
    protected internal override void OnDisabled() => Stop();
}
