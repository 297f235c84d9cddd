using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// The colour in flecks of lighter and darker shades, speckled with bright sparkles: about one 2 x 2 cell in
/// <see cref="GlitterSparkles.Every"/> is a sparkle (<see cref="GlitterSparkles.At"/>), fixed to the picture like the
/// crayon's grain so the saved painting keeps them.
/// </summary>
internal readonly struct GlitterEffect : IStrokeEffect
{
    /// <summary>Roughly one cell in this many shines.</summary>
    public const int SparkleEvery = GlitterSparkles.Every;

    public static float Spread => 0f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static StrokeShade Shade(in StrokeLanes at, in StrokePaint paint)
    {
        var fleck = StrokeGrain.At(at.X >> 1, at.Y >> 1, 0x3Cu);
        var shade = Vector256.Create(0.85f) + (fleck * Vector256.Create(0.3f));

        // Sparkles two pixels across, so they still show on a picture drawn larger than the screen.
        var sparkle = Vector256.GreaterThan(StrokeGrain.At(at.X >> 1, at.Y >> 1, GlitterSparkles.Seed), Vector256.Create(1f - (1f / SparkleEvery)));
        var shine = Vector256.ConditionalSelect(sparkle, Vector256.Create(GlitterSparkles.Shine), Vector256<float>.Zero);
        var full = Vector256.Create(255f);
        var r = StrokeGrain.TowardsWhite(Lanes.Min(paint.R * shade, full), shine);
        var g = StrokeGrain.TowardsWhite(Lanes.Min(paint.G * shade, full), shine);
        var b = StrokeGrain.TowardsWhite(Lanes.Min(paint.B * shade, full), shine);
        return new StrokeShade(at.Edge * Vector256.Create(paint.Alpha), r, g, b);
    }
}
