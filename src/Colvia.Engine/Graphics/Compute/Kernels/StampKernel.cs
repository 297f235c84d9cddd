using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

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
internal abstract class StampKernel : ComputeKernel
{
    private const int Pitch = StampScratch.Pitch;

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
            _texels = new BrushTexels(this, UniformColour, brush, texelsX, texelsY, color);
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
        var scratch = StampScratch.Current;
        var prints = StampScratch.Ensure(ref scratch.prints, path.Count);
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

        var plan = new StampTilePlan(area, count, scratch);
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
            PaintPictureColours<SeparateTablesReader<TexelWindow>>(plan, texels, tile, scratch);
        }
        else if (QuadTablesReader.Fits)
        {
            PaintPictureColours<QuadTablesReader>(plan, texels, tile, scratch);
        }
        else
        {
            PaintPictureColours<SeparateTablesReader<TexelGather>>(plan, texels, tile, scratch);
        }
    }

    /// <summary>
    /// One colour for every texel: per pixel only the share of "Source" that shows through every print is kept,
    /// t = Π(1 − w) (each 1 − w read from the picture's table), and the pixel becomes p + (s − p) × t.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void PaintOneColour<TReader>(in StampTilePlan plan, BrushTexels texels, in KernelTile tile, StampScratch scratch, (Vector256<float> R, Vector256<float> G, Vector256<float> B) colour)
        where TReader : struct, ITexelReader<TReader>
    {
        var area = plan.Area;
        var stride = plan.ColumnStride;
        var shown = StampScratch.Ensure(ref scratch.shown, area.Height * Pitch);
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
            StampAreaWriter.Write(tile, area, ref painter);
        }
    }

    /// <summary>
    /// A colour per texel: per pixel, "Source" into accumulators, every print over it mixed in order,
    /// o = o × (1 − w) + p × w in one fused step, both factors read from the picture's tables; pixels no print's
    /// picture lies over are left alone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void PaintPictureColours<TReader>(in StampTilePlan plan, BrushTexels texels, in KernelTile tile, StampScratch scratch)
        where TReader : struct, IPictureReader<TReader>
    {
        var area = plan.Area;
        var stride = plan.ColumnStride;
        var sums = StampScratch.Ensure(ref scratch.sums, area.Height * 3 * Pitch);
        var marks = StampScratch.Ensure(ref scratch.marks, area.Height * Pitch);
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
        fixed (float* quads = texels.Quads)
        {
            var tables = new PictureTables(keep, reds, greens, blues, quads);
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
                    var texel = TReader.For(tx, tables);
                    var first = print.Y - area.Y;
                    var at = sumsAt + (first * 3 * Pitch) + (x - area.X);
                    var mark = touched + (first * Pitch) + (x - area.X);
                    for (int* row = printRows + first, end = printRows + (print.YMax - area.Y); row < end; row++, at += 3 * Pitch, mark += Pitch)
                    {
                        var texelRow = *row;
                        if (texelRow < 0)
                        {
                            continue;
                        }

                        texel.Read(texelRow, out var k, out var red, out var green, out var blue);
                        Mix(at, k, red);
                        Mix(at + Pitch, k, green);
                        Mix(at + (2 * Pitch), k, blue);
                        (Vector256.Load(mark) | inside).Store(mark);
                    }
                }
            }

            var painter = new PictureColourPainter(sumsAt, touched);
            StampAreaWriter.Write(tile, area, ref painter);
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
}
