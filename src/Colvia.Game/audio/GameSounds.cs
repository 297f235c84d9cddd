using Colvia.Engine;
using Colvia.Engine.Audio;
using QumoTools.AudioManagement.Synth;

namespace QumoTools.AudioManagement;

/// <summary>
/// The game's own sounds, made by its synthesiser (deterministic: the same samples every time), as clip
/// assets configured with their kind, loop and loudest volume. The samples are rendered once per process
/// (they never change, and are never written after); <see cref="Prepare"/> starts that on a background task
/// while the game starts, and the first use waits for it or renders them then. Each world has its own assets.
/// </summary>
public sealed class GameSounds
{
    /// <summary>The music and the brush are soft and low: half the effects' rate is plenty for them.</summary>
    public const int MusicSampleRate = 22050;
    public const int EffectSampleRate = 44100;

    private static readonly Lazy<Rendered> _samples = new(Render, LazyThreadSafetyMode.ExecutionAndPublication);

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
    public static GameSounds Current => World.Current.Services.GetOrAdd(() => new GameSounds(_samples.Value));

    /// <summary>Starts rendering the samples on a background task, unless that has been done.</summary>
    public static void Prepare()
    {
        if (!_samples.IsValueCreated)
        {
            _ = Task.Run(() => _samples.Value);
        }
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
