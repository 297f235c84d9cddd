using System.Runtime.CompilerServices;

namespace QumoTools.AudioManagement.Synth;

/// <summary>
/// A mono mix being rendered. In a looping buffer a note that runs past the end carries on from the start,
/// so the last sample leads into the first exactly as any two neighbours do and the loop has no seam.
/// </summary>
internal sealed class SynthBuffer
{
    private const int TableSize = 4096;

    // One period of a sine with a guard entry, read with linear interpolation (far cheaper than a sine call per sample).
    private static readonly float[] _sine = Enumerable.Range(0, TableSize + 1).Select(i => (float)Math.Sin(2 * Math.PI * i / TableSize)).ToArray();

    public SynthBuffer(double seconds, int sampleRate, bool loops)
    {
        SampleRate = sampleRate;
        Loops = loops;
        Samples = new float[(int)Math.Round(seconds * sampleRate)];
    }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public bool Loops { get; }

    /// <summary>A sine of a phase given in cycles, 0 to 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(float cycles)
    {
        var x = cycles * TableSize;
        var i = (int)x;
        var f = x - i;
        i &= TableSize - 1;
        return _sine[i] + ((_sine[i + 1] - _sine[i]) * f);
    }

    /// <summary>Adds one note of the timbre; its tail ends when the release is over or the level has died away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(Note note, Timbre timbre)
    {
        var sr = (double)SampleRate;
        var count = (int)(TailSeconds(note, timbre) * sr);
        var first = (int)Math.Round(note.Start * sr);
        var n = Samples.Length;
        var dt = (float)(1 / sr);
        var partials = timbre.Partials.Length;
        Span<float> phases = stackalloc float[partials];
        Span<float> ratios = stackalloc float[partials];
        Span<float> levels = stackalloc float[partials];
        for (var p = 0; p < partials; p++)
        {
            ratios[p] = (float)timbre.Partials[p].Ratio;
            levels[p] = (float)timbre.Partials[p].Level;
        }

        var voice = new Voice(note, timbre, dt);
        var samples = Samples;
        for (var i = 0; i < count; i++)
        {
            var at = first + i;
            if (at >= n)
            {
                if (!Loops)
                {
                    break;
                }

                at %= n;
            }

            samples[at] += voice.Next(i * dt, phases, ratios, levels);
        }
    }

    /// <summary>How long a note sounds: its held length and release, or until a sound without sustain has died away.</summary>
    private static double TailSeconds(Note note, Timbre timbre)
    {
        var tail = note.Length + timbre.Release;
        return timbre.Decay > 0 && timbre.Sustain <= 0 ? Math.Min(tail, timbre.Attack + (timbre.Decay * 9)) : tail;
    }

    /// <summary>One note being played: its oscillators, envelope, glide and vibrato, one sample at a time.</summary>
    private struct Voice
    {
        private readonly float _decayStep, _fmStep, _glideStep, _fmRatio, _sustain, _attack, _gate, _release;
        private readonly float _vibratoDepth, _vibratoRate, _frequency, _noteLevel, _dt;
        private float _carrier, _modulator, _fmDepth, _glide, _decaying, _vibratoPhase;

        public Voice(Note note, Timbre timbre, float dt)
        {
            _dt = dt;
            _decayStep = timbre.Decay > 0 ? (float)Math.Exp(-dt / timbre.Decay) : 1f;
            _fmStep = (float)Math.Exp(-dt / timbre.FmDecay);
            _glideStep = (float)Math.Exp(-dt / timbre.GlideTime);
            _fmDepth = (float)(timbre.FmIndex / (2 * Math.PI));
            _fmRatio = (float)timbre.FmRatio;
            _sustain = (float)timbre.Sustain;
            _attack = (float)timbre.Attack;
            _gate = (float)note.Length;
            _release = (float)timbre.Release;
            _vibratoDepth = (float)timbre.VibratoDepth;
            _vibratoRate = (float)timbre.VibratoRate;
            _glide = (float)timbre.GlideFrom - 1;
            _frequency = (float)note.Frequency;
            _noteLevel = note.Level;
            _decaying = 1f;
        }

