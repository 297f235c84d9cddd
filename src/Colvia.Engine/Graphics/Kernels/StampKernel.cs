using System.Numerics;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Prints "BrushTexture" along the segment (<see cref="StampPath"/>) over the prefilled "Result". Per pixel,
/// starting from "Source", every print over it in order mixes its texel's colour in by the texel's weight:
/// o = o + (p − o) × w per channel in 0..255; the pixel then gets round(clamp(o, 0, 255)) with "Source"'s alpha.
/// Pixels under no print are left alone.
/// </summary>
public abstract class StampKernel : ComputeKernel
{
    private BrushTexels? _texels;
    private StampPath? _path;

    /// <summary>Names the kernel.</summary>
    protected StampKernel(string name)
        : base(name)
    {
    }

    /// <inheritdoc />
    public override KernelBasis Basis => KernelBasis.Result;

    /// <summary>True when every texel has the same colour (only the weight comes from the picture).</summary>
    protected virtual bool UniformColour => false;

    /// <summary>A texel's weight and colour (0..255 per channel) for a brush colour.</summary>
    public abstract (float Weight, float R, float G, float B) Texel(Color32 texel, Vector4 brushColor);

    /// <inheritdoc />
    public override PixelRect Reach(KernelArgs args)
    {
        var texelsX = args.GetInt("BrushTextureWidth");
        var texelsY = args.GetInt("BrushTextureHeight");
        _path = StampPath.Plan(args.GetVector("DragLine"), args.GetFloat("BrushScale"), args.GetVector("PaintableBoundsSize"), args.GetInt("Width"), args.GetInt("Height"), texelsX, texelsY);
        if (_path is null || args.GetTexture("BrushTexture") is not { } brush || args.Source is null)
        {
            _path = null;
            return default;
        }

        var color = args.GetVector("BrushColor");
        if (_texels is null || !_texels.Matches(brush, texelsX, texelsY, color))
        {
            _texels = new BrushTexels(this, brush, texelsX, texelsY, color);
        }

        return _path.Bounds();
    }

    /// <inheritdoc />
    public override void RunTile(KernelArgs args, in KernelTile tile)
    {
        if (_path is not { } path || _texels is not { } texels)
        {
            return;
        }

        // Accumulators over the tile's area, rows padded by a chunk so the last chunk of a row may run over.
        var area = tile.Area;
        var stride = area.Width + 8;
        var count = stride * area.Height;
        Span<float> r = stackalloc float[count];
        Span<float> g = stackalloc float[count];
        Span<float> b = stackalloc float[count];
        Span<int> touched = stackalloc int[count];
        touched.Clear();
        var source = tile.Source;
        Span<uint> spill = stackalloc uint[8];
        var channel = Vector256.Create(0xFFu);
        for (var y = area.Y; y < area.YMax; y++)
        {
            var acc = (y - area.Y) * stride;
            var src = ((y - tile.OriginY) * KernelTile.Stride) + (area.X - tile.OriginX);
            for (var x = 0; x < area.Width; x += 8)
            {
                var n = Math.Min(8, area.Width - x);
                source.Slice(src + x, n).CopyTo(spill);
                var p = Vector256.Create<uint>(spill);
                Vector256.ConvertToSingle((p & channel).AsInt32()).CopyTo(r.Slice(acc + x, 8));
                Vector256.ConvertToSingle(((p >> 8) & channel).AsInt32()).CopyTo(g.Slice(acc + x, 8));
                Vector256.ConvertToSingle(((p >> 16) & channel).AsInt32()).CopyTo(b.Slice(acc + x, 8));
            }
        }

        var texelsX = Vector256.Create(path.TexelsX);
        var perPixelX = Vector256.Create(path.TexelsPerPixelX);
        for (var k = 0; k < path.Count; k++)
        {
            var print = path.PrintBounds(k).Intersect(area);
            var left = Vector256.Create(path.Lefts[k]);
            var bottom = path.Bottoms[k];
            for (var y = print.Y; y < print.YMax; y++)
            {
                var ty = (int)MathF.Floor(((y + 0.5f) - bottom) * path.TexelsPerPixelY);
                if ((uint)ty >= (uint)path.TexelsY)
                {
                    continue;
                }

                var texelRow = Vector256.Create(ty * path.TexelsX);
                var accRow = ((y - area.Y) * stride) - area.X;
                for (var x = print.X; x < print.XMax; x += 8)
                {
                    var tx = Vector256.ConvertToInt32(Vector256.Floor(((Vector256.Create((float)x) + RoundBrushKernel.Centres) - left) * perPixelX));
                    var valid = Vector256.GreaterThanOrEqual(tx, Vector256<int>.Zero) & Vector256.LessThan(tx, texelsX);
                    if (Vector256.EqualsAll(valid, Vector256<int>.Zero))
                    {
                        continue;
                    }

                    var index = (texelRow + tx) & valid;
                    var w = Gather.Floats(texels.Weight, index) & valid.AsSingle();
                    var a = accRow + x;
                    var (pr, pg, pb) = texels.Uniform is { } u ? u : (Gather.Floats(texels.R, index), Gather.Floats(texels.G, index), Gather.Floats(texels.B, index));
                    var slot = r.Slice(a, 8);
                    (Vector256.Create<float>(slot) + ((pr - Vector256.Create<float>(slot)) * w)).CopyTo(slot);
                    slot = g.Slice(a, 8);
                    (Vector256.Create<float>(slot) + ((pg - Vector256.Create<float>(slot)) * w)).CopyTo(slot);
                    slot = b.Slice(a, 8);
                    (Vector256.Create<float>(slot) + ((pb - Vector256.Create<float>(slot)) * w)).CopyTo(slot);
                    var mark = touched.Slice(a, 8);
                    (Vector256.Create<int>(mark) | valid).CopyTo(mark);
                }
            }
        }

        var alphaMask = Vector256.Create(0xFF000000u);
        Span<uint> result = stackalloc uint[8];
        for (var y = area.Y; y < area.YMax; y++)
        {
            var acc = (y - area.Y) * stride;
            var row = ((y - tile.OriginY) * KernelTile.Stride) + (area.X - tile.OriginX);
            for (var x = 0; x < area.Width; x += 8)
            {
                var mark = Vector256.Create<int>(touched.Slice(acc + x, 8)).AsUInt32();
                if (Vector256.EqualsAll(mark, Vector256<uint>.Zero))
                {
                    continue;
                }

                var n = Math.Min(8, area.Width - x);
                source.Slice(row + x, n).CopyTo(spill);
                tile.Pixels.Slice(row + x, n).CopyTo(result);
                var painted = Quantise(Vector256.Create<float>(r.Slice(acc + x, 8)))
                    | (Quantise(Vector256.Create<float>(g.Slice(acc + x, 8))) << 8)
                    | (Quantise(Vector256.Create<float>(b.Slice(acc + x, 8))) << 16)
                    | (Vector256.Create<uint>(spill) & alphaMask);
                Vector256.ConditionalSelect(mark, painted, Vector256.Create<uint>(result)).CopyTo(result);
                result[..n].CopyTo(tile.Pixels.Slice(row + x, n));
            }
        }
    }

