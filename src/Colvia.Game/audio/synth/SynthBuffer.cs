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
        var tail = note.Length + timbre.Release;
        if (timbre.Decay > 0 && timbre.Sustain <= 0)
        {
            tail = Math.Min(tail, timbre.Attack + (timbre.Decay * 9));
        }

        var count = (int)(tail * sr);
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

        float carrier = 0, modulator = 0;
        var decayStep = timbre.Decay > 0 ? (float)Math.Exp(-dt / timbre.Decay) : 1f;
        var fmStep = (float)Math.Exp(-dt / timbre.FmDecay);
        var glideStep = (float)Math.Exp(-dt / timbre.GlideTime);
        var fmDepth = (float)(timbre.FmIndex / (2 * Math.PI));
        var fmRatio = (float)timbre.FmRatio;
        var sustain = (float)timbre.Sustain;
        var attack = (float)timbre.Attack;
        var gate = (float)note.Length;
        var release = (float)timbre.Release;
        var vibratoDepth = (float)timbre.VibratoDepth;
        var vibratoRate = (float)timbre.VibratoRate;
        var glide = (float)timbre.GlideFrom - 1;
        var frequency = (float)note.Frequency;
        var noteLevel = note.Level;
        var decaying = 1f;
        var vibratoPhase = 0f;
        var samples = Samples;
        for (var i = 0; i < count; i++)
        {
            var t = i * dt;
            var at = first + i;
            if (at >= n)
            {
                if (!Loops)
                {
                    break;
                }

                at %= n;
            }

            var level = t < attack ? t / attack : 1f;
            level *= sustain + ((1 - sustain) * decaying);
            if (t > gate)
            {
                level *= Math.Max(0, 1 - ((t - gate) / release));
            }

            var f = frequency * (1 + glide);
            if (vibratoDepth != 0)
            {
                f *= 1 + (vibratoDepth * Sine(vibratoPhase) * Math.Min(1, t * 2));
                vibratoPhase = Wrap(vibratoPhase + (vibratoRate * dt));
            }

            var v = fmDepth == 0 ? Sine(carrier) : Sine(Wrap(carrier + 1 + (fmDepth * Sine(modulator))));
            for (var p = 0; p < partials; p++)
            {
                v += levels[p] * Sine(phases[p]);
                phases[p] = Wrap(phases[p] + (f * ratios[p] * dt));
            }

            samples[at] += v * level * noteLevel;
            carrier = Wrap(carrier + (f * dt));
            modulator = Wrap(modulator + (f * fmRatio * dt));
            decaying *= decayStep;
            fmDepth *= fmStep;
            glide *= glideStep;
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
        var w = 2 * Math.PI * centre / sr;
        const double q = 1.2;
        var alpha = Math.Sin(w) / (2 * q);
        var b0 = alpha / (1 + alpha);
        var a1 = -2 * Math.Cos(w) / (1 + alpha);
        var a2 = (1 - alpha) / (1 + alpha);
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;

        // A looping noise runs twice, so the filter has settled by the time the samples that are kept begin.
        var passes = Loops ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < count; i++)
            {
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                var x = (state / (double)uint.MaxValue * 2) - 1;
                var y = (b0 * x) - (b0 * x2) - (a1 * y1) - (a2 * y2);
                x2 = x1;
                x1 = x;
                y2 = y1;
                y1 = y;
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
