using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Which texel of a brush texture row each of 8 neighbouring pixels reads, worked out once for a column of chunks and
/// then read on every row. Texel columns run from −1 to the texture's width, both ends being blank padding, so
/// every lane reads a real entry. A kernel is compiled once per reader, so the choice costs nothing per read.
/// </summary>
internal unsafe interface ITexelReader<TSelf>
    where TSelf : struct, ITexelReader<TSelf>
{
    /// <summary>For texel columns <paramref name="tx"/> (ascending over the lanes, each from −1 to the width).</summary>
    static abstract TSelf For(Vector256<int> tx);

    /// <summary>The 8 lanes' entries of the table row starting at <paramref name="row"/> (texel column 0).</summary>
    Vector256<float> Read(float* row);
}

/// <summary>
/// Where the brush texture is at most <see cref="MaxTexelsPerPixel"/> times as fine as the pixels, 8 pixels reach at
/// most 16 neighbouring texels: two loads and two in-register permutes pick every lane's texel, far cheaper than
/// a gather. Needs AVX2. Tables read this way carry <see cref="Padding"/> spare entries past their last row.
/// </summary>
internal readonly unsafe struct TexelWindow : ITexelReader<TexelWindow>
{
    /// <summary>Spare entries a table needs past its last row (the window may reach that far).</summary>
    public const int Padding = 16;

    /// <summary>The finest brush texture, in texels per pixel, that the window covers.</summary>
    public const float MaxTexelsPerPixel = 2f;

    private readonly int _first;
    private readonly Vector256<int> _lanes;
    private readonly Vector256<float> _upper;

    private TexelWindow(Vector256<int> tx)
    {
        _first = tx.ToScalar();
        _lanes = tx - Vector256.Create(_first);
        _upper = Vector256.GreaterThan(_lanes, Vector256.Create(7)).AsSingle();
    }

    /// <summary>True when the window can serve a brush texture this fine on this processor.</summary>
    public static bool Fits(float texelsPerPixel) => Avx2.IsSupported && texelsPerPixel <= MaxTexelsPerPixel;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static TexelWindow For(Vector256<int> tx) => new(tx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector256<float> Read(float* row)
    {
        var low = Avx2.PermuteVar8x32(Vector256.Load(row + _first), _lanes);
        var high = Avx2.PermuteVar8x32(Vector256.Load(row + _first + 8), _lanes);
        return Avx.BlendVariable(low, high, _upper);
    }
}

/// <summary>Any brush texture: each lane's texel looked up on its own (one gather instruction where there is one).</summary>
internal readonly unsafe struct TexelGather : ITexelReader<TexelGather>
{
    private readonly Vector256<int> _tx;

    private TexelGather(Vector256<int> tx) => _tx = tx;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static TexelGather For(Vector256<int> tx) => new(tx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector256<float> Read(float* row)
    {
        if (Avx2.IsSupported)
        {
            return Avx2.GatherVector256(row, _tx, 4);
        }

        var lanes = stackalloc float[8];
        for (var i = 0; i < 8; i++)
        {
            lanes[i] = row[_tx.GetElement(i)];
        }

        return Vector256.Load(lanes);
    }
}
