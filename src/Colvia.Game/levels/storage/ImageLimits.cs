namespace Colvia.Data;

/// <summary>
/// What a saved image may declare in its header before anything is allocated for it: never more than
/// <see cref="MaxSide"/> on a side, and exactly the expected size where the caller knows it.
/// </summary>
internal readonly record struct ImageLimits(int MaxWidth, int MaxHeight, bool Exact)
{
    /// <summary>The longest side a saved image may have.</summary>
    public const int MaxSide = 8192;

    /// <summary>Any size up to <see cref="MaxSide"/> on both sides.</summary>
    public static ImageLimits Any => new(MaxSide, MaxSide, false);

    /// <summary>Exactly this size.</summary>
    public static ImageLimits ExactSize(int width, int height) => new(width, height, true);

    /// <summary>The largest file that could hold an image inside the limits (PNG never grows much beyond raw pixels).</summary>
    public long MaxFileBytes => ((long)Math.Min(MaxWidth, MaxSide) * Math.Min(MaxHeight, MaxSide) * 4) + (1 << 20);

    /// <summary>Why a header of this size is refused, or null when it is accepted.</summary>
    public string? Refuses(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            return "its header declares " + width + " x " + height + " pixels, beyond " + MaxSide + " x " + MaxSide;
        }

        if (Exact ? width != MaxWidth || height != MaxHeight : width > MaxWidth || height > MaxHeight)
        {
            return "its size " + width + " x " + height + " is not the " + MaxWidth + " x " + MaxHeight + " it should have";
        }

        return null;
    }
}
