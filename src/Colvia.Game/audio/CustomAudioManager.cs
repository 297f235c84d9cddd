using Colvia.Core;
using Colvia.Engine;
using Colvia.Engine.Audio;
using Velkin.ObjectPooling;

namespace QumoTools.AudioManagement;

/// <summary>
/// Plays every sound of the game on pooled sound sources at the user's volumes, keeps the clips sounding now
/// per kind so a volume change reaches them at once, and fades the main music in at start.
/// A source's pending step (its delayed start or its end of play) belongs to that one play: stopping the
/// source cancels it, so an old step never touches a later play that reuses the clip or the source.
/// </summary>
public sealed class CustomAudioManager : Component
{
    /// <summary>Seconds added to every wait for a sound's end or start.</summary>
    public const float EndMargin = 0.1f;

    public ObjectTemplate audioSourcePref = null!;
    public Transform audioSourcePoolHolder = null!;
    public int audioPoolStartSize = 4;
    public CustomAudioSettings audioSettings = null!;
    public CustomAudioClip? mainMusic;
    public string sfxVolumeKey = "";
    public string musicVolumeKey = "";

    private readonly Dictionary<AudioSource, Routine> _pendingSteps = new();
    private ObjectPool<AudioSource> _audioSourcePool = null!;
    private List<CustomAudioClip> _activeAudioClipsSFX = null!;
    private List<CustomAudioClip> _activeAudioClipsMusic = null!;

    public static CustomAudioManager? Instance => SingleInstance<CustomAudioManager>.Instance;

    /// <summary>The effect clips sounding now.</summary>
    public IReadOnlyList<CustomAudioClip> ActiveSfxClips => _activeAudioClipsSFX;

    /// <summary>The music clips sounding now.</summary>
    public IReadOnlyList<CustomAudioClip> ActiveMusicClips => _activeAudioClipsMusic;

    /// <summary>Sources waiting in the pool.</summary>
    public int PooledSources => _audioSourcePool.PoolSize;

    public AudioSource? PlayCustomAudio(CustomAudioClip? audioClip)
    {
        if (Prepare(audioClip) is not { } source)
        {
            return null;
        }

        Start(audioClip!, source);
        return source;
    }

    /// <summary>Takes and sets up a source at once; it starts sounding after <paramref name="delay"/> and a tenth of a second.</summary>
    public AudioSource? PlayCustomAudio(CustomAudioClip? audioClip, float delay)
    {
        if (Prepare(audioClip) is not { } source)
        {
            return null;
        }

        _pendingSteps[source] = StartRoutine(WaitForEnd(delay, () => Start(audioClip!, source)));
        return source;
    }

    public void StopCustomAudio(CustomAudioClip customClip, AudioSource source)
    {
        source.Stop();
        ReturnToPool(source);
        RemoveAudioClipFromActiveClips(customClip);
    }

    public void AdjustSFXVolume(float volume)
    {
        foreach (var clip in _activeAudioClipsSFX.ToArray())
        {
            clip.SetVolume(volume);
        }
    }

    public void AdjustMusicVolumeSound(float volume)
    {
        foreach (var clip in _activeAudioClipsMusic.ToArray())
        {
            clip.SetVolume(volume);
        }
    }

    public void UpdateMainMusicVolume() => AdjustMusicVolumeSound(audioSettings.MusicVolume);

    public void RemoveAudioClipFromActiveClips(CustomAudioClip clip) =>
        (clip.AudioType == AudioClipType.Music ? _activeAudioClipsMusic : _activeAudioClipsSFX).Remove(clip);

    public IEnumerator<Wait> WaitForEnd(float time, Action onEnd)
    {
        yield return Wait.Seconds(time + EndMargin);
        onEnd();
    }

    /// <summary>Plays the main music silent and raises it to the music volume over two seconds.</summary>
    public IEnumerator<Wait> StartPlayingMainMusic()
    {
        var music = mainMusic!;
        music.Play();
        music.SetVolume(0);
        var target = audioSettings.MusicVolume;
        var t = 0f;
        while (t <= 1)
        {
            t += World.Time.DeltaTime * 0.5f;
            music.SetVolume(Math.Clamp(t, 0, 1) * target);
            yield return Wait.NextFrame;
        }
    }

    protected override void OnCreated()
    {
        if (!SingleInstance<CustomAudioManager>.KeepExisting(this))
        {
            return;
        }

        _activeAudioClipsSFX = new List<CustomAudioClip>();
        _activeAudioClipsMusic = new List<CustomAudioClip>();
        _audioSourcePool = new ObjectPool<AudioSource>(audioSourcePref, audioSourcePoolHolder, audioPoolStartSize);
    }

    protected override void OnFirstFrame()
    {
        audioSettings.OnSettingsLoaded += () =>
        {
            if (mainMusic is not null)
            {
                StartRoutine(StartPlayingMainMusic());
            }
        };
        audioSettings.LoadSettings(sfxVolumeKey, musicVolumeKey);
        audioSettings.OnSfxVolumeChanged.RegisterListener<float>(AdjustSFXVolume);
        audioSettings.OnMusicVolumeChanged.RegisterListener<float>(AdjustMusicVolumeSound);
    }

    protected override void OnDestroyed()
    {
        if (audioSettings is null || !ReferenceEquals(Instance, this))
        {
            return;
        }

        audioSettings.OnSfxVolumeChanged.RemoveListener<float>(AdjustSFXVolume);
        audioSettings.OnMusicVolumeChanged.RemoveListener<float>(AdjustMusicVolumeSound);
    }

    private AudioSource? Prepare(CustomAudioClip? audioClip)
    {
        if (audioClip is null)
        {
            return null;
        }

        var source = _audioSourcePool.Pull();
        source.SceneObject.SetActive(true);
        source.Clip = audioClip.AudioClip;
        var list = audioClip.AudioType == AudioClipType.Music ? _activeAudioClipsMusic : _activeAudioClipsSFX;
        if (!list.Contains(audioClip))
        {
            list.Add(audioClip);

            // One subscription per clip is enough: the removal it runs is the same every time.
            audioClip.OnAudioSourcesDrained -= RemoveAudioClipFromActiveClips;
            audioClip.OnAudioSourcesDrained += RemoveAudioClipFromActiveClips;
        }

        var userVolume = audioClip.AudioType == AudioClipType.Music ? audioSettings.MusicVolume : audioSettings.SFXVolume;
        source.Volume = audioClip.MaxVolume * Volumes.Clamp(userVolume);
        return source;
    }

    private void Start(CustomAudioClip audioClip, AudioSource source)
    {
        _pendingSteps.Remove(source);
        source.Loop = audioClip.Loop;
        if (!audioClip.Loop)
        {
            _pendingSteps[source] = StartRoutine(WaitForEnd(source.Clip?.Length ?? 0f, () => EndOfPlay(audioClip, source)));
        }

        source.Play();
    }

    private void EndOfPlay(CustomAudioClip audioClip, AudioSource source)
    {
        _pendingSteps.Remove(source);
        if (audioClip.OnStopped(source))
        {
            ReturnToPool(source);
        }
    }

    private void ReturnToPool(AudioSource source)
    {
        if (_pendingSteps.Remove(source, out var pending))
        {
            pending.Stop();
        }

        _audioSourcePool.PushItem(source);
    }
}
