using System.Numerics;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// A round brush with a one-pixel anti-aliased edge: each kernel works out a coverage (0 to 1) per pixel,
/// then the colour is mixed over "Source" by coverage × colour alpha; the alpha always stays "Source"'s.
/// Per channel, in 0..255: out = round(clamp(s + (p − s) × coverage × alpha, 0, 255)). Pixels with no coverage
/// keep "Source" exactly; only tiles the brush reaches are computed.
/// </summary>
public abstract class RoundBrushKernel : ComputeKernel
{
    /// <summary>Names the kernel.</summary>
    protected RoundBrushKernel(string name)
        : base(name)
    {
    }

    /// <summary>Offsets of the pixel centres of an 8-pixel chunk from its first pixel.</summary>
    internal static Vector256<float> Centres => Vector256.Create(0.5f, 1.5f, 2.5f, 3.5f, 4.5f, 5.5f, 6.5f, 7.5f);

    /// <summary>The segment and radius in pixels, or null when nothing can be painted.</summary>
    protected virtual BrushStroke? Stroke(KernelArgs args) => BrushStroke.Read(args, "TextureWidth", "TextureHeight");

    /// <summary>The colour (r, g, b, a, each 0 to 1) mixed in.</summary>
    protected abstract Vector4 BrushColor(KernelArgs args);

    /// <summary>Writes the coverage of every pixel of the tile's area into <paramref name="coverage"/> (tile indexing).</summary>
    protected abstract void Cover(KernelArgs args, BrushStroke stroke, in KernelTile tile, Span<float> coverage);

    /// <summary>The stroke of the current dispatch, read once by <see cref="Reach"/> (which runs before any tile).</summary>
    private protected BrushStroke? CurrentStroke { get; private set; }

    /// <summary>The colour of the current dispatch.</summary>
    private protected Vector4 CurrentColor { get; private set; }

    /// <inheritdoc />
    public override PixelRect Reach(KernelArgs args)
    {
        CurrentStroke = Stroke(args);
        CurrentColor = BrushColor(args);
        return CurrentStroke is { } s && s.Radius > -0.5f ? s.Bounds(MathF.Max(0f, s.Radius) + 0.5f) : default;
    }

    /// <inheritdoc />
    public override void RunTile(KernelArgs args, in KernelTile tile)
    {
        if (CurrentStroke is not { } stroke)
        {
            return;
        }

        // Eight floats past the end: vector chunks may run over the area's last row.
        Span<float> coverage = stackalloc float[Tile.PixelCount + 8];
        Cover(args, stroke, tile, coverage);
        Mix(tile, coverage, CurrentColor);
    }

    private static void Mix(in KernelTile tile, ReadOnlySpan<float> coverage, Vector4 color)
    {
        var pr = Vector256.Create(color.X * 255f);
        var pg = Vector256.Create(color.Y * 255f);
        var pb = Vector256.Create(color.Z * 255f);
        var alpha = Vector256.Create(color.W);
        var alphaMask = Vector256.Create(0xFF000000u);
        // Where coverage × alpha is exactly 1 the mix gives the paint colour itself: fill it.
        var solid = color.W == 1f
            ? Vector256.Create(Quantise(color.X * 255f) | (Quantise(color.Y * 255f) << 8) | (Quantise(color.Z * 255f) << 16))
            : Vector256<uint>.Zero;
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
                    MixChunk(Vector256.Create(tile.Source.Slice(i, 8)), Vector256.Create(coverage.Slice(i, 8)), color.W == 1f, solid, alphaMask, alpha, pr, pg, pb).CopyTo(tile.Pixels.Slice(i, 8));
                    continue;
                }

                tile.Source.Slice(i, n).CopyTo(from);
                MixChunk(Vector256.Create<uint>(from), Vector256.Create(coverage.Slice(i, 8)), color.W == 1f, solid, alphaMask, alpha, pr, pg, pb).CopyTo(to);
                to[..n].CopyTo(tile.Pixels.Slice(i, n));
            }
        }
    }

    /// <summary>Mixes the colour into 8 source pixels by coverage c: out = round(clamp(s + (p − s) × c × alpha, 0, 255)).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private protected static Vector256<uint> MixChunk(Vector256<uint> s, Vector256<float> c, bool opaque, Vector256<uint> solid, Vector256<uint> alphaMask, Vector256<float> alpha, Vector256<float> pr, Vector256<float> pg, Vector256<float> pb)
    {
        if (opaque && Vector256.EqualsAll(c, Vector256<float>.One))
        {
            return solid | (s & alphaMask);
        }

        var k = c * alpha;
        if (Vector256.EqualsAll(k, Vector256<float>.Zero))
        {
            return s;
        }

        return Channel(s, 0, pr, k) | (Channel(s, 8, pg, k) << 8) | (Channel(s, 16, pb, k) << 16) | (s & alphaMask);
    }

    /// <summary>A channel value in 0..255 to its byte.</summary>
    private protected static uint Quantise(float v) => (uint)(int)(Math.Clamp(v, 0f, 255f) + 0.5f);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Channel(Vector256<uint> pixels, int shift, Vector256<float> paint, Vector256<float> k)
    {
        var s = Vector256.ConvertToSingle(((pixels >> shift) & Vector256.Create(0xFFu)).AsInt32());
        var o = s + ((paint - s) * k);
        o = Vector256.Min(Vector256.Max(o, Vector256<float>.Zero), Vector256.Create(255f));
        return Vector256.ConvertToInt32(o + Vector256.Create(0.5f)).AsUInt32();
    }
}
