/*
 * Shared setup for the audio tests: settings with their volume events, short generated clips and a
 * manager with a source pool. The constructor only makes the settings, so a test can store
 * volumes, or go without a manager, before it calls StartManager. Manager and PoolHolder are null
 * until that call.
 */
using Colvia.Engine;
using Colvia.Engine.Audio;
using Colvia.Testing;
using QumoTools.AudioManagement;

namespace Colvia.Game.Tests.Audio;

/// <summary>A world with the audio manager and its settings; clips of one second unless told.</summary>
public abstract class AudioWorld : WorldTest
{
    public const string SfxKey = "test_sfx";
    public const string MusicKey = "test_music";

    protected AudioWorld()
    {
        Settings = DataAsset.Create<CustomAudioSettings>(s =>
        {
            s.OnMusicVolumeChanged = DataAsset.Create<MusicVolumeChanged>();
            s.OnSfxVolumeChanged = DataAsset.Create<SFXVolumeChanged>();
        });
    }

    protected CustomAudioSettings Settings { get; }

    protected CustomAudioManager Manager { get; private set; } = null!;

    protected Transform PoolHolder { get; private set; } = null!;

    protected static CustomAudioClip Clip(float seconds = 1f, AudioClipType type = AudioClipType.Sfx, bool loop = false, float maxVolume = 0.5f)
    {
        var clip = DataAsset.Create<CustomAudioClip>(c =>
        {
            // The clip has 100 samples per second, so its length in seconds is the sample count
            // divided by 100, and a fraction below one sample is cut off.
            c.AudioClip = new AudioClip("test", new float[(int)(seconds * 100)], 100);
            c.AudioType = type;
            c.Loop = loop;
        });
        clip.SetMaxVolume(maxVolume);
        return clip;
    }

    protected CustomAudioManager StartManager(int poolSize = 2, CustomAudioClip? music = null)
    {
        var root = Make("AudioManager");
        PoolHolder = Make("Pool", root.Transform).Transform;
        // The fields are filled inside the setup action, so they are in place when AddComponent
        // returns and before the first frame.
        Manager = root.AddComponent<CustomAudioManager>(m =>
        {
            m.audioSourcePref = new ObjectTemplate("Source", o => o.AddComponent<AudioSource>());
            m.audioSourcePoolHolder = PoolHolder;
            m.audioPoolStartSize = poolSize;
            m.audioSettings = Settings;
            m.mainMusic = music;
            m.sfxVolumeKey = SfxKey;
            m.musicVolumeKey = MusicKey;
        });
        // Runs one frame before returning, so a test starts with the manager set up; time-based
        // checks have to allow for this frame.
        Tick();
        return Manager;
    }
}
