using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>Felt-tip ink: see-through, so a second layer shows darker, with its rim a little deeper than its middle.</summary>
internal readonly struct MarkerEffect : IStrokeEffect
{
    public static float Spread => 0f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static StrokeShade Shade(in StrokeLanes at, in StrokePaint paint)
    {
        var inside = Vector256.Create(at.Radius + 0.5f) - at.Distance;
        var rim = Lanes.Clamp01(Vector256<float>.One - (inside * Vector256.Create(1f / MathF.Max(1.5f, at.Radius * 0.25f))));
        var k = at.Edge * (Vector256.Create(0.5f) + (rim * Vector256.Create(0.25f))) * Vector256.Create(paint.Alpha);
        var deeper = Vector256<float>.One - (rim * Vector256.Create(0.15f));
        return new StrokeShade(k, paint.R * deeper, paint.G * deeper, paint.B * deeper);
    }
}
