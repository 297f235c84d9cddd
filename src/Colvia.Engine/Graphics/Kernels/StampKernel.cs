using System.Buffers;
using System.Numerics;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Prints "BrushTexture" along the segment (<see cref="StampPath"/>) over the prefilled "Result". Per pixel,
/// starting from "Source", every print over it in order mixes its texel's colour in by the texel's weight:
/// o = o + (p − o) × w per channel in 0..255; the pixel then gets round(clamp(o, 0, 255)) with "Source"'s alpha.
/// When every texel has one colour p, the same mix is worked out as p + (s − p) × Π(1 − w).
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
        var prints = ArrayPool<int>.Shared.Rent(path.Count);
        var count = 0;
        for (var k = 0; k < path.Count; k++)
        {
            if (!path.Bounds[k].Intersect(area).IsEmpty)
            {
                prints[count++] = k;
            }
        }

        if (count == 0)
        {
            ArrayPool<int>.Shared.Return(prints);
            return;
        }

        // Per print, the texel column of every column of the area (-1 outside the picture), padded by a chunk.
        var stride = area.Width + 8;
        var columns = ArrayPool<int>.Shared.Rent(count * stride);
        var rowPrints = ArrayPool<RowPrint>.Shared.Rent(count);
        try
        {
            var printsHere = prints.AsSpan(0, count);
            PlanColumns(path, printsHere, area, stride, columns);
            if (texels.Uniform is { } colour)
            {
                PaintRowsOneColour(path, texels, printsHere, tile, stride, columns, rowPrints, colour);
            }
            else
            {
                PaintRowsPictureColours(path, texels, printsHere, tile, stride, columns, rowPrints);
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(prints);
            ArrayPool<int>.Shared.Return(columns);
            ArrayPool<RowPrint>.Shared.Return(rowPrints);
        }
    }

    private static void PlanColumns(StampPath path, ReadOnlySpan<int> prints, PixelRect area, int stride, int[] columns)
    {
        var texelsX = Vector256.Create(path.TexelsX);
        var perPixelX = Vector256.Create(path.TexelsPerPixelX);
        Span<int> lanes = stackalloc int[8];
        for (var j = 0; j < prints.Length; j++)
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

    /// <summary>A print over one pixel row: where its column table starts, its picture row's first texel and the columns it spans.</summary>
    private readonly record struct RowPrint(int Table, int TexelRow, int From, int End);

    /// <summary>
    /// The prints over pixel row <paramref name="y"/> in order, with the columns any of them spans
    /// (clipped to the area); returns how many there are.
    /// </summary>
    private static int PlanRow(StampPath path, ReadOnlySpan<int> prints, PixelRect area, int y, int stride, Span<RowPrint> rowPrints, out int xMin, out int xMax)
    {
        var active = 0;
        xMin = int.MaxValue;
        xMax = int.MinValue;
        for (var j = 0; j < prints.Length; j++)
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

            var from = Math.Max(bounds.X, area.X);
            var end = Math.Min(bounds.XMax, area.XMax);
            rowPrints[active++] = new RowPrint(j * stride, ty * path.TexelsX, from, end);
            xMin = Math.Min(xMin, from);
            xMax = Math.Max(xMax, end);
        }

        return active;
    }

    /// <summary>
    /// One colour for every texel: per pixel only the share of "Source" that shows through every print is kept,
    /// t = Π(1 − w) (worked out as t − t × w, print by print), and the pixel is p + (s − p) × t.
    /// </summary>
    private static unsafe void PaintRowsOneColour(StampPath path, BrushTexels texels, ReadOnlySpan<int> prints, in KernelTile tile, int stride, int[] columns, RowPrint[] rowPrints, (Vector256<float> R, Vector256<float> G, Vector256<float> B) colour)
    {
        var area = tile.Area;
        var windowed = path.TexelsPerPixelX <= TexelLookup.MaxTexelsPerPixel;
        var channel = Vector256.Create(0xFFu);
        var alphaMask = Vector256.Create(0xFF000000u);
        var one = Vector256<float>.One;
        var (pr, pg, pb) = colour;
        var shown = stackalloc float[KernelTile.Stride + 16];
        var marks = stackalloc int[KernelTile.Stride + 16];
        var spill = stackalloc uint[8];
        var kept = stackalloc uint[8];
        fixed (uint* source = tile.Source)
        fixed (uint* pixels = tile.Pixels)
        fixed (int* tables = columns)
        fixed (float* weight = texels.Weight)
        {
            for (var y = area.Y; y < area.YMax; y++)
            {
                var active = PlanRow(path, prints, area, y, stride, rowPrints, out var xMin, out var xMax);
                if (active == 0)
                {
                    continue;
                }

                for (var c = 0; c < xMax - xMin; c += 8)
                {
                    one.Store(shown + c);
                    Vector256<int>.Zero.Store(marks + c);
                }

                for (var a = 0; a < active; a++)
                {
                    var print = rowPrints[a];
                    var table = tables + print.Table - area.X;
                    for (var x = xMin + ((print.From - xMin) & ~7); x < print.End; x += 8)
                    {
                        var tx = Vector256.Load(table + x);
                        var valid = Vector256.GreaterThan(tx, Vector256.Create(-1));
                        var w = new TexelLookup(print.TexelRow, tx, valid, windowed).Read(weight);
                        var t = shown + (x - xMin);
                        var before = Vector256.Load(t);
                        (before - (before * w)).Store(t);
                        var m = marks + (x - xMin);
                        (Vector256.Load(m) | valid).Store(m);
                    }
                }

                var row = ((y - tile.OriginY) * KernelTile.Stride) - tile.OriginX;
                for (var x = xMin; x < xMax; x += 8)
                {
                    var c = x - xMin;
                    var touched = Vector256.Load(marks + c).AsUInt32();
                    if (Vector256.EqualsAll(touched, Vector256<uint>.Zero))
                    {
                        continue;
                    }

                    var n = Math.Min(8, xMax - x);
                    var from = source + row + x;
                    var to = pixels + row + x;
                    if (n < 8)
                    {
                        new ReadOnlySpan<uint>(from, n).CopyTo(new Span<uint>(spill, 8));
                        new ReadOnlySpan<uint>(to, n).CopyTo(new Span<uint>(kept, 8));
                        from = spill;
                    }

                    var s = Vector256.Load(from);
                    var t = Vector256.Load(shown + c);
                    var r = Vector256.ConvertToSingle((s & channel).AsInt32());
                    var g = Vector256.ConvertToSingle(((s >> 8) & channel).AsInt32());
                    var b = Vector256.ConvertToSingle(((s >> 16) & channel).AsInt32());
                    var painted = Quantise(pr + ((r - pr) * t))
                        | (Quantise(pg + ((g - pg) * t)) << 8)
                        | (Quantise(pb + ((b - pb) * t)) << 16)
                        | (s & alphaMask);
                    if (n == 8)
                    {
                        Vector256.ConditionalSelect(touched, painted, Vector256.Load(to)).Store(to);
                        continue;
                    }

                    Vector256.ConditionalSelect(touched, painted, Vector256.Load(kept)).Store(kept);
                    new ReadOnlySpan<uint>(kept, n).CopyTo(new Span<uint>(to, n));
                }
            }
        }
    }

    /// <summary>A colour per texel: per pixel, "Source" into accumulators, every print over it mixed in order, o = o + (p − o) × w.</summary>
    private static unsafe void PaintRowsPictureColours(StampPath path, BrushTexels texels, ReadOnlySpan<int> prints, in KernelTile tile, int stride, int[] columns, RowPrint[] rowPrints)
    {
        var area = tile.Area;
        var windowed = path.TexelsPerPixelX <= TexelLookup.MaxTexelsPerPixel;
        var channel = Vector256.Create(0xFFu);
        var alphaMask = Vector256.Create(0xFF000000u);
        const int lane = KernelTile.Stride + 16;
        var sums = stackalloc float[3 * lane];
        var marks = stackalloc int[lane];
        var spill = stackalloc uint[8];
        var kept = stackalloc uint[8];
        fixed (uint* source = tile.Source)
        fixed (uint* pixels = tile.Pixels)
        fixed (int* tables = columns)
        fixed (float* weight = texels.Weight)
        fixed (float* reds = texels.R)
        fixed (float* greens = texels.G)
        fixed (float* blues = texels.B)
        {
            var rs = sums;
            var gs = sums + lane;
            var bs = sums + (2 * lane);
            for (var y = area.Y; y < area.YMax; y++)
            {
                var active = PlanRow(path, prints, area, y, stride, rowPrints, out var xMin, out var xMax);
                if (active == 0)
                {
                    continue;
                }

                var row = ((y - tile.OriginY) * KernelTile.Stride) - tile.OriginX;
                for (var x = xMin; x < xMax; x += 8)
                {
                    var n = Math.Min(8, xMax - x);
                    var from = source + row + x;
                    if (n < 8)
                    {
                        new ReadOnlySpan<uint>(from, n).CopyTo(new Span<uint>(spill, 8));
                        from = spill;
                    }

                    var s = Vector256.Load(from);
                    var c = x - xMin;
                    Vector256.ConvertToSingle((s & channel).AsInt32()).Store(rs + c);
                    Vector256.ConvertToSingle(((s >> 8) & channel).AsInt32()).Store(gs + c);
                    Vector256.ConvertToSingle(((s >> 16) & channel).AsInt32()).Store(bs + c);
                    Vector256<int>.Zero.Store(marks + c);
                }

                for (var a = 0; a < active; a++)
                {
                    var print = rowPrints[a];
                    var table = tables + print.Table - area.X;
                    for (var x = xMin + ((print.From - xMin) & ~7); x < print.End; x += 8)
                    {
                        var tx = Vector256.Load(table + x);
                        var valid = Vector256.GreaterThan(tx, Vector256.Create(-1));
                        var texel = new TexelLookup(print.TexelRow, tx, valid, windowed);
                        var w = texel.Read(weight);
                        var c = x - xMin;
                        Mix(rs + c, texel.Read(reds), w);
                        Mix(gs + c, texel.Read(greens), w);
                        Mix(bs + c, texel.Read(blues), w);
                        (Vector256.Load(marks + c) | valid).Store(marks + c);
                    }
                }

                for (var x = xMin; x < xMax; x += 8)
                {
                    var c = x - xMin;
                    var touched = Vector256.Load(marks + c).AsUInt32();
                    if (Vector256.EqualsAll(touched, Vector256<uint>.Zero))
                    {
                        continue;
                    }

                    var n = Math.Min(8, xMax - x);
                    var from = source + row + x;
                    var to = pixels + row + x;
                    if (n < 8)
                    {
                        new ReadOnlySpan<uint>(from, n).CopyTo(new Span<uint>(spill, 8));
                        new ReadOnlySpan<uint>(to, n).CopyTo(new Span<uint>(kept, 8));
                        from = spill;
                    }

                    var painted = Quantise(Vector256.Load(rs + c))
                        | (Quantise(Vector256.Load(gs + c)) << 8)
                        | (Quantise(Vector256.Load(bs + c)) << 16)
                        | (Vector256.Load(from) & alphaMask);
                    if (n == 8)
                    {
                        Vector256.ConditionalSelect(touched, painted, Vector256.Load(to)).Store(to);
                        continue;
                    }

                    Vector256.ConditionalSelect(touched, painted, Vector256.Load(kept)).Store(kept);
                    new ReadOnlySpan<uint>(kept, n).CopyTo(new Span<uint>(to, n));
                }
            }
        }
    }

    private static unsafe void Mix(float* o, Vector256<float> p, Vector256<float> w)
    {
        var v = Vector256.Load(o);
        (v + ((p - v) * w)).Store(o);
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
            Weight = new float[n + TexelLookup.Padding];
            R = new float[n + TexelLookup.Padding];
            G = new float[n + TexelLookup.Padding];
            B = new float[n + TexelLookup.Padding];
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
