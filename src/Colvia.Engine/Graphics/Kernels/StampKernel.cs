using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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

        // Per print: the texel column of every column of the area and the first texel of the picture row under
        // every row (-1 outside the picture), each padded by a chunk, and the columns its bounds span.
        var stride = area.Width + 8;
        var rowStride = area.Height + 8;
        var columns = ArrayPool<int>.Shared.Rent(count * stride);
        var rows = ArrayPool<int>.Shared.Rent(count * rowStride);
        var spans = ArrayPool<RowPrint>.Shared.Rent(count);
        var rowPrints = ArrayPool<RowPrint>.Shared.Rent(count);
        try
        {
            var plan = new TilePlan(area, count, stride, columns, rowStride, rows, spans);
            plan.Fill(path, prints.AsSpan(0, count));
            if (texels.Uniform is { } colour)
            {
                PaintRowsOneColour(path, texels, plan, tile, rowPrints, colour);
            }
            else
            {
                PaintRowsPictureColours(path, texels, plan, tile, rowPrints);
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(prints);
            ArrayPool<int>.Shared.Return(columns);
            ArrayPool<int>.Shared.Return(rows);
            ArrayPool<RowPrint>.Shared.Return(spans);
            ArrayPool<RowPrint>.Shared.Return(rowPrints);
        }
    }

    /// <summary>A print over one pixel row: where its column table starts, its picture row's first texel and the columns it spans.</summary>
    private readonly record struct RowPrint(int Table, int TexelRow, int From, int End);

    /// <summary>Where the prints over one tile's area fall, worked out once per tile instead of once per row.</summary>
    private readonly ref struct TilePlan(PixelRect area, int count, int stride, int[] columns, int rowStride, int[] rows, RowPrint[] spans)
    {
        public PixelRect Area => area;

        /// <summary>Per print, the texel column of each column of the area (-1 outside the picture), from x = area.X.</summary>
        public int[] Columns => columns;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Fill(StampPath path, ReadOnlySpan<int> prints)
        {
            var texelsX = Vector256.Create(path.TexelsX);
            var texelsY = Vector256.Create(path.TexelsY);
            var perPixelX = Vector256.Create(path.TexelsPerPixelX);
            var perPixelY = Vector256.Create(path.TexelsPerPixelY);
            Span<int> lanes = stackalloc int[8];
            for (var j = 0; j < count; j++)
            {
                var k = prints[j];
                var print = path.Bounds[k].Intersect(area);
                spans[j] = new RowPrint(j * stride, 0, print.X, print.XMax);

                var table = columns.AsSpan(j * stride, stride);
                table.Fill(-1);
                var left = Vector256.Create(path.Lefts[k]);
                for (var x = print.X; x < print.XMax; x += 8)
                {
                    var tx = Vector256.ConvertToInt32(Vector256.Floor(((Vector256.Create((float)x) + RoundBrushKernel.Centres) - left) * perPixelX));
                    var valid = Vector256.GreaterThanOrEqual(tx, Vector256<int>.Zero) & Vector256.LessThan(tx, texelsX);
                    (tx | ~valid).CopyTo(lanes);
                    PixelRun.Copy<int>(lanes[..Math.Min(8, print.XMax - x)], table[(x - area.X)..]);
                }

                table = rows.AsSpan(j * rowStride, rowStride);
                table.Fill(-1);
                var bottom = Vector256.Create(path.Bottoms[k]);
                for (var y = print.Y; y < print.YMax; y += 8)
                {
                    var ty = Vector256.ConvertToInt32(Vector256.Floor(((Vector256.Create((float)y) + RoundBrushKernel.Centres) - bottom) * perPixelY));
                    var valid = Vector256.GreaterThanOrEqual(ty, Vector256<int>.Zero) & Vector256.LessThan(ty, texelsY);
                    ((ty * texelsX) | ~valid).CopyTo(lanes);
                    PixelRun.Copy<int>(lanes[..Math.Min(8, print.YMax - y)], table[(y - area.Y)..]);
                }
            }
        }

        /// <summary>
        /// The prints over pixel row <paramref name="y"/> in order, with the columns any of them spans;
        /// returns how many there are.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public int Row(int y, Span<RowPrint> rowPrints, out int xMin, out int xMax)
        {
            var active = 0;
            xMin = int.MaxValue;
            xMax = int.MinValue;
            var r = y - area.Y;
            for (var j = 0; j < count; j++)
            {
                var texelRow = rows[(j * rowStride) + r];
                if (texelRow < 0)
                {
                    continue;
                }

                var span = spans[j];
                rowPrints[active++] = span with { TexelRow = texelRow };
                xMin = Math.Min(xMin, span.From);
                xMax = Math.Max(xMax, span.End);
            }

            return active;
        }
    }

    /// <summary>
    /// One colour for every texel: per pixel only the share of "Source" that shows through every print is kept,
    /// t = Π(1 − w) (worked out as t − t × w, print by print), and the pixel is p + (s − p) × t; a pixel that
    /// shows through whole (t = 1) is left alone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void PaintRowsOneColour(StampPath path, BrushTexels texels, in TilePlan plan, in KernelTile tile, RowPrint[] rowPrints, (Vector256<float> R, Vector256<float> G, Vector256<float> B) colour)
    {
        var area = tile.Area;
        var windowed = Avx2.IsSupported && path.TexelsPerPixelX <= TexelLookup.MaxTexelsPerPixel;
        var channel = Vector256.Create(0xFFu);
        var alphaMask = Vector256.Create(0xFF000000u);
        var one = Vector256<float>.One;
        var (pr, pg, pb) = colour;
        var shown = stackalloc float[KernelTile.Stride + 16];
        var spill = stackalloc uint[8];
        var kept = stackalloc uint[8];
        var whole = Math.Min(tile.Source.Length, tile.Pixels.Length) - 8;
        fixed (uint* source = tile.Source)
        fixed (uint* pixels = tile.Pixels)
        fixed (int* tables = plan.Columns)
        fixed (float* weight = texels.Weight)
        {
            for (var y = area.Y; y < area.YMax; y++)
            {
                var active = plan.Row(y, rowPrints, out var xMin, out var xMax);
                if (active == 0)
                {
                    continue;
                }

                for (var c = 0; c < xMax - xMin; c += 8)
                {
                    one.Store(shown + c);
                }

                for (var a = 0; a < active; a++)
                {
                    // Chunks on the row's grid from xMin, so that every print meets the same 8 pixels per chunk.
                    var print = rowPrints[a];
                    var first = xMin + ((print.From - xMin) & ~7);
                    var columns = tables + print.Table + (first - area.X);
                    var chunks = (print.End - first + 7) >> 3;
                    if (windowed)
                    {
                        ShadeWindowed(shown + (first - xMin), columns, chunks, weight + print.TexelRow);
                    }
                    else
                    {
                        ShadeGathered(shown + (first - xMin), columns, chunks, weight, print.TexelRow);
                    }
                }

                var row = ((y - tile.OriginY) * KernelTile.Stride) - tile.OriginX;
                for (var x = xMin; x < xMax; x += 8)
                {
                    // Lanes past xMax show through whole, so they are never written.
                    var t = Vector256.Load(shown + (x - xMin));
                    var touched = Vector256.LessThan(t, one).AsUInt32();
                    if (Vector256.EqualsAll(touched, Vector256<uint>.Zero))
                    {
                        continue;
                    }

                    var i = row + x;
                    var from = source + i;
                    var to = pixels + i;
                    var n = Math.Min(8, xMax - x);
                    if (i > whole)
                    {
                        // The last pixels of the tile: 8 lanes would read past its storage.
                        PixelRun.Copy(new ReadOnlySpan<uint>(from, n), new Span<uint>(spill, 8));
                        PixelRun.Copy(new ReadOnlySpan<uint>(to, n), new Span<uint>(kept, 8));
                        from = spill;
                        to = kept;
                    }

                    var s = Vector256.Load(from);
                    var r = Vector256.ConvertToSingle((s & channel).AsInt32());
                    var g = Vector256.ConvertToSingle(((s >> 8) & channel).AsInt32());
                    var b = Vector256.ConvertToSingle(((s >> 16) & channel).AsInt32());
                    var painted = Lanes.Quantise(pr + ((r - pr) * t))
                        | (Lanes.Quantise(pg + ((g - pg) * t)) << 8)
                        | (Lanes.Quantise(pb + ((b - pb) * t)) << 16)
                        | (s & alphaMask);
                    Vector256.ConditionalSelect(touched, painted, Vector256.Load(to)).Store(to);
                    if (to == kept)
                    {
                        PixelRun.Copy(new ReadOnlySpan<uint>(kept, n), new Span<uint>(pixels + i, n));
                    }
                }
            }
        }
    }

    /// <summary>t −= t × w over <paramref name="chunks"/> chunks, w read through the texel window of one picture row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void ShadeWindowed(float* shown, int* columns, int chunks, float* texelRow)
    {
        var minusOne = Vector256.Create(-1);
        var seven = Vector256.Create(7);
        for (var c = 0; c < chunks; c++, shown += 8, columns += 8)
        {
            var tx = Vector256.Load(columns);
            var valid = Vector256.GreaterThan(tx, minusOne);

            // Invalid lanes hold -1; the first valid texel is at least the first lane's.
            var firstTexel = Math.Max(tx.ToScalar(), 0);
            var lanes = tx - Vector256.Create(firstTexel);
            var window = texelRow + firstTexel;
            var low = Avx2.PermuteVar8x32(Vector256.Load(window), lanes);
            var high = Avx2.PermuteVar8x32(Vector256.Load(window + 8), lanes);
            var w = Avx.BlendVariable(low, high, Vector256.GreaterThan(lanes, seven).AsSingle()) & valid.AsSingle();
            var before = Vector256.Load(shown);
            (before - (before * w)).Store(shown);
        }
    }

    /// <summary>t −= t × w over <paramref name="chunks"/> chunks, w gathered from the picture.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void ShadeGathered(float* shown, int* columns, int chunks, float* weight, int texelRow)
    {
        var minusOne = Vector256.Create(-1);
        var row = Vector256.Create(texelRow);
        for (var c = 0; c < chunks; c++, shown += 8, columns += 8)
        {
            var tx = Vector256.Load(columns);
            var w = Gather.Masked(weight, row + tx, Vector256.GreaterThan(tx, minusOne));
            var before = Vector256.Load(shown);
            (before - (before * w)).Store(shown);
        }
    }

    /// <summary>A colour per texel: per pixel, "Source" into accumulators, every print over it mixed in order, o = o + (p − o) × w.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void PaintRowsPictureColours(StampPath path, BrushTexels texels, in TilePlan plan, in KernelTile tile, RowPrint[] rowPrints)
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
        fixed (int* tables = plan.Columns)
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
                var active = plan.Row(y, rowPrints, out var xMin, out var xMax);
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
                        PixelRun.Copy(new ReadOnlySpan<uint>(from, n), new Span<uint>(spill, 8));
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
                        PixelRun.Copy(new ReadOnlySpan<uint>(from, n), new Span<uint>(spill, 8));
                        PixelRun.Copy(new ReadOnlySpan<uint>(to, n), new Span<uint>(kept, 8));
                        from = spill;
                    }

                    var painted = Lanes.Quantise(Vector256.Load(rs + c))
                        | (Lanes.Quantise(Vector256.Load(gs + c)) << 8)
                        | (Lanes.Quantise(Vector256.Load(bs + c)) << 16)
                        | (Vector256.Load(from) & alphaMask);
                    if (n == 8)
                    {
                        Vector256.ConditionalSelect(touched, painted, Vector256.Load(to)).Store(to);
                        continue;
                    }

                    Vector256.ConditionalSelect(touched, painted, Vector256.Load(kept)).Store(kept);
                    PixelRun.Copy(new ReadOnlySpan<uint>(kept, n), new Span<uint>(to, n));
                }
            }
        }
    }

    private static unsafe void Mix(float* o, Vector256<float> p, Vector256<float> w)
    {
        var v = Vector256.Load(o);
        (v + ((p - v) * w)).Store(o);
    }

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
