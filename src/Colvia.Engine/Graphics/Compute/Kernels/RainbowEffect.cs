using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>Every hue in turn along the stroke, whatever the palette colour: one turn of the colour wheel every <see cref="TurnInRadii"/> radii.</summary>
internal readonly struct RainbowEffect : IStrokeEffect
{
    /// <summary>The stroke length of one whole turn of hues, in brush radii.</summary>
    public const float TurnInRadii = 24f;

    public static float Spread => 0f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static StrokeShade Shade(in StrokeLanes at, in StrokePaint paint)
    {
        var turns = at.Along * Vector256.Create(1f / (TurnInRadii * MathF.Max(4f, at.Radius)));
        var h = (turns - Vector256.Floor(turns)) * Vector256.Create(6f);
        var r = Lanes.Clamp01(Vector256.Abs(h - Vector256.Create(3f)) - Vector256<float>.One);
        var g = Lanes.Clamp01(Vector256.Create(2f) - Vector256.Abs(h - Vector256.Create(2f)));
        var b = Lanes.Clamp01(Vector256.Create(2f) - Vector256.Abs(h - Vector256.Create(4f)));
        var full = Vector256.Create(255f);
        return new StrokeShade(at.Edge * Vector256.Create(paint.Alpha), r * full, g * full, b * full);
    }
}
