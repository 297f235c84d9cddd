/*
 * Hands StampAreaWriter finished colours from the sums buffer, eight pixels at a time, leaving the
 * top byte zero for the source's alpha.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>The accumulated colours where a print's picture lies over the pixel.</summary>
internal readonly unsafe struct PictureColourPainter(float* sums, int* touched) : IStampChunkPainter
{
    /// <summary>
    /// Each lane must be all ones or zero, since the writer selects bit by bit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector256<uint> Touched(int r, int c) => Vector256.Load(touched + (r * StampScratch.Pitch) + c).AsUInt32();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector256<uint> Paint(Vector256<uint> source, int r, int c)
    {
        // Each row holds three runs, red, green, blue: row 2's start at 6, 7 and 8 pitches.
        var at = sums + (r * 3 * StampScratch.Pitch) + c;
        return Lanes.Quantise(Vector256.Load(at)) | (Lanes.Quantise(Vector256.Load(at + StampScratch.Pitch)) << 8) | (Lanes.Quantise(Vector256.Load(at + (2 * StampScratch.Pitch))) << 16);
    }
}
