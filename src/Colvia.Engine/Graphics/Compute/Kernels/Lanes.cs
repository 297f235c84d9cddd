using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Lane-wise steps in the plain processor instructions where there are some. The portable Vector256.Min and Max
/// order NaN and −0 and ConvertToInt32 saturates, which costs several instructions each; the kernels only feed
/// them finite values in range, where both give the same lanes (and NaN comes out as 0 either way).
/// </summary>
internal static class Lanes
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Min(Vector256<float> a, Vector256<float> b) => Avx.IsSupported ? Avx.Min(a, b) : Vector256.Min(a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Max(Vector256<float> a, Vector256<float> b) => Avx.IsSupported ? Avx.Max(a, b) : Vector256.Max(a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<double> Min(Vector256<double> a, Vector256<double> b) => Avx.IsSupported ? Avx.Min(a, b) : Vector256.Min(a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<double> Max(Vector256<double> a, Vector256<double> b) => Avx.IsSupported ? Avx.Max(a, b) : Vector256.Max(a, b);

    /// <summary>Each lane into [0, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Clamp01(Vector256<float> v) => Min(Max(v, Vector256<float>.Zero), Vector256<float>.One);

    /// <summary>Channel values to bytes: round(clamp(v, 0, 255)), halves up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<uint> Quantise(Vector256<float> v) => RoundHalfUp(Min(Max(v, Vector256<float>.Zero), Vector256.Create(255f)));

    /// <summary>
    /// Channel values already within (−0.5, 255.5) to bytes, halves up: the same bytes as <see cref="Quantise"/>
    /// gives them, without the clamp.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<uint> RoundHalfUp(Vector256<float> v)
    {
        var half = v + Vector256.Create(0.5f);
        return (Avx.IsSupported ? Avx.ConvertToVector256Int32WithTruncation(half) : Vector256.ConvertToInt32(half)).AsUInt32();
    }
}
