using Colvia.Engine;
using Colvia.Engine.Audio;

namespace QumoTools.AudioManagement;

/// <summary>
/// A sound of the game: its samples, its kind (effect or music), whether it loops and how loud it may be.
/// It knows the sources sounding it now, in the order the plays started, so that a volume change reaches
/// them all, and says when the last of them has ended on its own.
/// </summary>
public sealed class CustomAudioClip : DataAsset
{
    public const string NoManagerMessage = "There is no instance of CustomAudioManager in the scene. Plase make sure you have an instance of CustomGameManager in the scene";
    public const string AlreadyEmptiedMessage = "Active sources array is already emptied";

    private float _maxVolume = Volumes.Default;
    private AudioSource[]? _activeSources;

    public AudioClip? AudioClip { get; set; }

    public AudioClipType AudioType { get; set; }

    public bool Loop { get; set; }

    /// <summary>The loudest this clip may be, 0 to 1.</summary>
    public float MaxVolume => _maxVolume;

    /// <summary>Raised with the clip when its last sounding source has ended on its own.</summary>
    public event Action<CustomAudioClip>? OnAudioSourcesDrained;

    /// <summary>The sources sounding this clip now, oldest play first (empty when none).</summary>
    public IReadOnlyList<AudioSource> ActiveSources => _activeSources ?? [];

    public void Play() => Play(manager => manager.PlayCustomAudio(this));

    /// <summary>Plays after <paramref name="delay"/> seconds (and a tenth); the source is taken at once.</summary>
    public void Play(float delay) => Play(manager => manager.PlayCustomAudio(this, delay));

    /// <summary>Stops every source of this clip at once; the drained event is not raised.</summary>
    public void Stop()
    {
        if (_activeSources is null)
        {
            return;
        }

        var sources = _activeSources;
        var manager = CustomAudioManager.Instance;
        foreach (var source in sources)
        {
            manager?.StopCustomAudio(this, source);
        }

        _activeSources = null;
    }

    public void SetMaxVolume(float volume) => _maxVolume = Volumes.Clamp(volume);

    /// <summary>Sets every sounding source to the user's <paramref name="volume"/> times this clip's maximum.</summary>
    public void SetVolume(float volume)
    {
        if (_activeSources is null)
        {
            return;
        }

        foreach (var source in _activeSources)
        {
            source.Volume = Volumes.Clamp(volume) * _maxVolume;
        }
    }

    /// <summary>Removes one source that ended; false (with a warning) when the clip had none left.</summary>
    public bool OnStopped(AudioSource stoppedSource)
    {
        if (_activeSources is not { Length: > 0 } sources)
        {
            Log.Warning(AlreadyEmptiedMessage);
            return false;
        }

        if (sources.Length == 1)
        {
            _activeSources = null;
            OnAudioSourcesDrained?.Invoke(this);
            return true;
        }

        var kept = new List<AudioSource>(sources.Length - 1);
        var removed = false;
        foreach (var source in sources)
        {
            if (!removed && ReferenceEquals(source, stoppedSource))
            {
                removed = true;
                continue;
            }

            kept.Add(source);
        }

        _activeSources = kept.ToArray();
        return true;
    }

    /// <summary>Prepares a clip made while the game runs: an effect that plays once.</summary>
    public void Construct(AudioClip clip)
    {
        _activeSources = null;
        AudioClip = clip;
        AudioType = AudioClipType.Sfx;
        Loop = false;
    }

    protected override void OnEnabled() => _activeSources = null;

    private void Play(Func<CustomAudioManager, AudioSource?> play)
    {
        var manager = CustomAudioManager.Instance;
        if (manager is null)
        {
            Log.Error(NoManagerMessage);
            return;
        }

        if (play(manager) is not { } source)
        {
            return;
        }

        var grown = new AudioSource[(_activeSources?.Length ?? 0) + 1];
        _activeSources?.CopyTo(grown, 0);
        grown[^1] = source;
        _activeSources = grown;
    }
}
