using System.Runtime.CompilerServices;
using Colvia.Engine;
using Colvia.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Colvia.Desktop;

/// <summary>
/// Plays the engine's sound sources through MonoGame. Without a device (MonoGame throws the first time a
/// sound is made), or once the device fails while playing, every play answers a silent voice; the game says
/// so once and carries on with the same timing.
/// </summary>
internal sealed class MonoGameAudio : IAudioBackend
{
    private readonly ConditionalWeakTable<AudioClip, SoundEffect> _effects = new();
    private bool _lost;

    private MonoGameAudio()
    {
    }

    /// <summary>The device's backend, or the silent one when no device can be opened.</summary>
    public static IAudioBackend Open()
    {
        try
        {
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            return new MonoGameAudio();
        }
        catch (Exception e) when (IsDeviceFailure(e))
        {
            Log.Warning("No audio device could be opened; the game runs without sound. (" + e.Message + ")");
            return SilentAudioBackend.Instance;
        }
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (_lost || clip.Samples.Length == 0)
        {
            return SilentAudioBackend.SilentVoice.Instance;
        }

        try
        {
            var effect = _effects.GetValue(clip, ToSoundEffect);
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = volume;
            instance.Play();
            return new Voice(this, instance);
        }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one is skipped, the device is fine.
            return SilentAudioBackend.SilentVoice.Instance;
        }
        catch (Exception e) when (IsDeviceFailure(e))
        {
            Lose(e);
            return SilentAudioBackend.SilentVoice.Instance;
        }
    }

    private static bool IsDeviceFailure(Exception e) =>
        e is NoAudioHardwareException or InvalidOperationException
            or TypeInitializationException or DllNotFoundException or ObjectDisposedException or ArgumentException;

    private static SoundEffect ToSoundEffect(AudioClip clip)
    {
        var bytes = new byte[clip.Samples.Length * 2];
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            var v = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
            bytes[2 * i] = (byte)v;
            bytes[(2 * i) + 1] = (byte)(v >> 8);
        }

        return new SoundEffect(bytes, clip.SampleRate, AudioChannels.Mono);
    }

    private void Lose(Exception e)
    {
        if (_lost)
        {
            return;
        }

        _lost = true;
        Log.Warning("The audio device stopped working; the game goes on without sound. (" + e.Message + ")");
    }

    private sealed class Voice(MonoGameAudio owner, SoundEffectInstance instance) : IAudioVoice
    {
        public void SetVolume(float volume) => Guard(() => instance.Volume = volume);

        public void Stop() => Guard(() =>
        {
            instance.Stop();
            instance.Dispose();
        });

        private void Guard(Action action)
        {
            if (instance.IsDisposed)
            {
                return;
            }

            try
            {
                action();
            }
            catch (Exception e) when (IsDeviceFailure(e))
            {
                owner.Lose(e);
            }
        }
    }
}
