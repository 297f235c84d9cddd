using System.Globalization;
using Colvia.Engine;
using Colvia.Engine.Audio;
using QumoTools.AudioManagement.Synth;

namespace QumoTools.AudioManagement;

/// <summary>
/// The game's own sounds, made by its synthesiser (deterministic: the same samples every time), as clip
/// assets configured with their kind, loop and loudest volume. The samples are made once per process (they
/// never change, and are never written after) and kept in the data folder's cache for the next start;
/// <see cref="Prepare"/> gets them on a background task while the game starts, and the first use waits for
/// that or gets them then. Each world has its own assets.
/// </summary>
public sealed class GameSounds
{
    /// <summary>The music and the brush are soft and low: half the effects' rate is plenty for them.</summary>
    public const int MusicSampleRate = 22050;
    public const int EffectSampleRate = 44100;

    private static readonly Lock _gate = new();
    private static Rendered? _samples;

    private GameSounds(Rendered r)
    {
        Music = Clip("music", r.Music, MusicSampleRate, AudioClipType.Music, loop: true, maxVolume: 0.6f);
        Click = Clip("click", r.Click, EffectSampleRate, AudioClipType.Sfx, loop: false, maxVolume: 0.6f);
        Pop = Clip("pop", r.Pop, EffectSampleRate, AudioClipType.Sfx, loop: false, maxVolume: 0.6f);
        Jingle = Clip("jingle", r.Jingle, EffectSampleRate, AudioClipType.Sfx, loop: false, maxVolume: 0.55f);
        Brush = Clip("brush", r.Brush, MusicSampleRate, AudioClipType.Sfx, loop: true, maxVolume: 0.12f);
    }

    public CustomAudioClip Music { get; }

    public CustomAudioClip Click { get; }

    public CustomAudioClip Pop { get; }

    public CustomAudioClip Jingle { get; }

    public CustomAudioClip Brush { get; }

    /// <summary>Every clip, for checks and tools.</summary>
    public IEnumerable<CustomAudioClip> All => [Music, Click, Pop, Jingle, Brush];

    /// <summary>The sounds of the current world, made on first use.</summary>
    public static GameSounds Current => World.Current.Services.GetOrAdd(() => new GameSounds(Samples(World.Current, out _)));

    /// <summary>Starts getting the samples (from the cache, or made) on a background task, unless that is done.</summary>
    public static void Prepare()
    {
        if (Volatile.Read(ref _samples) is not null)
        {
            return;
        }

        var world = World.Current;
        var started = world.Time.RealTime;
        _ = Task.Run(() =>
        {
            _ = Samples(world, out var cached);
            var ms = (world.Time.RealTime - started) * 1000;
            var how = cached ? "read from the cache" : "made";
            world.MainThread.Post(() => Log.Info(string.Create(CultureInfo.InvariantCulture, $"Sounds {how} in {ms:0} ms.")));
        });
    }

    /// <summary>Renders every sound's samples (what start-up costs; the benchmark calls it).</summary>
    public static Rendered Render()
    {
        float[] music = [], click = [], pop = [], jingle = [], brush = [];
        Parallel.Invoke(
            () => music = MusicPiece.Render(MusicSampleRate),
            () => click = SoundEffects.Click(EffectSampleRate),
            () => pop = SoundEffects.Pop(EffectSampleRate),
            () => jingle = SoundEffects.Jingle(EffectSampleRate),
            () => brush = SoundEffects.Brush(MusicSampleRate));
        return new Rendered(music, click, pop, jingle, brush);
    }

    private static Rendered Samples(World world, out bool cached)
    {
        lock (_gate)
        {
            cached = false;
            if (_samples is not null)
            {
                return _samples;
            }

            var folder = string.IsNullOrEmpty(world.Application.PersistentDataPath) ? null : SoundCache.FolderIn(world.Application.PersistentDataPath);
            var samples = folder is null ? null : SoundCache.Read(folder);
            cached = samples is not null;
            if (samples is null)
            {
                samples = Render();
                if (folder is not null)
                {
                    SoundCache.Write(folder, samples);
                }
            }

            Volatile.Write(ref _samples, samples);
            return samples;
        }
    }

    /// <summary>A fresh set of sound assets from new samples (tests compare two).</summary>
    public static GameSounds Make() => new(Render());

    private static CustomAudioClip Clip(string name, float[] samples, int sampleRate, AudioClipType type, bool loop, float maxVolume)
    {
        var clip = DataAsset.Create<CustomAudioClip>(c =>
        {
            c.Name = name;
            c.AudioClip = new AudioClip(name, samples, sampleRate);
            c.AudioType = type;
            c.Loop = loop;
        });
        clip.SetMaxVolume(maxVolume);
        return clip;
    }

    /// <summary>The samples of every sound.</summary>
    public sealed record Rendered(float[] Music, float[] Click, float[] Pop, float[] Jingle, float[] Brush);
}
