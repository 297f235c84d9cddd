// In the managers' scene: the audio manager with its pool of sound sources, the shared volume settings,
// the main music, and the sound cues for the level end and the brush.
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Engine.Audio;
using QumoTools.AudioManagement;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Authoring;

internal static class AudioObjects
{
    public const string SfxVolumeKey = "colvia-sfxvolume";
    public const string MusicVolumeKey = "colvia-musicvolume";

    /// <summary>Enough for the music, the brush and a few clicks at once; more are made when needed.</summary>
    public const int PoolStartSize = 6;

    /// <summary>The one volume settings asset of the world.</summary>
    public static CustomAudioSettings Settings => SharedAssets.Get<CustomAudioSettings>(s =>
    {
        s.OnMusicVolumeChanged = Channels.Get<MusicVolumeChanged>();
        s.OnSfxVolumeChanged = Channels.Get<SFXVolumeChanged>();
    });

    public static void Build()
    {
        var sounds = GameSounds.Current;
        var root = new SceneObject("CustomAudioManager");
        var pool = new SceneObject("AudioSources", root.Transform);
        root.AddComponent<CustomAudioManager>(m =>
        {
            m.audioSourcePref = new ObjectTemplate("AudioSource", o => o.AddComponent<AudioSource>());
            m.audioSourcePoolHolder = pool.Transform;
            m.audioPoolStartSize = PoolStartSize;
            m.audioSettings = Settings;
            m.mainMusic = sounds.Music;
            m.sfxVolumeKey = SfxVolumeKey;
            m.musicVolumeKey = MusicVolumeKey;
        });
        root.AddComponent<GameSoundCues>(c =>
        {
            c.onLevelImagePaintCompleted = Channels.Get<LevelImagePaintCompleted>();
            c.onPaintStarted = Channels.Get<PaintStarted>();
            c.onPaintEnded = Channels.Get<PaintEnded>();
            c.pop = sounds.Pop;
            c.jingle = sounds.Jingle;
            c.brush = sounds.Brush;
            c.onActivePaintModuleDemanded = Channels.Get<ActivePaintModuleDemanded>();
        });
    }
}