    private static Vector256<uint> Quantise(Vector256<float> v) =>
        Vector256.ConvertToInt32(Vector256.Min(Vector256.Max(v, Vector256<float>.Zero), Vector256.Create(255f)) + Vector256.Create(0.5f)).AsUInt32();

    /// <summary>A channel value in 0..255 to its byte.</summary>
    public static uint Quantise(float v) => (uint)(int)(Math.Clamp(v, 0f, 255f) + 0.5f);

    /// <summary>The brush picture read once per brush and colour: weight and colour per texel.</summary>
    private sealed class BrushTexels
    {
        private readonly TextureBase _brush;
        private readonly long _version;
        private readonly Vector4 _color;

        public BrushTexels(StampKernel kernel, TextureBase brush, int texelsX, int texelsY, Vector4 color)
        {
            _brush = brush;
            _version = brush.Version;
            _color = color;
            TexelsX = texelsX;
            TexelsY = texelsY;
            var n = texelsX * texelsY;
            Weight = new float[n];
            R = new float[n];
            G = new float[n];
            B = new float[n];
            for (var y = 0; y < texelsY; y++)
            {
                for (var x = 0; x < texelsX; x++)
                {
                    // Texels beyond the picture read as transparent black, as on the GPU.
                    var c = x < brush.Width && y < brush.Height ? brush.GetPixel32(x, y) : default;
                    var (w, r, g, b) = kernel.Texel(c, color);
                    var i = (y * texelsX) + x;
                    Weight[i] = w;
                    R[i] = r;
                    G[i] = g;
                    B[i] = b;
                }
            }

            if (kernel.UniformColour && n > 0)
            {
                Uniform = (Vector256.Create(R[0]), Vector256.Create(G[0]), Vector256.Create(B[0]));
            }
        }

        public int TexelsX { get; }

        public int TexelsY { get; }

        /// <summary>The one colour of every texel, when the kernel says so.</summary>
        public (Vector256<float>, Vector256<float>, Vector256<float>)? Uniform { get; }

        public float[] Weight { get; }

        public float[] R { get; }

        public float[] G { get; }

        public float[] B { get; }

        public bool Matches(TextureBase brush, int texelsX, int texelsY, Vector4 color) =>
            ReferenceEquals(brush, _brush) && brush.Version == _version && texelsX == TexelsX && texelsY == TexelsY && color == _color;
    }
}
