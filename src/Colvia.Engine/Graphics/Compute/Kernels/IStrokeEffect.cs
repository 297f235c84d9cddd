using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// What a brush lays on 8 pixels of a row: its coverage (0 to 1) and its colour (channels 0 to 255), from where the
/// pixels lie against the stroke. A new brush is one of these and a line in <see cref="PaintKernels"/>.
/// </summary>
internal interface IStrokeEffect
{
    /// <summary>How far the mark reaches past the brush radius, in radii (a glow); 0 for a mark as wide as the pencil's.</summary>
    static abstract float Spread { get; }

    /// <summary>The coverage and colour of the pixels at <paramref name="at"/>.</summary>
    static abstract StrokeShade Shade(in StrokeLanes at, in StrokePaint paint);
}

/// <summary>A kernel that keeps what a stroke laid down between its segments.</summary>
internal interface IKeepsStroke
{
    /// <summary>Forgets it, giving the memory back.</summary>
    void Forget();
}

/// <summary>Eight pixels of a row against the stroke, all in pixels.</summary>
/// <param name="Distance">From each pixel's centre to the segment.</param>
/// <param name="Along">How far along the whole stroke each pixel's nearest point lies.</param>
/// <param name="X">Each pixel's column in the paint target.</param>
/// <param name="Y">Each pixel's row.</param>
/// <param name="Radius">The brush radius.</param>
internal readonly record struct StrokeLanes(Vector256<float> Distance, Vector256<float> Along, Vector256<int> X, Vector256<int> Y, float Radius)
{
    /// <summary>The pencil's coverage: one anti-aliased pixel at the edge.</summary>
    public Vector256<float> Edge => Lanes.Clamp01(Vector256.Create(Radius + 0.5f) - Distance);
}

/// <summary>The palette colour, channels 0 to 255, and its alpha 0 to 1.</summary>
internal readonly record struct StrokePaint(Vector256<float> R, Vector256<float> G, Vector256<float> B, float Alpha);

/// <summary>A brush's coverage and colour for 8 pixels.</summary>
internal readonly record struct StrokeShade(Vector256<float> Coverage, Vector256<float> R, Vector256<float> G, Vector256<float> B);

/// <summary>Values the brushes share: a grain fixed to each pixel of the picture, and the mixes towards white.</summary>
internal static class StrokeGrain
{
    /// <summary>A value in [0, 1) fixed to each (x, y) and <paramref name="seed"/>: the same on every stroke and every run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> At(Vector256<int> x, Vector256<int> y, uint seed)
    {
        var h = (x.AsUInt32() * Vector256.Create(0x9E3779B1u)) ^ (y.AsUInt32() * Vector256.Create(0x85EBCA77u)) ^ Vector256.Create(seed);
        h ^= h >> 15;
        h *= Vector256.Create(0x2C1B3C6Du);
        h ^= h >> 12;
        h *= Vector256.Create(0x297A2D39u);
        h ^= h >> 15;
        return Vector256.ConvertToSingle((h >> 8).AsInt32()) * Vector256.Create(1f / 16777216f);
    }

    /// <summary>Each channel moved <paramref name="amount"/> of the way to white.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> TowardsWhite(Vector256<float> channel, Vector256<float> amount) => channel + ((Vector256.Create(255f) - channel) * amount);
}
