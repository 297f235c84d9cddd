namespace QumoTools.AudioManagement.Synth;

/// <summary>
/// How a voice sounds: a sine fundamental, optionally frequency-modulated (a modulator at
/// <see cref="FmRatio"/> times the pitch, its depth falling off over <see cref="FmDecay"/> seconds), plus
/// quieter additive partials; an envelope with a linear attack, an exponential decay toward the sustain level
/// and a linear release after the note's gate; an optional gentle vibrato.
/// </summary>
internal sealed record Timbre
{
    /// <summary>Extra partials: (frequency ratio, level relative to the fundamental).</summary>
    public (double Ratio, double Level)[] Partials { get; init; } = [];

    public double FmRatio { get; init; } = 1;

    public double FmIndex { get; init; }

    public double FmDecay { get; init; } = 1;

    public double Attack { get; init; } = 0.01;

    /// <summary>Seconds for the level to fall by e toward the sustain level; 0 holds the level.</summary>
    public double Decay { get; init; }

    public double Sustain { get; init; } = 1;

    public double Release { get; init; } = 0.2;

    public double VibratoDepth { get; init; }

    public double VibratoRate { get; init; } = 5;

    /// <summary>Pitch glide: the note starts at this multiple of its pitch and settles over <see cref="GlideTime"/>.</summary>
    public double GlideFrom { get; init; } = 1;

    public double GlideTime { get; init; } = 0.05;
}
