using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>A tube of light: a core near white, then the colour fading out over a glow as wide again as the brush.</summary>
internal readonly struct NeonEffect : IStrokeEffect
{
    public static float Spread => 0.8f;

    public static StrokeShade Shade(in StrokeLanes at, in StrokePaint paint)
    {
        var core = Lanes.Clamp01(Vector256.Create((at.Radius * 0.5f) + 0.5f) - at.Distance);
        var glow = Lanes.Clamp01(Vector256<float>.One - (at.Distance * Vector256.Create(1f / ((at.Radius * (1f + Spread)) + 0.5f))));
        var k = Lanes.Max(core, glow * glow * Vector256.Create(0.9f)) * Vector256.Create(paint.Alpha);
        var hot = core * Vector256.Create(0.7f);
        return new StrokeShade(k, StrokeGrain.TowardsWhite(paint.R, hot), StrokeGrain.TowardsWhite(paint.G, hot), StrokeGrain.TowardsWhite(paint.B, hot));
    }
}
