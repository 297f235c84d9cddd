using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Wax on paper: the coverage follows a grain fixed to the picture's pixels (fine specks over a coarser weave), so
/// the colour leaves small gaps that a second stroke fills; the edge is soft and frays where the grain is high.
/// </summary>
internal readonly struct CrayonEffect : IStrokeEffect
{
    public static float Spread => 0f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static StrokeShade Shade(in StrokeLanes at, in StrokePaint paint)
    {
        var softness = MathF.Max(1.5f, at.Radius * 0.35f);
        var soft = Lanes.Clamp01((Vector256.Create(at.Radius + 0.5f) - at.Distance) * Vector256.Create(1f / softness));
        var grain = (StrokeGrain.At(at.X, at.Y, 0x51u) * Vector256.Create(0.6f))
            + (StrokeGrain.At(at.X >> 1, at.Y >> 1, 0xA7u) * Vector256.Create(0.4f));
        var body = Lanes.Clamp01((soft * Vector256.Create(1.6f)) - (grain * Vector256.Create(0.9f)));
        var k = body * (Vector256<float>.One - (grain * Vector256.Create(0.55f))) * Vector256.Create(paint.Alpha);
        return new StrokeShade(k, paint.R, paint.G, paint.B);
    }
}
