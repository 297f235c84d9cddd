namespace QumoTools.AudioManagement;

/// <summary>The one rule for turning any number into a volume.</summary>
public static class Volumes
{
    /// <summary>The volume when nothing (usable) is stored.</summary>
    public const float Default = 0.5f;

    /// <summary>Clamps to 0..1; not a number is silence.</summary>
    public static float Clamp(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
}
