namespace QumoTools.AudioManagement.Synth;

/// <summary>One note: its start and held length in seconds, its pitch and its level.</summary>
internal readonly record struct Note(double Start, double Length, double Frequency, float Level)
{
    /// <summary>The equal-tempered pitch of a MIDI note number (69 is A at 440 Hz).</summary>
    public static double Pitch(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
