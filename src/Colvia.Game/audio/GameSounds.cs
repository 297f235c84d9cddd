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

    /// <summary>Every sound of the game, in the order the cache keeps them: a new sound joins here.</summary>
    public static IReadOnlyList<SoundRecipe> Recipes { get; } =
    [
        new("music", MusicSampleRate, AudioClipType.Music, Loop: true, MaxVolume: 0.6f, MusicPiece.Render),
        new("click", EffectSampleRate, AudioClipType.Sfx, Loop: false, MaxVolume: 0.6f, SoundEffects.Click),
        new("pop", EffectSampleRate, AudioClipType.Sfx, Loop: false, MaxVolume: 0.6f, SoundEffects.Pop),
        new("jingle", EffectSampleRate, AudioClipType.Sfx, Loop: false, MaxVolume: 0.55f, SoundEffects.Jingle),
        new("brush", MusicSampleRate, AudioClipType.Sfx, Loop: true, MaxVolume: 0.12f, SoundEffects.Brush),
        new("brush-crayon", MusicSampleRate, AudioClipType.Sfx, Loop: true, MaxVolume: 0.12f, BrushSounds.Crayon),
        new("brush-marker", MusicSampleRate, AudioClipType.Sfx, Loop: true, MaxVolume: 0.12f, BrushSounds.Marker),
        new("brush-glitter", MusicSampleRate, AudioClipType.Sfx, Loop: true, MaxVolume: 0.12f, BrushSounds.Glitter),
        new("brush-rainbow", MusicSampleRate, AudioClipType.Sfx, Loop: true, MaxVolume: 0.12f, BrushSounds.Rainbow),
        new("brush-neon", MusicSampleRate, AudioClipType.Sfx, Loop: true, MaxVolume: 0.12f, BrushSounds.Neon),
    ];

    private readonly Dictionary<string, CustomAudioClip> _clips;

    private GameSounds(Rendered r) =>
        _clips = Recipes.Select((recipe, i) => Clip(recipe, r.Samples[i])).ToDictionary(c => c.Name, StringComparer.Ordinal);

    public CustomAudioClip Music => Clip("music");

    public CustomAudioClip Click => Clip("click");

    public CustomAudioClip Pop => Clip("pop");

    public CustomAudioClip Jingle => Clip("jingle");

    public CustomAudioClip Brush => Clip("brush");

    /// <summary>Every clip, in the order of <see cref="Recipes"/>.</summary>
    public IEnumerable<CustomAudioClip> All => Recipes.Select(r => _clips[r.Name]);

    /// <summary>The clip of the sound named so in <see cref="Recipes"/>.</summary>
    public CustomAudioClip Clip(string name) =>
        _clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"there is no sound named \"{name}\" among the game's sounds");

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
        var samples = new float[Recipes.Count][];
        Parallel.For(0, Recipes.Count, i => samples[i] = Recipes[i].Make(Recipes[i].SampleRate));
        return new Rendered(samples);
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

    private static CustomAudioClip Clip(SoundRecipe recipe, float[] samples)
    {
        var clip = DataAsset.Create<CustomAudioClip>(c =>
        {
            c.Name = recipe.Name;
            c.AudioClip = new AudioClip(recipe.Name, samples, recipe.SampleRate);
            c.AudioType = recipe.Type;
            c.Loop = recipe.Loop;
        });
        clip.SetMaxVolume(recipe.MaxVolume);
        return clip;
    }

    /// <summary>The samples of every sound, in the order of <see cref="Recipes"/>.</summary>
    public sealed record Rendered(IReadOnlyList<float[]> Samples)
    {
        /// <summary>The samples of the sound named so in <see cref="Recipes"/>.</summary>
        public float[] Of(string name)
        {
            for (var i = 0; i < Recipes.Count; i++)
            {
                if (Recipes[i].Name == name)
                {
                    return Samples[i];
                }
            }

            throw new KeyNotFoundException($"there is no sound named \"{name}\" among the game's sounds");
        }
    }
}
