using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// The texels of one picture row under 8 neighbouring pixels. Where the picture is at most
/// <see cref="MaxTexelsPerPixel"/> times as fine as the pixels, 8 pixels reach at most 16 neighbouring texels,
/// so two loads and two in-register permutes pick every lane's texel, far cheaper than a gather;
/// finer pictures are gathered. Tables read this way carry <see cref="Padding"/> spare entries at their end.
/// </summary>
internal readonly unsafe struct TexelLookup
{
    /// <summary>Spare entries a table needs past its last texel (the window may reach that far).</summary>
    public const int Padding = 16;

    /// <summary>The finest picture, in texels per pixel, that the window covers.</summary>
    public const float MaxTexelsPerPixel = 2f;

    private readonly int _first;
    private readonly Vector256<int> _lanes;
    private readonly Vector256<int> _valid;
    private readonly Vector256<float> _upper;
    private readonly bool _windowed;

    /// <summary>
    /// Looks up texel <paramref name="texelRow"/> + tx in the lanes where <paramref name="valid"/> is set
    /// (tx ascending over the valid lanes); the others read 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TexelLookup(int texelRow, Vector256<int> tx, Vector256<int> valid, bool windowed)
    {
        _valid = valid;
        _windowed = windowed && Avx2.IsSupported;
        if (_windowed)
        {
            // Invalid lanes hold -1; the first valid texel is at least the first lane's.
            var first = Math.Max(tx.ToScalar(), 0);
            _first = texelRow + first;
            _lanes = tx - Vector256.Create(first);
            _upper = Vector256.GreaterThan(_lanes, Vector256.Create(7)).AsSingle();
        }
        else
        {
            _first = 0;
            _lanes = tx + Vector256.Create(texelRow);
            _upper = default;
        }
    }

    /// <summary>The looked-up entries of <paramref name="table"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector256<float> Read(float* table)
    {
        if (!_windowed)
        {
            return Gather.Masked(table, _lanes, _valid);
        }

        var low = Avx2.PermuteVar8x32(Vector256.Load(table + _first), _lanes);
        var high = Avx2.PermuteVar8x32(Vector256.Load(table + _first + 8), _lanes);
        return Avx.BlendVariable(low, high, _upper) & _valid.AsSingle();
    }
}
