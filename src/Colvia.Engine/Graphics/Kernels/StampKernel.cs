using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Prints "BrushTexture" along the segment (<see cref="StampPath"/>) over the prefilled "Result". Per pixel,
/// starting from "Source", every print over it in order mixes its texel's colour in by the texel's weight:
/// o = o × (1 − w) + p × w per channel in 0..255 (one fused multiply-add, 1 − w and p × w worked out per texel);
/// the pixel then gets round(clamp(o, 0, 255)) with "Source"'s alpha.
/// Pixels under no print are left alone. When every texel has one colour p, the same mix is worked out as
/// p + (s − p) × Π(1 − w), and a pixel that shows through every print whole (Π(1 − w) = 1) is left alone too.
/// A tile is painted print by print over a buffer of its area, so each print's texel columns are found once.
/// </summary>
public abstract class StampKernel : ComputeKernel
{
    // Row pitch of the per-tile buffers: a tile row and a chunk past it. The picture stamp keeps its red, green
    // and blue rows side by side, so one pointer reaches all three.
    private const int Pitch = KernelTile.Stride + 8;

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
        var scratch = Scratch.Current;
        var prints = Scratch.Ensure(ref scratch.prints, path.Count);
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
            return;
        }

        var plan = new TilePlan(area, count, scratch);
        plan.Fill(path, texels, prints);
        var windowed = TexelWindow.Fits(path.TexelsPerPixelX);
        if (texels.Uniform is { } colour)
        {
            if (windowed)
            {
                PaintOneColour<TexelWindow>(plan, texels, tile, scratch, colour);
            }
            else
            {
                PaintOneColour<TexelGather>(plan, texels, tile, scratch, colour);
            }
        }
        else if (windowed)
        {
            PaintPictureColours<TexelWindow>(plan, texels, tile, scratch);
        }
        else
        {
            PaintPictureColours<TexelGather>(plan, texels, tile, scratch);
        }
    }

    /// <summary>
    /// Where the prints over one tile's area fall: per print, the pixels its bounds cover, the texel column under
    /// each of their columns (−1 left of the picture, its width right of it) in whole chunks, and the first entry of
    /// the picture row under each of their rows (−1 where the print has none).
    /// </summary>
    private readonly ref struct TilePlan
    {
        public TilePlan(PixelRect area, int count, Scratch scratch)
        {
            Area = area;
            Count = count;
            ColumnStride = area.Width + 8;
            RowStride = area.Height;
            Columns = Scratch.Ensure(ref scratch.columns, count * ColumnStride);
            Rows = Scratch.Ensure(ref scratch.rows, count * RowStride);
            Bounds = Scratch.Ensure(ref scratch.bounds, count);
        }

        public PixelRect Area { get; }

        public int Count { get; }

        public int ColumnStride { get; }

        public int RowStride { get; }

        public int[] Columns { get; }

        public int[] Rows { get; }

        public PixelRect[] Bounds { get; }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Fill(StampPath path, BrushTexels texels, int[] prints)
        {
            var area = Area;
            var texelsX = Vector256.Create(path.TexelsX);
            var texelsY = Vector256.Create(path.TexelsY);
            var perPixelX = Vector256.Create(path.TexelsPerPixelX);
            var perPixelY = Vector256.Create(path.TexelsPerPixelY);
            var rowPitch = Vector256.Create(texels.RowPitch);
            Span<int> lanes = stackalloc int[8];
            for (var j = 0; j < Count; j++)
            {
                var k = prints[j];
                var print = path.Bounds[k].Intersect(area);
                Bounds[j] = print;

                // Whole chunks from the print's first column: lanes past its bounds keep the same gentle steps, so
                // that the texel window of the last chunk stays narrow (the painters leave those lanes out).
                var columns = Columns.AsSpan(j * ColumnStride, ColumnStride);
                var left = Vector256.Create(path.Lefts[k]);
                for (var x = print.X; x < print.XMax; x += 8)
                {
                    var tx = Vector256.ConvertToInt32(Vector256.Floor(((Vector256.Create((float)x) + RoundBrushKernel.Centres) - left) * perPixelX));
                    Vector256.Min(Vector256.Max(tx, Vector256.Create(-1)), texelsX).CopyTo(columns[(x - area.X)..]);
                }

                var rows = Rows.AsSpan(j * RowStride, RowStride);
                var bottom = Vector256.Create(path.Bottoms[k]);
                for (var y = print.Y; y < print.YMax; y += 8)
                {
                    var ty = Vector256.ConvertToInt32(Vector256.Floor(((Vector256.Create((float)y) + RoundBrushKernel.Centres) - bottom) * perPixelY));
                    var valid = Vector256.GreaterThanOrEqual(ty, Vector256<int>.Zero) & Vector256.LessThan(ty, texelsY);
                    (((ty * rowPitch) + Vector256<int>.One) | ~valid).CopyTo(lanes);
                    PixelRun.Copy<int>(lanes[..Math.Min(8, print.YMax - y)], rows[(y - area.Y)..]);
                }
            }
        }
    }

    /// <summary>
    /// One colour for every texel: per pixel only the share of "Source" that shows through every print is kept,
    /// t = Π(1 − w) (each 1 − w read from the picture's table), and the pixel becomes p + (s − p) × t.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void PaintOneColour<TReader>(in TilePlan plan, BrushTexels texels, in KernelTile tile, Scratch scratch, (Vector256<float> R, Vector256<float> G, Vector256<float> B) colour)
        where TReader : struct, ITexelReader<TReader>
    {
        var area = plan.Area;
        var stride = plan.ColumnStride;
        var shown = Scratch.Ensure(ref scratch.shown, area.Height * Pitch);
        shown.AsSpan(0, area.Height * Pitch).Fill(1f);
        fixed (float* shownAt = shown)
        fixed (int* columns = plan.Columns)
        fixed (int* rows = plan.Rows)
        fixed (float* keep = texels.Keep)
        {
            for (var j = 0; j < plan.Count; j++)
            {
                // Lanes past the print read a blank column, which keeps everything, or lie past the area.
                var print = plan.Bounds[j];
                var printRows = rows + (j * plan.RowStride);
                for (var x = print.X; x < print.XMax; x += 8)
                {
                    var texel = TReader.For(Vector256.Load(columns + (j * stride) + (x - area.X)));
                    var column = shownAt + (x - area.X);
                    for (var r = print.Y - area.Y; r < print.YMax - area.Y; r++)
                    {
                        var texelRow = printRows[r];
                        if (texelRow < 0)
                        {
                            continue;
                        }

                        var t = column + (r * Pitch);
                        (Vector256.Load(t) * texel.Read(keep + texelRow)).Store(t);
                    }
                }
            }

            var painter = new OneColourPainter(shownAt, colour, texels.MixStaysInRange);
            WriteArea(tile, area, ref painter);
        }
    }

    /// <summary>
    /// A colour per texel: per pixel, "Source" into accumulators, every print over it mixed in order,
    /// o = o × (1 − w) + p × w in one fused step, both factors read from the picture's tables; pixels no print's
    /// picture lies over are left alone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void PaintPictureColours<TReader>(in TilePlan plan, BrushTexels texels, in KernelTile tile, Scratch scratch)
        where TReader : struct, ITexelReader<TReader>
    {
        var area = plan.Area;
        var stride = plan.ColumnStride;
        var sums = Scratch.Ensure(ref scratch.sums, area.Height * 3 * Pitch);
        var marks = Scratch.Ensure(ref scratch.marks, area.Height * Pitch);
        marks.AsSpan(0, area.Height * Pitch).Clear();
        var spill = stackalloc uint[8];
        var whole = tile.Source.Length - 8;
        var channel = Vector256.Create(0xFFu);
        var texelsX = Vector256.Create(texels.TexelsX);
        fixed (uint* source = tile.Source)
        fixed (float* sumsAt = sums)
        fixed (int* touched = marks)
        fixed (int* columns = plan.Columns)
        fixed (int* rows = plan.Rows)
        fixed (float* keep = texels.Keep)
        fixed (float* reds = texels.R)
        fixed (float* greens = texels.G)
        fixed (float* blues = texels.B)
        {
            for (var r = 0; r < area.Height; r++)
            {
                var row = ((area.Y + r - tile.OriginY) * KernelTile.Stride) - tile.OriginX;
                for (var x = area.X; x < area.XMax; x += 8)
                {
                    var i = row + x;
                    var from = source + i;
                    if (i > whole)
                    {
                        PixelRun.Copy(new ReadOnlySpan<uint>(from, Math.Min(8, area.XMax - x)), new Span<uint>(spill, 8));
                        from = spill;
                    }

                    var s = Vector256.Load(from);
                    var at = sumsAt + (r * 3 * Pitch) + (x - area.X);
                    Vector256.ConvertToSingle((s & channel).AsInt32()).Store(at);
                    Vector256.ConvertToSingle(((s >> 8) & channel).AsInt32()).Store(at + Pitch);
                    Vector256.ConvertToSingle(((s >> 16) & channel).AsInt32()).Store(at + (2 * Pitch));
                }
            }

            for (var j = 0; j < plan.Count; j++)
            {
                // As with one colour, lanes past the print change nothing that is written; they are not marked.
                var print = plan.Bounds[j];
                var printRows = rows + (j * plan.RowStride);
                for (var x = print.X; x < print.XMax; x += 8)
                {
                    var tx = Vector256.Load(columns + (j * stride) + (x - area.X));
                    var inside = Vector256.GreaterThanOrEqual(tx, Vector256<int>.Zero) & Vector256.LessThan(tx, texelsX) & InPrint(x, print);
                    var texel = TReader.For(tx);
                    for (var r = print.Y - area.Y; r < print.YMax - area.Y; r++)
                    {
                        var texelRow = printRows[r];
                        if (texelRow < 0)
                        {
                            continue;
                        }

                        var k = texel.Read(keep + texelRow);
                        var at = sumsAt + (r * 3 * Pitch) + (x - area.X);
                        Mix(at, k, texel.Read(reds + texelRow));
                        Mix(at + Pitch, k, texel.Read(greens + texelRow));
                        Mix(at + (2 * Pitch), k, texel.Read(blues + texelRow));
                        var mark = touched + (r * Pitch) + (x - area.X);
                        (Vector256.Load(mark) | inside).Store(mark);
                    }
                }
            }

            var painter = new PictureColourPainter(sumsAt, touched);
            WriteArea(tile, area, ref painter);
        }
    }

    /// <summary>The lanes of the chunk at <paramref name="x"/> that lie inside the print's bounds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> InPrint(int x, PixelRect print) =>
        Vector256.LessThan(Vector256.Create(x) + Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7), Vector256.Create(print.XMax));

    /// <summary>o = o × keep + pw, rounded once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Mix(float* o, Vector256<float> keep, Vector256<float> pw) =>
        Vector256.FusedMultiplyAdd(Vector256.Load(o), keep, pw).Store(o);

    /// <summary>What a painted chunk of the area becomes: which lanes are painted, and their colour without alpha.</summary>
    private interface IChunkPainter
    {
        Vector256<uint> Touched(int r, int c);

        Vector256<uint> Paint(Vector256<uint> source, int r, int c);
    }

    /// <summary>Writes the painted pixels of the tile's area, chunk by chunk; every other pixel is left as it is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void WriteArea<TPainter>(in KernelTile tile, PixelRect area, ref TPainter painter)
        where TPainter : struct, IChunkPainter
    {
        var alphaMask = Vector256.Create(0xFF000000u);
        var spill = stackalloc uint[8];
        var kept = stackalloc uint[8];
        var whole = Math.Min(tile.Source.Length, tile.Pixels.Length) - 8;
        var lastChunk = (area.Width - 1) & ~7;
        var inLastChunk = Vector256.LessThan(Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7), Vector256.Create(area.Width - lastChunk)).AsUInt32();
        fixed (uint* source = tile.Source)
        fixed (uint* pixels = tile.Pixels)
        {
            for (var r = 0; r < area.Height; r++)
            {
                var row = ((area.Y + r - tile.OriginY) * KernelTile.Stride) - tile.OriginX;
                for (var x = area.X; x < area.XMax; x += 8)
                {
                    // Lanes past the area are never written, so whole chunks may be read and written back.
                    var c = x - area.X;
                    var touched = painter.Touched(r, c);
                    if (c == lastChunk)
                    {
                        touched &= inLastChunk;
                    }

                    if (Vector256.EqualsAll(touched, Vector256<uint>.Zero))
                    {
                        continue;
                    }

                    var i = row + x;
                    var from = source + i;
                    var to = pixels + i;
                    var n = Math.Min(8, area.XMax - x);
                    if (i > whole)
                    {
                        // The last pixels of the tile: 8 lanes would reach past its storage.
                        PixelRun.Copy(new ReadOnlySpan<uint>(from, n), new Span<uint>(spill, 8));
                        PixelRun.Copy(new ReadOnlySpan<uint>(to, n), new Span<uint>(kept, 8));
                        from = spill;
                        to = kept;
                    }

                    var s = Vector256.Load(from);
                    var painted = painter.Paint(s, r, c) | (s & alphaMask);
                    Vector256.ConditionalSelect(touched, painted, Vector256.Load(to)).Store(to);
                    if (to == kept)
                    {
                        PixelRun.Copy(new ReadOnlySpan<uint>(kept, n), new Span<uint>(pixels + i, n));
                    }
                }
            }
        }
    }

    /// <summary>p + (s − p) × t where some of the source shows through less than whole.</summary>
    private readonly unsafe struct OneColourPainter(float* shown, (Vector256<float> R, Vector256<float> G, Vector256<float> B) colour, bool staysInRange) : IChunkPainter
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector256<uint> Touched(int r, int c) => Vector256.LessThan(Vector256.Load(shown + (r * Pitch) + c), Vector256<float>.One).AsUInt32();

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector256<uint> Paint(Vector256<uint> source, int r, int c)
        {
            var t = Vector256.Load(shown + (r * Pitch) + c);
            return Channel(source, 0, colour.R, t) | (Channel(source, 8, colour.G, t) << 8) | (Channel(source, 16, colour.B, t) << 16);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private Vector256<uint> Channel(Vector256<uint> pixels, int shift, Vector256<float> paint, Vector256<float> t)
        {
            var s = Vector256.ConvertToSingle(((pixels >> shift) & Vector256.Create(0xFFu)).AsInt32());
            var o = paint + ((s - paint) * t);

            // Between two channel values the mix stays within 0..255 (to a rounding), where clamping changes nothing.
            return staysInRange ? Lanes.RoundHalfUp(o) : Lanes.Quantise(o);
        }
    }

    /// <summary>The accumulated colours where a print's picture lies over the pixel.</summary>
    private readonly unsafe struct PictureColourPainter(float* sums, int* touched) : IChunkPainter
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector256<uint> Touched(int r, int c) => Vector256.Load(touched + (r * Pitch) + c).AsUInt32();

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector256<uint> Paint(Vector256<uint> source, int r, int c)
        {
            var at = sums + (r * 3 * Pitch) + c;
            return Lanes.Quantise(Vector256.Load(at)) | (Lanes.Quantise(Vector256.Load(at + Pitch)) << 8) | (Lanes.Quantise(Vector256.Load(at + (2 * Pitch))) << 16);
        }
    }

    /// <summary>Buffers a thread reuses from tile to tile (tiles may be painted on several threads at once).</summary>
    private sealed class Scratch
    {
        [ThreadStatic]
        private static Scratch? _current;

        public int[] prints = [];
        public int[] columns = [];
        public int[] rows = [];
        public PixelRect[] bounds = [];
        public float[] shown = [];
        public float[] sums = [];
        public int[] marks = [];

        public static Scratch Current => _current ??= new Scratch();

        public static T[] Ensure<T>(ref T[] buffer, int length)
        {
            if (buffer.Length < length)
            {
                buffer = new T[Math.Max(length, buffer.Length * 2)];
            }

            return buffer;
        }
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

            // Rows of texel columns −1 to texelsX, the two ends blank, and room for a window past the last row.
            RowPitch = texelsX + 2;
            var n = (texelsY * RowPitch) + TexelWindow.Padding;
            Keep = new float[n];
            Keep.AsSpan().Fill(1f);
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
                    var i = (y * RowPitch) + 1 + x;
                    Keep[i] = 1f - w;
                    R[i] = r * w;
                    G[i] = g * w;
                    B[i] = b * w;
                }
            }

            if (kernel.UniformColour)
            {
                var (_, r, g, b) = kernel.Texel(default, color);
                Uniform = (Vector256.Create(r), Vector256.Create(g), Vector256.Create(b));
                MixStaysInRange = color.X is >= 0 and <= 1 && color.Y is >= 0 and <= 1 && color.Z is >= 0 and <= 1 && color.W is >= 0 and <= 1;
            }
        }

        public int TexelsX { get; }

        public int TexelsY { get; }

        /// <summary>Entries per picture row in the tables (the texels and a blank column at each end).</summary>
        public int RowPitch { get; }

        /// <summary>True when every weight lies in 0..1 and the one colour in 0..255, so a mix needs no clamping.</summary>
        public bool MixStaysInRange { get; }

        /// <summary>The one colour of every texel, when the kernel says so.</summary>
        public (Vector256<float>, Vector256<float>, Vector256<float>)? Uniform { get; }

        /// <summary>Per texel, the share of what lies under it that a print keeps: 1 − weight (1 in the blank columns).</summary>
        public float[] Keep { get; }

        /// <summary>Per texel, its red times its weight (0 in the blank columns); likewise <see cref="G"/> and <see cref="B"/>.</summary>
        public float[] R { get; }

        public float[] G { get; }

        public float[] B { get; }

        public bool Matches(TextureBase brush, int texelsX, int texelsY, Vector4 color) =>
            ReferenceEquals(brush, _brush) && brush.Version == _version && texelsX == TexelsX && texelsY == TexelsY && color == _color;
    }
}