        /// <summary>The sample at <paramref name="t"/> seconds into the note; then steps every oscillator on.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next(float t, Span<float> phases, ReadOnlySpan<float> ratios, ReadOnlySpan<float> levels)
        {
            var dt = _dt;
            var level = t < _attack ? t / _attack : 1f;
            level *= _sustain + ((1 - _sustain) * _decaying);
            if (t > _gate)
            {
                level *= Math.Max(0, 1 - ((t - _gate) / _release));
            }

            var f = _frequency * (1 + _glide);
            if (_vibratoDepth != 0)
            {
                f *= 1 + (_vibratoDepth * Sine(_vibratoPhase) * Math.Min(1, t * 2));
                _vibratoPhase = Wrap(_vibratoPhase + (_vibratoRate * dt));
            }

            var v = _fmDepth == 0 ? Sine(_carrier) : Sine(Wrap(_carrier + 1 + (_fmDepth * Sine(_modulator))));
            for (var p = 0; p < phases.Length; p++)
            {
                v += levels[p] * Sine(phases[p]);
                phases[p] = Wrap(phases[p] + (f * ratios[p] * dt));
            }

            _carrier = Wrap(_carrier + (f * dt));
            _modulator = Wrap(_modulator + (f * _fmRatio * dt));
            _decaying *= _decayStep;
            _fmDepth *= _fmStep;
            _glide *= _glideStep;
            return v * level * _noteLevel;
        }
    }

    /// <summary>Adds another buffer's samples starting at <paramref name="offset"/> (wrapping when this one loops).</summary>
    public void Mix(SynthBuffer other, int offset)
    {
        var n = Samples.Length;
        for (var i = 0; i < other.Samples.Length; i++)
        {
            var at = offset + i;
            if (at >= n)
            {
                if (!Loops)
                {
                    break;
                }

                at %= n;
            }

            Samples[at] += other.Samples[i];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Wrap(float cycles) => cycles >= 1 ? cycles - (int)cycles : cycles;

    /// <summary>Adds soft noise shaped by <paramref name="level"/> (seconds to 0..1) through a gentle two-pole band-pass.</summary>
    public void AddNoise(double start, double seconds, double centre, Func<double, double> level, uint seed)
    {
        var sr = (double)SampleRate;
        var count = (int)(seconds * sr);
        var first = (int)Math.Round(start * sr);
        var state = seed == 0 ? 1u : seed;
        var filter = new BandPass(2 * Math.PI * centre / sr);

        // A looping noise runs twice, so the filter has settled by the time the samples that are kept begin.
        var passes = Loops ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < count; i++)
            {
                var y = filter.Next(WhiteNoise(ref state));
                if (pass < passes - 1)
                {
                    continue;
                }

                var at = first + i;
                if (Loops)
                {
                    at %= Samples.Length;
                }
                else if (at >= Samples.Length)
                {
                    break;
                }

                Samples[at] += (float)(y * level(i / sr));
            }

            if (Loops)
            {
                state = seed == 0 ? 1u : seed;
            }
        }
    }

    /// <summary>The next sample of a seeded white noise, -1 to 1 (xorshift).</summary>
    private static double WhiteNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (double)uint.MaxValue * 2) - 1;
    }

    /// <summary>A gentle two-pole band-pass around the angular frequency <c>w</c> (radians per sample).</summary>
    private struct BandPass
    {
        private const double Q = 1.2;
        private readonly double _b0, _a1, _a2;
        private double _x1, _x2, _y1, _y2;

        public BandPass(double w)
        {
            var alpha = Math.Sin(w) / (2 * Q);
            _b0 = alpha / (1 + alpha);
            _a1 = -2 * Math.Cos(w) / (1 + alpha);
            _a2 = (1 - alpha) / (1 + alpha);
        }

        public double Next(double x)
        {
            var y = (_b0 * x) - (_b0 * _x2) - (_a1 * _y1) - (_a2 * _y2);
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }

    /// <summary>Scales the mix so its loudest sample is <paramref name="peak"/>.</summary>
    public float[] Normalised(float peak)
    {
        var max = 0f;
        foreach (var s in Samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max > 0)
        {
            var k = peak / max;
            for (var i = 0; i < Samples.Length; i++)
            {
                Samples[i] *= k;
            }
        }

        return Samples;
    }
}
