using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>p + (s − p) × t where some of the source shows through less than whole.</summary>
internal readonly unsafe struct OneColourPainter(float* shown, (Vector256<float> R, Vector256<float> G, Vector256<float> B) colour, bool staysInRange) : IStampChunkPainter
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector256<uint> Touched(int r, int c) => Vector256.LessThan(Vector256.Load(shown + (r * StampScratch.Pitch) + c), Vector256<float>.One).AsUInt32();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector256<uint> Paint(Vector256<uint> source, int r, int c)
    {
        var t = Vector256.Load(shown + (r * StampScratch.Pitch) + c);
        return Channel(source, 0, colour.R, t) | (Channel(source, 8, colour.G, t) << 8) | (Channel(source, 16, colour.B, t) << 16);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector256<uint> Channel(Vector256<uint> pixels, int shift, Vector256<float> paint, Vector256<float> t)
    {
        var s = Vector256.ConvertToSingle(((pixels >> shift) & Vector256.Create(0xFFu)).AsInt32());
        var o = paint + ((s - paint) * t);

        // Between two channel values the mix stays within 0..255 (to a rounding), where clamping changes nothing.
        return staysInRange ? Lanes.RoundHalfUp(o) : Lanes.Quantise(o);
    }
}
