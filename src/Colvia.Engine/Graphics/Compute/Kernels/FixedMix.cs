using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// The picture stamp's mix in 8.8 fixed point. A pixel is four 16-bit lanes, 256 × its red, green and blue and a
/// spare lane where its alpha sits in memory, so 8 pixels fill two 256-bit registers and a whole texel comes with
/// one 64-bit load: its red, green and blue times its weight (× 256) and, in the spare lane, its keep
/// (1 − weight) × 65536. A print is o = ⌊o × keep / 65536⌋ + colour × weight, saturating. Against the same mix in
/// single precision a pixel under the five prints one stroke segment lays at most drifts by a few hundredths of a
/// channel step, so its byte differs by one at most, and only where the exact value lies that close to a half.
/// </summary>
internal static class FixedMix
{
    /// <summary>A texel that changes nothing: keep 65535 (a pixel under it loses 1/256 of a step, which rounding hides).</summary>
    public const ulong Blank = 0xFFFFul << 48;

    /// <summary>16-bit lanes per pixel.</summary>
    public const int Lanes = 4;

    /// <summary>A texel's weight and colour (0..255 per channel) packed as a print mixes them.</summary>
    public static ulong Texel(float weight, float r, float g, float b)
    {
        var keep = Fixed(1f - weight, 65536f);
        return Fixed(r * weight, 256f) | (Fixed(g * weight, 256f) << 16) | (Fixed(b * weight, 256f) << 32) | (keep << 48);
    }

    /// <summary>Four neighbouring pixels' texels: entries <paramref name="o0"/> to <paramref name="o3"/> of the row at <paramref name="row"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe Vector256<ushort> Four(ulong* row, nint o0, nint o1, nint o2, nint o3) =>
        Vector256.Create(Vector128.Create(row[o0], row[o1]), Vector128.Create(row[o2], row[o3])).AsUInt16();

    /// <summary>Mixes four texels into the four pixels at <paramref name="o"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Print(ushort* o, Vector256<ushort> texels) =>
        Vector256.AddSaturate(MultiplyHigh(Vector256.Load(o), Keeps(texels)), texels).Store(o);

    /// <summary>8 packed pixels into the mix's lanes at <paramref name="to"/> (each byte × 256).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Spread(Vector256<uint> pixels, ushort* to)
    {
        var (low, high) = Vector256.Widen(pixels.AsByte());
        (low << 8).Store(to);
        (high << 8).Store(to + 16);
    }

    /// <summary>The 8 pixels at <paramref name="from"/> packed, each lane rounded to its byte, halves up (the spare lane too).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe Vector256<uint> Bytes(ushort* from)
    {
        var half = Vector256.Create((ushort)128);
        var low = Vector256.AddSaturate(Vector256.Load(from), half) >> 8;
        var high = Vector256.AddSaturate(Vector256.Load(from + 16), half) >> 8;
        return Vector256.Narrow(low, high).AsUInt32();
    }

    private static ulong Fixed(float v, float scale) => (ulong)Math.Clamp(MathF.Round(v * scale), 0f, 65535f);

    /// <summary>Each pixel's spare lane (the texel's keep) in all four of its lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<ushort> Keeps(Vector256<ushort> texels)
    {
        if (Avx2.IsSupported)
        {
            var spare = Vector256.Create((byte)6, 7, 6, 7, 6, 7, 6, 7, 14, 15, 14, 15, 14, 15, 14, 15, 6, 7, 6, 7, 6, 7, 6, 7, 14, 15, 14, 15, 14, 15, 14, 15);
            return Avx2.Shuffle(texels.AsByte(), spare).AsUInt16();
        }

        return Vector256.Shuffle(texels, Vector256.Create((ushort)3, 3, 3, 3, 7, 7, 7, 7, 11, 11, 11, 11, 15, 15, 15, 15));
    }

    /// <summary>⌊a × b / 65536⌋ per lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<ushort> MultiplyHigh(Vector256<ushort> a, Vector256<ushort> b)
    {
        if (Avx2.IsSupported)
        {
            return Avx2.MultiplyHigh(a, b);
        }

        var (a0, a1) = Vector256.Widen(a);
        var (b0, b1) = Vector256.Widen(b);
        return Vector256.Narrow((a0 * b0) >> 16, (a1 * b1) >> 16);
    }
}
