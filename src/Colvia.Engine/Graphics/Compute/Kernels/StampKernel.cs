using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Prints "BrushTexture" along the segment (<see cref="StampPath"/>) over the prefilled "Result". Per pixel,
/// starting from "Source", every print over it in order mixes its texel's colour in by the texel's weight:
/// o = o × (1 − w) + p × w per channel in 0..255, 1 − w and p × w worked out per texel (in 8.8 fixed point,
/// <see cref="FixedMix"/>, which keeps every byte within one of the exact mix); the pixel then gets
/// round(clamp(o, 0, 255)) with "Source"'s alpha.
/// Pixels under no print are left alone. When every texel has one colour p, the same mix is worked out as
/// p + (s − p) × Π(1 − w), and a pixel that shows through every print whole (Π(1 − w) = 1) is left alone too.
/// A tile is painted print by print over a buffer of its area, so each print's texel columns are found once.
/// </summary>
internal abstract class StampKernel : ComputeKernel
{
    /// <inheritdoc />
    internal override bool KeepsSourceAlpha => true;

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

    /// <summary>True when every texel has the same colour (only the weight comes from the brush texture).</summary>
    protected virtual bool UniformColour => false;

    /// <summary>A texel's weight and colour (0..255 per channel) for a brush colour.</summary>
    public abstract (float Weight, float R, float G, float B) Texel(Color32 texel, Vector4 brushColor);

    /// <inheritdoc />
    public override PixelRect Reach(KernelArgs args)
    {
        var texelsX = args.GetInt("BrushTextureWidth");
        var texelsY = args.GetInt("BrushTextureHeight");
        _path = StampPath.Plan(args.GetVector("DragLine"), args.GetFloat("BrushScale"), args.GetVector("PaintableBoundsSize"), args.GetInt("Width"), args.GetInt("Height"), texelsX, texelsY, args.GetFloat("PrintSpacing"), args.GetFloat("FirstPrintAt"));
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
        else
        {
            PaintTexelColours(plan, texels, tile, scratch);
        }
    }

    /// <summary>
    /// One colour for every texel: per pixel only the share of "Source" that shows through every print is kept,
    /// t = Π(1 − w) (each 1 − w read from the brush texture's table), and the pixel becomes p + (s − p) × t.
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
    /// A colour per texel: per pixel, every print over it mixed from the last to the first, then "Source" under them
    /// (<see cref="FixedMix"/>), each texel brought with one load; pixels no print's brush texture lies over are left alone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void PaintTexelColours(in StampTilePlan plan, BrushTexels texels, in KernelTile tile, StampScratch scratch)
    {
        var area = plan.Area;
        var mixes = StampScratch.Ensure(ref scratch.mixes, area.Height * TexelColourPainter.MixPitch);
        var marks = StampScratch.Ensure(ref scratch.marks, area.Height * Pitch);
        ClearMixes(mixes, marks, area);
        fixed (ushort* mixesAt = mixes)
        fixed (byte* touched = marks)
        fixed (int* columns = plan.Columns)
        fixed (int* rows = plan.Rows)
        fixed (ulong* table = texels.Mixes)
        {
            // From the last print to the first, so that what an opaque print hides is never read.
            for (var j = plan.Count - 1; j >= 0; j--)
            {
                MixPrintUnder(plan, texels, j, mixesAt, touched, columns, rows, table);
            }

            var painter = new TexelColourPainter(mixesAt, touched);
            StampAreaWriter.Write(tile, area, ref painter);
        }
    }

    /// <summary>Every row's mixes start clear (nothing printed yet) and no pixel is marked.</summary>
    private static void ClearMixes(ushort[] mixes, byte[] marks, PixelRect area)
    {
        const int mixPitch = TexelColourPainter.MixPitch;
        marks.AsSpan(0, area.Height * Pitch).Clear();
        for (var r = 0; r < area.Height; r++)
        {
            // Chunks run at most 7 pixels past the area.
            MemoryMarshal.Cast<ushort, ulong>(mixes.AsSpan(r * mixPitch, (area.Width + 8) * FixedMix.Lanes)).Fill(FixedMix.Clear);
        }
    }

    // Mixes print j under what the later prints left, chunk by chunk. As with one colour, lanes past the print read
    // blank texels and change nothing that is written; they are not marked.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void MixPrintUnder(in StampTilePlan plan, BrushTexels texels, int j, ushort* mixesAt, byte* touched, int* columns, int* rows, ulong* table)
    {
        const int mixPitch = TexelColourPainter.MixPitch;
        const int lanes = FixedMix.Lanes;
        var area = plan.Area;
        var print = plan.Bounds[j];
        var printRows = rows + (j * plan.RowStride);
        for (var x = print.X; x < print.XMax; x += 8)
        {
            var tx = columns + (j * plan.ColumnStride) + (x - area.X);
            var inside = Inside(tx, texels.TexelsX, print.XMax - x);
            nint o0 = tx[0], o1 = tx[1], o2 = tx[2], o3 = tx[3], o4 = tx[4], o5 = tx[5], o6 = tx[6], o7 = tx[7];
            var first = print.Y - area.Y;
            var at = mixesAt + (first * mixPitch) + ((x - area.X) * lanes);
            var mark = touched + (first * Pitch) + (x - area.X);
            for (int* row = printRows + first, end = printRows + (print.YMax - area.Y); row < end; row++, at += mixPitch, mark += Pitch)
            {
                var texelRow = *row;
                if (texelRow < 0)
                {
                    continue;
                }

                // A chunk nothing shows through any more was marked by the print that covered it.
                var low = Vector256.Load(at);
                var high = Vector256.Load(at + (4 * lanes));
                if (FixedMix.Covered(low, high))
                {
                    continue;
                }

                var p = table + texelRow;
                FixedMix.Under(low, FixedMix.Four(p, o0, o1, o2, o3)).Store(at);
                FixedMix.Under(high, FixedMix.Four(p, o4, o5, o6, o7)).Store(at + (4 * lanes));
                Unsafe.WriteUnaligned(mark, Unsafe.ReadUnaligned<ulong>(mark) | inside);
            }
        }
    }

    /// <summary>A byte of ones for each of the 8 lanes whose texel column lies in the brush texture and whose pixel lies in the print (the first <paramref name="inPrint"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe ulong Inside(int* tx, int texelsX, int inPrint)
    {
        var columns = Vector256.Load(tx);
        var inside = Vector256.GreaterThanOrEqual(columns, Vector256<int>.Zero) & Vector256.LessThan(columns, Vector256.Create(texelsX))
            & Vector256.LessThan(Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7), Vector256.Create(inPrint));
        var bits = inside.ExtractMostSignificantBits();
        if (Bmi2.X64.IsSupported)
        {
            return Bmi2.X64.ParallelBitDeposit(bits, 0x0101_0101_0101_0101ul) * 0xFF;
        }

        var bytes = 0ul;
        for (var i = 0; i < 8; i++)
        {
            bytes |= ((bits >> i) & 1) * (0xFFul << (8 * i));
        }

        return bytes;
    }
}
