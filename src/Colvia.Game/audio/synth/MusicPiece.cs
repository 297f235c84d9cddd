namespace QumoTools.AudioManagement.Synth;

/// <summary>
/// The menu and painting music: a slow lullaby in F major, twelve bars at 84 beats a minute (about 34
/// seconds), with a warm pad, a soft bass, a quiet music-box arpeggio and a flute-like tune. Rendered into a
/// looping buffer, so its end flows into its start.
/// </summary>
internal static class MusicPiece
{
    public const double BeatsPerMinute = 84;
    public const double Beat = 60 / BeatsPerMinute;
    public const double Bar = 4 * Beat;
    public const float Peak = 0.7f;

    // Longest tail past a bar's end: the pad's release.
    private const double TailRoom = 1.5;

    // Per bar: the pad's three notes (the arpeggio takes them an octave up) and the bass root, as MIDI numbers.
    private static readonly (int[] Pad, int Bass)[] _chords =
    [
        ([57, 60, 65], 41), // F
        ([57, 62, 65], 38), // Dm
        ([58, 62, 65], 46), // Bb
        ([55, 60, 64], 48), // C
        ([57, 60, 65], 41), // F
        ([57, 60, 64], 45), // Am
        ([58, 62, 65], 46), // Bb
        ([55, 60, 64], 48), // C
        ([57, 62, 65], 38), // Dm
        ([58, 62, 65], 46), // Bb
        ([55, 58, 62], 43), // Gm
        ([55, 60, 64], 48), // C, leading back to F
    ];

    // Per bar: (beat, beats held, MIDI).
    private static readonly (double Beat, double Length, int Midi)[][] _tune =
    [
        [(0, 1.5, 72), (1.5, 0.5, 70), (2, 2, 69)],
        [(0, 1, 65), (1, 1, 69), (2, 2, 74)],
        [(0, 1.5, 74), (1.5, 0.5, 72), (2, 1, 70), (3, 1, 69)],
        [(0, 3, 67), (3, 1, 72)],
        [(0, 1.5, 72), (1.5, 0.5, 70), (2, 2, 69)],
        [(0, 1, 69), (1, 1, 72), (2, 2, 76)],
        [(0, 1, 74), (1, 1, 72), (2, 1, 70), (3, 1, 74)],
        [(0, 2, 72), (2, 2, 67)],
        [(0, 1, 69), (1, 1, 70), (2, 2, 74)],
        [(0, 1.5, 72), (1.5, 0.5, 70), (2, 2, 65)],
        [(0, 1, 67), (1, 1, 70), (2, 1, 74), (3, 1, 72)],
        [(0, 2, 70), (2, 1, 67), (3, 1, 64)],
    ];

    private static readonly int[] _arpeggio = [0, 1, 2, 1, 0, 1, 2, 1];

    private static readonly Timbre _pad = new()
    {
        Partials = [(2, 0.25), (1.003, 0.6), (0.997, 0.4)],
        Attack = 0.9,
        Release = 1.4,
    };

    private static readonly Timbre _bass = new()
    {
        Partials = [(2, 0.22)],
        Attack = 0.03,
        Decay = 0.9,
        Sustain = 0.35,
        Release = 0.35,
    };

    private static readonly Timbre _musicBox = new()
    {
        FmRatio = 3.5,
        FmIndex = 1.2,
        FmDecay = 0.07,
        Attack = 0.004,
        Decay = 0.45,
        Sustain = 0,
        Release = 0.3,
    };

    private static readonly Timbre _flute = new()
    {
        Partials = [(2, 0.12), (3, 0.035)],
        Attack = 0.07,
        Release = 0.3,
        VibratoDepth = 0.004,
        VibratoRate = 4.8,
    };

    /// <summary>Seconds the loop lasts.</summary>
    public static double Length => _chords.Length * Bar;

    public static float[] Render(int sampleRate)
    {
        // Bars are rendered side by side, each into its own buffer long enough for its tails, then mixed in.
        var bars = new SynthBuffer[_chords.Length];
        Parallel.For(0, bars.Length, bar => bars[bar] = RenderBar(bar, sampleRate));
        var mix = new SynthBuffer(Length, sampleRate, loops: true);
        for (var bar = 0; bar < bars.Length; bar++)
        {
            mix.Mix(bars[bar], (int)Math.Round(bar * Bar * sampleRate));
        }

        return mix.Normalised(Peak);
    }

    private static SynthBuffer RenderBar(int bar, int sampleRate)
    {
        var mix = new SynthBuffer(Bar + TailRoom, sampleRate, loops: false);
        var (pad, bass) = _chords[bar];
        foreach (var midi in pad)
        {
            mix.Add(new Note(0, Bar - 0.3, Note.Pitch(midi), 0.055f), _pad);
        }

        mix.Add(new Note(0, 1.8 * Beat, Note.Pitch(bass), 0.2f), _bass);
        mix.Add(new Note(2 * Beat, 1.8 * Beat, Note.Pitch(bass), 0.16f), _bass);
        for (var step = 0; step < _arpeggio.Length; step++)
        {
            var level = step % 2 == 0 ? 0.06f : 0.04f;
            mix.Add(new Note(step * Beat / 2, Beat / 2, Note.Pitch(pad[_arpeggio[step]] + 12), level), _musicBox);
        }

        foreach (var (beat, length, midi) in _tune[bar])
        {
            mix.Add(new Note(beat * Beat, (length * Beat) - 0.06, Note.Pitch(midi), 0.2f), _flute);
        }

        return mix;
    }
}
