using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Reads a texel's four entries with one load from the side-by-side table and turns 8 lanes' rows of four into
/// four rows of 8 in registers: 8 loads and 12 shuffles, where four gathers cost several times as much. Any
/// picture fineness; needs AVX.
/// </summary>
internal readonly unsafe struct QuadTablesReader : IPictureReader<QuadTablesReader>
{
    private readonly float* _quads;
    // Native-sized, so that no address needs its offset widened first.
    private readonly nint _o0, _o1, _o2, _o3, _o4, _o5, _o6, _o7;

    private QuadTablesReader(float* quads, Vector256<int> tx)
    {
        _quads = quads;
        var o = tx * 4;
        (_o0, _o1, _o2, _o3) = (o.GetElement(0), o.GetElement(1), o.GetElement(2), o.GetElement(3));
        (_o4, _o5, _o6, _o7) = (o.GetElement(4), o.GetElement(5), o.GetElement(6), o.GetElement(7));
    }

    /// <summary>True when this processor has the shuffles the reader needs.</summary>
    public static bool Fits => Avx.IsSupported;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static QuadTablesReader For(Vector256<int> tx, in PictureTables tables) => new(tables.Quads, tx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Read(int texelRow, out Vector256<float> keep, out Vector256<float> red, out Vector256<float> green, out Vector256<float> blue)
    {
        var p = _quads + ((nint)texelRow * 4);

        // Lanes i and i + 4 share a register: [k r g b] of lane i low, of lane i + 4 high.
        var a = Vector256.Create(Vector128.Load(p + _o0), Vector128.Load(p + _o4));
        var b = Vector256.Create(Vector128.Load(p + _o1), Vector128.Load(p + _o5));
        var c = Vector256.Create(Vector128.Load(p + _o2), Vector128.Load(p + _o6));
        var d = Vector256.Create(Vector128.Load(p + _o3), Vector128.Load(p + _o7));
        var kr01 = Avx.UnpackLow(a, b);
        var gb01 = Avx.UnpackHigh(a, b);
        var kr23 = Avx.UnpackLow(c, d);
        var gb23 = Avx.UnpackHigh(c, d);
        keep = Avx.Shuffle(kr01, kr23, 0x44);
        red = Avx.Shuffle(kr01, kr23, 0xEE);
        green = Avx.Shuffle(gb01, gb23, 0x44);
        blue = Avx.Shuffle(gb01, gb23, 0xEE);
    }
}
