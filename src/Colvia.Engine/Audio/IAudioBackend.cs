namespace Colvia.Engine.Audio;

/// <summary>Where sound sources send their sound: the host's device, or nothing.</summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> from its beginning; never throws (a failing device answers a silent voice).</summary>
    IAudioVoice Play(AudioClip clip, float volume, bool loop);
}

/// <summary>One sounding play of a clip.</summary>
public interface IAudioVoice
{
    /// <summary>Sets the loudness, 0 to 1.</summary>
    void SetVolume(float volume);

    /// <summary>Silences the play for good.</summary>
    void Stop();
}

/// <summary>A backend that plays nothing; sources keep their timing all the same.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>The one silent backend (it holds no state).</summary>
    public static SilentAudioBackend Instance { get; } = new();

    /// <inheritdoc />
    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => SilentVoice.Instance;

    /// <summary>A voice that ignores everything.</summary>
    public sealed class SilentVoice : IAudioVoice
    {
        /// <summary>The one silent voice.</summary>
        public static SilentVoice Instance { get; } = new();

        /// <inheritdoc />
        public void SetVolume(float volume)
        {
        }

        /// <inheritdoc />
        public void Stop()
        {
        }
    }
}

/// <summary>The backend of a world: the host installs its own; without one, worlds are silent.</summary>
public static class AudioOutput
{
    /// <summary>The world's backend (silent when none was installed).</summary>
    public static IAudioBackend Of(World world) => world.Services.Get<IAudioBackend>() ?? SilentAudioBackend.Instance;

    /// <summary>Installs the backend for the world.</summary>
    public static void Use(World world, IAudioBackend backend) => world.Services.Set(backend);
}
