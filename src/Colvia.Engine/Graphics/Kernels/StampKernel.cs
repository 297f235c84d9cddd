using System.Buffers;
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

        return _path.Reach();
    }

    /// <inheritdoc />
    public override void RunTile(KernelArgs args, in KernelTile tile)
    {
        if (_path is not { } path || _texels is not { } texels)
        {
            return;
        }

        var area = tile.Area;
        var prints = new List<int>();
        for (var k = 0; k < path.Count; k++)
        {
            if (!path.Bounds[k].Intersect(area).IsEmpty)
            {
                prints.Add(k);
            }
        }

        if (prints.Count == 0)
        {
            return;
        }

        // Per print, the texel column of every column of the area (-1 outside the picture), padded by a chunk.
        var stride = area.Width + 8;
        var columns = ArrayPool<int>.Shared.Rent(prints.Count * stride);
        var rowPrints = ArrayPool<int>.Shared.Rent(prints.Count * 4);
        try
        {
            PlanColumns(path, prints, area, stride, columns);
            PaintRows(path, texels, prints, tile, stride, columns, rowPrints);
        }
        finally
        {
            ArrayPool<int>.Shared.Return(columns);
            ArrayPool<int>.Shared.Return(rowPrints);
        }
    }

    private static void PlanColumns(StampPath path, List<int> prints, PixelRect area, int stride, int[] columns)
    {
        var texelsX = Vector256.Create(path.TexelsX);
        var perPixelX = Vector256.Create(path.TexelsPerPixelX);
        Span<int> lanes = stackalloc int[8];
        for (var j = 0; j < prints.Count; j++)
        {
            var k = prints[j];
            var table = columns.AsSpan(j * stride, stride);
            table.Fill(-1);
            var print = path.Bounds[k].Intersect(area);
            var left = Vector256.Create(path.Lefts[k]);
            for (var x = print.X; x < print.XMax; x += 8)
            {
                var tx = Vector256.ConvertToInt32(Vector256.Floor(((Vector256.Create((float)x) + RoundBrushKernel.Centres) - left) * perPixelX));
                var valid = Vector256.GreaterThanOrEqual(tx, Vector256<int>.Zero) & Vector256.LessThan(tx, texelsX);
                (tx | ~valid).CopyTo(lanes);
                var n = Math.Min(8, print.XMax - x);
                lanes[..n].CopyTo(table[(x - area.X)..]);
            }
        }
    }

    /// <summary>Per pixel row: "Source" into accumulators, every print over the row in order, then the painted pixels out.</summary>
    private static void PaintRows(StampPath path, BrushTexels texels, List<int> prints, in KernelTile tile, int stride, int[] columns, int[] rowPrints)
    {
        var area = tile.Area;
        var source = tile.Source;
        var pixels = tile.Pixels;
        var channel = Vector256.Create(0xFFu);
        var alphaMask = Vector256.Create(0xFF000000u);
        Span<uint> spill = stackalloc uint[8];
        Span<uint> kept = stackalloc uint[8];

        // One row of accumulators, a chunk of padding past the area.
        Span<float> rs = stackalloc float[KernelTile.Stride + 16];
        Span<float> gs = stackalloc float[KernelTile.Stride + 16];
        Span<float> bs = stackalloc float[KernelTile.Stride + 16];
        Span<int> marks = stackalloc int[KernelTile.Stride + 16];
        for (var y = area.Y; y < area.YMax; y++)
        {
            // The prints over this row: their index in the column tables and the first texel of their picture row.
            var active = 0;
            var xMin = int.MaxValue;
            var xMax = int.MinValue;
            for (var j = 0; j < prints.Count; j++)
            {
                var k = prints[j];
                var bounds = path.Bounds[k];
                if (y < bounds.Y || y >= bounds.YMax)
                {
                    continue;
                }

                var ty = (int)MathF.Floor(((y + 0.5f) - path.Bottoms[k]) * path.TexelsPerPixelY);
                if ((uint)ty >= (uint)path.TexelsY)
                {
                    continue;
                }

                rowPrints[active * 4] = j;
                rowPrints[(active * 4) + 1] = ty * path.TexelsX;
                rowPrints[(active * 4) + 2] = Math.Max(bounds.X, area.X);
                rowPrints[(active * 4) + 3] = Math.Min(bounds.XMax, area.XMax);
                active++;
                xMin = Math.Min(xMin, bounds.X);
                xMax = Math.Max(xMax, bounds.XMax);
            }

            if (active == 0)
            {
                continue;
            }

            xMin = Math.Max(xMin, area.X);
            xMax = Math.Min(xMax, area.XMax);
            var row = ((y - tile.OriginY) * KernelTile.Stride) - tile.OriginX;
            for (var x = xMin; x < xMax; x += 8)
            {
                var i = row + x;
                var n = Math.Min(8, xMax - x);
                Vector256<uint> p;
                if (n == 8)
                {
                    p = Vector256.Create(source.Slice(i, 8));
                }
                else
                {
                    source.Slice(i, n).CopyTo(spill);
                    p = Vector256.Create<uint>(spill);
                }

                var c = x - xMin;
                Vector256.ConvertToSingle((p & channel).AsInt32()).CopyTo(rs[c..]);
                Vector256.ConvertToSingle(((p >> 8) & channel).AsInt32()).CopyTo(gs[c..]);
                Vector256.ConvertToSingle(((p >> 16) & channel).AsInt32()).CopyTo(bs[c..]);
                Vector256<int>.Zero.CopyTo(marks[c..]);
            }

            for (var a = 0; a < active; a++)
            {
                var table = columns.AsSpan(rowPrints[a * 4] * stride, stride);
                var texelRow = Vector256.Create(rowPrints[(a * 4) + 1]);
                var first = xMin + ((rowPrints[(a * 4) + 2] - xMin) & ~7);
                var end = rowPrints[(a * 4) + 3];
                for (var x = first; x < end; x += 8)
                {
                    var tx = Vector256.Create<int>(table[(x - area.X)..]);
                    var valid = Vector256.GreaterThanOrEqual(tx, Vector256<int>.Zero);
                    var index = (texelRow + tx) & valid;
                    var w = Gather.Floats(texels.Weight, index) & valid.AsSingle();
                    var (pr, pg, pb) = texels.Uniform is { } u ? u : (Gather.Floats(texels.R, index), Gather.Floats(texels.G, index), Gather.Floats(texels.B, index));
                    var c = x - xMin;
                    var r = Vector256.Create<float>(rs[c..]);
                    (r + ((pr - r) * w)).CopyTo(rs[c..]);
                    var g = Vector256.Create<float>(gs[c..]);
                    (g + ((pg - g) * w)).CopyTo(gs[c..]);
                    var b = Vector256.Create<float>(bs[c..]);
                    (b + ((pb - b) * w)).CopyTo(bs[c..]);
                    (Vector256.Create<int>(marks[c..]) | valid).CopyTo(marks[c..]);
                }
            }

            for (var x = xMin; x < xMax; x += 8)
            {
                var c = x - xMin;
                var touched = Vector256.Create<int>(marks[c..]).AsUInt32();
                if (Vector256.EqualsAll(touched, Vector256<uint>.Zero))
                {
                    continue;
                }

                var i = row + x;
                var n = Math.Min(8, xMax - x);
                var painted = Quantise(Vector256.Create<float>(rs[c..]))
                    | (Quantise(Vector256.Create<float>(gs[c..])) << 8)
                    | (Quantise(Vector256.Create<float>(bs[c..])) << 16);
                if (n == 8)
                {
                    var from = Vector256.Create(source.Slice(i, 8));
                    var to = pixels.Slice(i, 8);
                    Vector256.ConditionalSelect(touched, painted | (from & alphaMask), Vector256.Create<uint>(to)).CopyTo(to);
                    continue;
                }

                source.Slice(i, n).CopyTo(spill);
                pixels.Slice(i, n).CopyTo(kept);
                Vector256.ConditionalSelect(touched, painted | (Vector256.Create<uint>(spill) & alphaMask), Vector256.Create<uint>(kept)).CopyTo(kept);
                kept[..n].CopyTo(pixels.Slice(i, n));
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
