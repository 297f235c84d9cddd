using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// A brush colour ready to mix into 8 pixels at a time: per channel in 0..255,
/// out = round(clamp(s + (p − s) × coverage × alpha, 0, 255)); the alpha stays the pixel's own.
/// </summary>
internal readonly struct BrushMix
{
    private static readonly Vector256<uint> _alphaMask = Vector256.Create(0xFF000000u);

    private readonly Vector256<float> _r;
    private readonly Vector256<float> _g;
    private readonly Vector256<float> _b;
    private readonly Vector256<float> _alpha;
    private readonly Vector256<uint> _solid;

    // True when full coverage gives the paint colour itself whatever the pixel was: then it is simply filled.
    private readonly bool _solidExact;

    public BrushMix(Vector4 color)
    {
        _r = Vector256.Create(color.X * 255f);
        _g = Vector256.Create(color.Y * 255f);
        _b = Vector256.Create(color.Z * 255f);
        _alpha = Vector256.Create(color.W);
        _solidExact = color.W == 1f && FillsExactly(_r) && FillsExactly(_g) && FillsExactly(_b);
        _solid = Vector256.Create(Quantise(color.X * 255f) | (Quantise(color.Y * 255f) << 8) | (Quantise(color.Z * 255f) << 16));
    }

    /// <summary>A channel value in 0..255 to its byte.</summary>
    public static uint Quantise(float v) => (uint)(int)(Math.Clamp(v, 0f, 255f) + 0.5f);

    /// <summary>Mixes 8 source pixels by their coverage.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector256<uint> Chunk(Vector256<uint> s, Vector256<float> c)
    {
        if (_solidExact && Vector256.EqualsAll(c, Vector256<float>.One))
        {
            return _solid | (s & _alphaMask);
        }

        var k = c * _alpha;
        if (Vector256.EqualsAll(k, Vector256<float>.Zero))
        {
            return s;
        }

        return Mixed(s, k);
    }

    /// <summary>Mixes 8 fully covered source pixels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector256<uint> Full(Vector256<uint> s) => _solidExact ? _solid | (s & _alphaMask) : Mixed(s, _alpha);

    /// <summary>Mixes every pixel of the tile's area by its coverage (tile indexing; 8 readable floats past the area's last pixel).</summary>
    public void Coverage(in KernelTile tile, ReadOnlySpan<float> coverage)
    {
        var area = tile.Area;
        Span<uint> from = stackalloc uint[8];
        Span<uint> to = stackalloc uint[8];
        for (var y = area.Y; y < area.YMax; y++)
        {
            var row = (y - tile.OriginY) * KernelTile.Stride;
            for (var x = area.X; x < area.XMax; x += 8)
            {
                var i = row + (x - tile.OriginX);
                var n = Math.Min(8, area.XMax - x);
                if (n == 8)
                {
                    Chunk(Vector256.Create(tile.Source.Slice(i, 8)), Vector256.Create(coverage.Slice(i, 8))).CopyTo(tile.Pixels.Slice(i, 8));
                    continue;
                }

                tile.Source.Slice(i, n).CopyTo(from);
                Chunk(Vector256.Create<uint>(from), Vector256.Create(coverage.Slice(i, 8))).CopyTo(to);
                to[..n].CopyTo(tile.Pixels.Slice(i, n));
            }
        }
    }

    // s + (p − s) is not always p in single precision, and may round the other way: try every channel value.
    private static bool FillsExactly(Vector256<float> paint)
    {
        var fill = Vector256.Create(Quantise(paint.ToScalar()));
        var lanes = Vector256.Create(0u, 1, 2, 3, 4, 5, 6, 7);
        for (var s = 0u; s < 256; s += 8)
        {
            if (!Vector256.EqualsAll(Channel(lanes + Vector256.Create(s), 0, paint, Vector256<float>.One), fill))
            {
                return false;
            }
        }

        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector256<uint> Mixed(Vector256<uint> s, Vector256<float> k) =>
        Channel(s, 0, _r, k) | (Channel(s, 8, _g, k) << 8) | (Channel(s, 16, _b, k) << 16) | (s & _alphaMask);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Channel(Vector256<uint> pixels, int shift, Vector256<float> paint, Vector256<float> k)
    {
        var s = Vector256.ConvertToSingle(((pixels >> shift) & Vector256.Create(0xFFu)).AsInt32());
        return Lanes.Quantise(s + ((paint - s) * k));
    }
}
