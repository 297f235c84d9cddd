using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>The mixed colours (<see cref="FixedMix"/>) where a print's brush texture lies over the pixel (a byte mark per pixel).</summary>
internal readonly unsafe struct TexelColourPainter(ushort* mixes, byte* touched) : IStampChunkPainter
{
    /// <summary>16-bit lanes per row of the mix buffer.</summary>
    public const int MixPitch = FixedMix.Lanes * StampScratch.Pitch;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector256<uint> Touched(int r, int c)
    {
        var marks = Vector128.CreateScalar(Unsafe.ReadUnaligned<ulong>(touched + (r * StampScratch.Pitch) + c)).AsSByte();
        if (Avx2.IsSupported)
        {
            return Avx2.ConvertToVector256Int32(marks).AsUInt32();
        }

        var (low, high) = Vector128.Widen(Vector128.WidenLower(marks));
        return Vector256.Create(low, high).AsUInt32();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector256<uint> Paint(Vector256<uint> source, int r, int c) =>
        FixedMix.Bytes(mixes + (r * MixPitch) + (c * FixedMix.Lanes), source) & Vector256.Create(0x00FFFFFFu);
}
