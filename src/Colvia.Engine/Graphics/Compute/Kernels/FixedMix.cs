using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// The sprite stamp's mix in fixed point, the prints laid from the last to the first. A pixel is four 16-bit lanes:
/// the colour the prints over it give so far (256 × red, green and blue) and, in a spare lane where its alpha sits in
/// memory, the share of what lies under them that they cover (× 65536). So 8 pixels fill two 256-bit registers, and
/// a whole texel comes with one 64-bit load: its red, green and blue times its weight (× 256) and, in the spare lane,
/// its weight (× 65536). Every lane takes v + t − v_spare × t: the colour adds what still shows of the texel's, the
/// cover grows by what still shows of the weight; the source comes last, weighted by what still shows. This is the
/// same sum as mixing o = o × (1 − weight) + colour × weight print by print, and exact for the print on top; where
/// a whole chunk is covered (an opaque print lies over it) the earlier prints are not read at all. Against that mix
/// in single precision a channel drifts by a few hundredths of a step, so its byte differs by one at most, and only
/// where the exact value lies that close to a half.
/// </summary>
internal static class FixedMix
{
    /// <summary>
    /// A pixel no print has reached: nothing covered, and no colour but the half step that makes the final
    /// truncation round halves up.
    /// </summary>
    public const ulong Clear = (0x80ul << 32) | (0x80ul << 16) | 0x80ul;

    /// <summary>A texel that changes nothing: no colour, no weight.</summary>
    public const ulong Blank = 0;

    /// <summary>16-bit lanes per pixel.</summary>
    public const int Lanes = 4;

    /// <summary>A pixel's spare lane.</summary>
    private const ulong SpareLane = 0xFFFFul << 48;

    /// <summary>A texel's weight and colour (0..255 per channel) packed as a print mixes them.</summary>
    public static ulong Texel(float weight, float r, float g, float b) =>
        Fixed(r * weight, 256f) | (Fixed(g * weight, 256f) << 16) | (Fixed(b * weight, 256f) << 32) | (Fixed(weight, 65536f) << 48);

    /// <summary>Four neighbouring pixels' texels: entries <paramref name="o0"/> to <paramref name="o3"/> of the row at <paramref name="row"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe Vector256<ushort> Four(ulong* row, nint o0, nint o1, nint o2, nint o3) =>
        Vector256.Create(Vector128.Create(row[o0], row[o1]), Vector128.Create(row[o2], row[o3])).AsUInt16();

    /// <summary>True when nothing shows through any of the 8 pixels in <paramref name="low"/> and <paramref name="high"/> any more.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Covered(Vector256<ushort> low, Vector256<ushort> high)
    {
        var spares = Vector256.Create(SpareLane).AsUInt16();
        return Avx.IsSupported ? Avx.TestC(low & high, spares) : Vector256.EqualsAll(low & high & spares, spares);
    }

    /// <summary>Four pixels under one more print (an earlier one): each lane v + t − cover × t.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<ushort> Under(Vector256<ushort> pixels, Vector256<ushort> texels) =>
        Vector256.AddSaturate(pixels, texels - MultiplyHigh(Covers(pixels), texels));

    /// <summary>
    /// The 8 pixels at <paramref name="from"/> finished over <paramref name="source"/>: colour + (1 − cover) × source, each
    /// lane rounded to its byte, halves up (<see cref="Clear"/> brought the half), and packed (the alpha byte is
    /// left to the caller).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe Vector256<uint> Bytes(ushort* from, Vector256<uint> source)
    {
        var (sourceLow, sourceHigh) = Vector256.Widen(source.AsByte());
        var low = Round(Vector256.Load(from), sourceLow << 8);
        var high = Round(Vector256.Load(from + 16), sourceHigh << 8);
        return Avx2.IsSupported
            ? Avx2.Permute4x64(Avx2.PackUnsignedSaturate(low.AsInt16(), high.AsInt16()).AsUInt64(), 0b11_01_10_00).AsUInt32()
            : Vector256.Narrow(low, high).AsUInt32();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<ushort> Round(Vector256<ushort> pixels, Vector256<ushort> source) =>
        Vector256.AddSaturate(pixels, source - MultiplyHigh(Covers(pixels), source)) >> 8;

    private static ulong Fixed(float v, float scale) => (ulong)Math.Clamp(MathF.Round(v * scale), 0f, 65535f);

    /// <summary>Each pixel's spare lane (what is covered) in all four of its lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<ushort> Covers(Vector256<ushort> pixels)
    {
        if (Avx2.IsSupported)
        {
            var spare = Vector256.Create((byte)6, 7, 6, 7, 6, 7, 6, 7, 14, 15, 14, 15, 14, 15, 14, 15, 6, 7, 6, 7, 6, 7, 6, 7, 14, 15, 14, 15, 14, 15, 14, 15);
            return Avx2.Shuffle(pixels.AsByte(), spare).AsUInt16();
        }

        return Vector256.Shuffle(pixels, Vector256.Create((ushort)3, 3, 3, 3, 7, 7, 7, 7, 11, 11, 11, 11, 15, 15, 15, 15));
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
