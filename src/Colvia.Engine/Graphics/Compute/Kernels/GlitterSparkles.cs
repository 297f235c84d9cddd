namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Where the glitter shines: 2 x 2 cells fixed to the picture's pixels, about one in <see cref="Every"/>. The brush
/// paints its sparkles there, and whoever looks for glitter in a painting (its twinkle, after a reopening) finds it there.
/// </summary>
public static class GlitterSparkles
{
    /// <summary>Roughly one cell in this many shines.</summary>
    public const int Every = 10;

    /// <summary>How far a sparkle's colour goes towards white.</summary>
    public const float Shine = 0.92f;

    /// <summary>The seed of the sparkles' grain.</summary>
    internal const uint Seed = 0xD5u;

    /// <summary>True where pixel (x, y) of a paint target lies in a sparkle's cell.</summary>
    public static bool At(int x, int y)
    {
        var h = ((uint)(x >> 1) * 0x9E3779B1u) ^ ((uint)(y >> 1) * 0x85EBCA77u) ^ Seed;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (int)(h >> 8) * (1f / 16777216f) > 1f - (1f / Every);
    }
}
