/*
 * Renders four short effects as mono sample arrays. Each method fills its own SynthBuffer with
 * notes or noise and returns the normalised samples, so note levels only set the balance within a
 * sound and the final peak sets its loudness. The shared timbres are only read, which lets
 * GameSounds.Render run the methods in parallel.
 */
namespace QumoTools.AudioManagement.Synth;

/// <summary>The short sounds: a soft button click, the confetti pop, the level-end jingle and the brush swish.</summary>
internal static class SoundEffects
{
    /// <summary>
    /// The pitch starts at 1.5 times the note's and falls towards it: Click's 700 Hz begins at 1050
    /// Hz.
    /// </summary>
    private static readonly Timbre _tock = new()
    {
        Partials = [(2.01, 0.18)],
        Attack = 0.002,
        Decay = 0.028,
        Sustain = 0,
        Release = 0.05,
        GlideFrom = 1.5,
        GlideTime = 0.012,
    };

    /// <summary>
    /// GlideFrom below 1 makes the pitch rise: Pop's 520 Hz begins at 234 Hz.
    /// </summary>
    private static readonly Timbre _bloop = new()
    {
        Partials = [(2, 0.15)],
        Attack = 0.003,
        Decay = 0.07,
        Sustain = 0,
        Release = 0.05,
        GlideFrom = 0.45,
        GlideTime = 0.035,
    };

    private static readonly Timbre _sparkle = new()
    {
        FmRatio = 2,
        FmIndex = 0.8,
        FmDecay = 0.05,
        Attack = 0.003,
        Decay = 0.12,
        Sustain = 0,
        Release = 0.1,
    };

    private static readonly Timbre _bell = new()
    {
        Partials = [(2, 0.2), (3, 0.05)],
        FmRatio = 1,
        FmIndex = 0.9,
        FmDecay = 0.12,
        Attack = 0.005,
        Decay = 0.5,
        Sustain = 0.15,
        Release = 0.35,
    };

    public static float[] Click(int sampleRate)
    {
        var mix = new SynthBuffer(0.12, sampleRate, loops: false);
        mix.Add(new Note(0, 0.02, 700, 1f), _tock);
        return mix.Normalised(0.6f);
    }

    public static float[] Pop(int sampleRate)
    {
        var mix = new SynthBuffer(0.6, sampleRate, loops: false);
        mix.Add(new Note(0, 0.05, 520, 1f), _bloop);
        // The fixed seed gives the same burst on each render.
        mix.AddNoise(0, 0.05, 2200, t => 0.35 * Math.Exp(-t / 0.012), 7);
        double[] sparkles = [Note.Pitch(84), Note.Pitch(89), Note.Pitch(93)];
        for (var i = 0; i < sparkles.Length; i++)
        {
            mix.Add(new Note(0.07 + (i * 0.07), 0.03, sparkles[i], 0.22f), _sparkle);
        }

        return mix.Normalised(0.6f);
    }

    public static float[] Jingle(int sampleRate)
    {
        // A buffer that does not loop cuts off late tails; the low note ends last, at 0.6 + 0.9 +
        // 0.35 = 1.85 s.
        var mix = new SynthBuffer(1.9, sampleRate, loops: false);
        int[] rise = [65, 69, 72, 77];
        for (var i = 0; i < rise.Length; i++)
        {
            mix.Add(new Note(i * 0.13, 0.12, Note.Pitch(rise[i]), 0.5f), _bell);
        }

        foreach (var midi in new[] { 65, 69, 72, 77 })
        {
            mix.Add(new Note(0.6, 0.7, Note.Pitch(midi), 0.3f), _bell);
        }

        mix.Add(new Note(0.6, 0.9, Note.Pitch(41), 0.35f), _bell with { FmIndex = 0.3 });
        return mix.Normalised(0.65f);
    }

    /// <summary>A soft, slowly breathing swish that loops while a stroke lasts.</summary>
    public static float[] Brush(int sampleRate)
    {
        const double length = 2.0;
        var mix = new SynthBuffer(length, sampleRate, loops: true);
        // The swell makes 1.5 × 2.0 = 3 whole cycles, so its level matches where the loop joins;
        // keep that product whole when changing either number.
        mix.AddNoise(0, length, 800, t => 0.55 + (0.45 * Math.Sin(2 * Math.PI * t * 1.5)), 11);
        return mix.Normalised(0.5f);
    }
}
