namespace QumoTools.AudioManagement.Synth;

/// <summary>
/// The loops the drawer's brushes play while they paint, each soft and two seconds long: a scratch of wax, the squeak
/// of a felt tip, tinkling glitter, a rainbow's gentle chord and the hum of a neon tube.
/// </summary>
internal static class BrushSounds
{
    private const double Length = 2.0;

    private static readonly Timbre _tinkle = new()
    {
        FmRatio = 3,
        FmIndex = 0.6,
        FmDecay = 0.04,
        Attack = 0.002,
        Decay = 0.09,
        Sustain = 0,
        Release = 0.08,
    };

    private static readonly Timbre _pad = new()
    {
        Partials = [(2, 0.12)],
        Attack = 0.4,
        Sustain = 1,
        Release = 0.4,
        VibratoDepth = 0.003,
        VibratoRate = 3,
    };

    public static float[] Crayon(int sampleRate)
    {
        var mix = new SynthBuffer(Length, sampleRate, loops: true);

        // Wax catching on the grain: a bright scratch that stutters many times a second.
        mix.AddNoise(0, Length, 2600, t => 0.35 + (0.65 * Math.Abs(Math.Sin(2 * Math.PI * t * 7))), 23);
        return mix.Normalised(0.45f);
    }

    public static float[] Marker(int sampleRate)
    {
        var mix = new SynthBuffer(Length, sampleRate, loops: true);
        mix.AddNoise(0, Length, 1300, t => 0.6 + (0.4 * Math.Sin(2 * Math.PI * t * 2)), 31);
        mix.Add(new Note(0, Length, 660, 0.05f), _pad);
        return mix.Normalised(0.45f);
    }

    public static float[] Glitter(int sampleRate)
    {
        var mix = new SynthBuffer(Length, sampleRate, loops: true);
        mix.AddNoise(0, Length, 4200, _ => 0.25, 37);
        int[] notes = [88, 91, 95, 93, 98, 96, 91, 100];
        for (var i = 0; i < notes.Length; i++)
        {
            mix.Add(new Note(0.05 + (i * 0.24), 0.04, Note.Pitch(notes[i]), 0.3f), _tinkle);
        }

        return mix.Normalised(0.4f);
    }

    public static float[] Rainbow(int sampleRate)
    {
        var mix = new SynthBuffer(Length, sampleRate, loops: true);
        mix.AddNoise(0, Length, 900, _ => 0.35, 41);
        foreach (var midi in (int[])[72, 76, 79])
        {
            mix.Add(new Note(0, Length - 0.4, Note.Pitch(midi), 0.12f), _pad);
        }

        return mix.Normalised(0.4f);
    }

    public static float[] Neon(int sampleRate)
    {
        var mix = new SynthBuffer(Length, sampleRate, loops: true);
        mix.Add(new Note(0, Length - 0.4, 220, 0.3f), _pad with { VibratoDepth = 0.01, VibratoRate = 6 });
        mix.AddNoise(0, Length, 500, t => 0.2 + (0.1 * Math.Sin(2 * Math.PI * t * 3)), 43);
        return mix.Normalised(0.4f);
    }
}
