using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Where the prints over one tile's area fall: per print, the pixels its bounds cover, the texel column under
/// each of their columns (−1 left of the brush texture, its width right of it) in whole chunks, and the first entry of
/// the brush texture's row under each of their rows (−1 where the print has none).
/// </summary>
internal readonly ref struct StampTilePlan
{
    public StampTilePlan(PixelRect area, int count, StampScratch scratch)
    {
        Area = area;
        Count = count;
        ColumnStride = area.Width + 8;
        RowStride = area.Height;
        Columns = StampScratch.Ensure(ref scratch.columns, count * ColumnStride);
        Rows = StampScratch.Ensure(ref scratch.rows, count * RowStride);
        Bounds = StampScratch.Ensure(ref scratch.bounds, count);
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
