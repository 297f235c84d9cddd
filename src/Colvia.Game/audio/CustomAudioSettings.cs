using Colvia.Engine;

namespace QumoTools.AudioManagement;

/// <summary>
/// The user's music and effect volumes: read from the stored settings once at start, announced on their
/// channels on every change and written back at once. Values are stored as set; consumers clamp them.
/// A stored value that is not a usable number reads as the default (infinities as the nearer end).
/// </summary>
public sealed class CustomAudioSettings : DataAsset
{
    private float _sfxVolume = Volumes.Default;
    private float _musicVolume = Volumes.Default;
    private string _sfxKey = "";
    private string _musicKey = "";

    public float SFXVolume => _sfxVolume;

    public float MusicVolume => _musicVolume;

    public MusicVolumeChanged OnMusicVolumeChanged { get; set; } = null!;

    public SFXVolumeChanged OnSfxVolumeChanged { get; set; } = null!;

    /// <summary>One-shot subscribers to the next load, cleared once it has run.</summary>
    public Action? OnSettingsLoaded { get; set; }

    public void LoadSettings(string sfxKey, string musicKey)
    {
        _sfxKey = sfxKey;
        _musicKey = musicKey;
        _sfxVolume = ReadVolume(World.Current.Settings, sfxKey);
        _musicVolume = ReadVolume(World.Current.Settings, musicKey);
        var loaded = OnSettingsLoaded;
        OnSettingsLoaded = null;
        loaded?.Invoke();
        OnMusicVolumeChanged.Broadcast(_musicVolume);
        OnSfxVolumeChanged.Broadcast(_sfxVolume);
    }

    public void SetMusicVolume(float volume)
    {
        _musicVolume = volume;
        OnMusicVolumeChanged.Broadcast(volume);
        StoredSettings.SetFloat(_musicKey, volume);
    }

    public void SetSfxVolume(float volume)
    {
        _sfxVolume = volume;
        OnSfxVolumeChanged.Broadcast(volume);
        StoredSettings.SetFloat(_sfxKey, volume);
    }

    /// <summary>
    /// The stored volume under <paramref name="key"/>: a float, or a whole number; anything else is the default.
    /// An infinite float (a huge number in the file) is replaced in the store by the nearer end, because the
    /// store could not write it back.
    /// </summary>
    public static float ReadVolume(SettingsStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(key))
        {
            return Volumes.Default;
        }

        var value = store.GetFloat(key, float.NaN);
        if (float.IsNaN(value))
        {
            const int absent = int.MinValue;
            var whole = store.GetInt(key, absent);
            value = whole == absent ? float.NaN : whole;
        }

        if (float.IsNaN(value))
        {
            Log.Warning($"The stored volume '{key}' is not a number; {Volumes.Default} is used.");
            return Volumes.Default;
        }

        if (float.IsInfinity(value))
        {
            value = Volumes.Clamp(value);
            store.SetFloat(key, value);
        }

        return value;
    }
}
