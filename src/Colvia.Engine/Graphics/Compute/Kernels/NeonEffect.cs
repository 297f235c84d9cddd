using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// A tube of light: a white-hot core inside a ring of the full colour, then the colour fading out over a glow most of
/// a brush wide again.
/// </summary>
internal readonly struct NeonEffect : IStrokeEffect
{
    public static float Spread => 0.8f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static StrokeShade Shade(in StrokeLanes at, in StrokePaint paint)
    {
        var tube = Lanes.Clamp01(Vector256.Create((at.Radius * 0.8f) + 0.5f) - at.Distance);
        var core = Lanes.Clamp01((Vector256.Create(at.Radius * 0.35f) - at.Distance) * Vector256.Create(1f / MathF.Max(1f, at.Radius * 0.25f)));
        var glow = Lanes.Clamp01(Vector256<float>.One - (at.Distance * Vector256.Create(1f / ((at.Radius * (1f + Spread)) + 0.5f))));
        var k = Lanes.Max(tube, glow * glow * Vector256.Create(0.85f)) * Vector256.Create(paint.Alpha);
        var hot = core * Vector256.Create(0.8f);
        return new StrokeShade(k, StrokeGrain.TowardsWhite(paint.R, hot), StrokeGrain.TowardsWhite(paint.G, hot), StrokeGrain.TowardsWhite(paint.B, hot));
    }
}
