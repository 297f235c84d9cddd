using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Which texel of a picture row each of 8 neighbouring pixels reads, worked out once for a column of chunks and
/// then read on every row. Texel columns run from −1 to the picture's width, both ends being blank padding, so
/// every lane reads a real entry. Where the picture is at most <see cref="MaxTexelsPerPixel"/> times as fine as
/// the pixels, 8 pixels reach at most 16 neighbouring texels: two loads and two in-register permutes pick every
/// lane's texel, far cheaper than a gather. Finer pictures are gathered.
/// </summary>
internal readonly unsafe struct TexelWindow
{
    /// <summary>Spare entries a table needs past its last row (the window may reach that far).</summary>
    public const int Padding = 16;

    /// <summary>The finest picture, in texels per pixel, that the window covers.</summary>
    public const float MaxTexelsPerPixel = 2f;

    private readonly int _first;
    private readonly Vector256<int> _lanes;
    private readonly Vector256<float> _upper;
    private readonly bool _windowed;

    /// <summary>For texel columns <paramref name="tx"/> (ascending over the lanes, each from −1 to the width).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TexelWindow(Vector256<int> tx, bool windowed)
    {
        _windowed = windowed && Avx2.IsSupported;
        if (_windowed)
        {
            _first = tx.ToScalar();
            _lanes = tx - Vector256.Create(_first);
            _upper = Vector256.GreaterThan(_lanes, Vector256.Create(7)).AsSingle();
        }
        else
        {
            _first = 0;
            _lanes = tx;
            _upper = default;
        }
    }

    /// <summary>The 8 lanes' entries of the table row starting at <paramref name="row"/> (texel column 0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector256<float> Read(float* row)
    {
        if (_windowed)
        {
            var low = Avx2.PermuteVar8x32(Vector256.Load(row + _first), _lanes);
            var high = Avx2.PermuteVar8x32(Vector256.Load(row + _first + 8), _lanes);
            return Avx.BlendVariable(low, high, _upper);
        }

        if (Avx2.IsSupported)
        {
            return Avx2.GatherVector256(row, _lanes, 4);
        }

        var lanes = stackalloc float[8];
        for (var i = 0; i < 8; i++)
        {
            lanes[i] = row[_lanes.GetElement(i)];
        }

        return Vector256.Load(lanes);
    }
}
