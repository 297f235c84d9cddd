using System.Numerics;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// The package's line: discs at "TotalPaintLoop" + 1 evenly spaced points from the segment's start to its end
/// (one disc for 0); a pixel's coverage is the largest any disc gives it.
/// </summary>
internal sealed class SteppedLineKernel() : RoundBrushKernel("PaintLineStepped")
{
    /// <summary>More steps than this are not taken (a segment across a whole picture needs about a thousand).</summary>
    public const int MaxSteps = 100_000;

    /// <summary>The disc centres' count minus one for a step parameter.</summary>
    public static int Steps(int totalPaintLoop) => Math.Clamp(totalPaintLoop, 0, MaxSteps);

    /// <inheritdoc />
    protected override Vector4 BrushColor(KernelArgs args) => args.GetVector("PaintColor");

    private protected override void Paint(KernelArgs args, BrushStroke stroke, in KernelTile tile, in BrushMix mix)
    {
        // Eight floats past the end: vector chunks may run over the area's last row.
        Span<float> coverage = stackalloc float[Tile.PixelCount + 8];
        Cover(args, stroke, tile, coverage);
        mix.Coverage(tile, coverage);
    }

    private static void Cover(KernelArgs args, BrushStroke stroke, in KernelTile tile, Span<float> coverage)
    {
        var area = tile.Area;
        for (var y = area.Y; y < area.YMax; y++)
        {
            coverage.Slice(((y - tile.OriginY) * KernelTile.Stride) + (area.X - tile.OriginX), area.Width).Clear();
        }

        var steps = Steps(args.GetInt("TotalPaintLoop"));
        var reach = stroke.Radius + 0.5f;
        var vreach = Vector256.Create(reach);
        for (var i = 0; i <= steps; i++)
        {
            var t = steps == 0 ? 0f : (float)i / steps;
            var cx = stroke.Ax + ((stroke.Bx - stroke.Ax) * t);
            var cy = stroke.Ay + ((stroke.By - stroke.Ay) * t);
            var disc = new BrushStroke(cx, cy, cx, cy, stroke.Radius).Bounds(MathF.Max(0f, reach)).Intersect(area);
            var vcx = Vector256.Create(cx);
            for (var y = disc.Y; y < disc.YMax; y++)
            {
                var dy = Vector256.Create((y + 0.5f) - cy);
                var row = (y - tile.OriginY) * KernelTile.Stride;
                for (var start = disc.X; start < disc.XMax; start += 8)
                {
                    // Keep the chunk inside the tile's row: taking a maximum twice over the same pixel is harmless,
                    // spilling into the next row is not.
                    var x = Math.Min(start, tile.OriginX + KernelTile.Stride - 8);
                    var dx = (Vector256.Create((float)x) + Centres) - vcx;
                    var c = Lanes.Clamp01(vreach - Vector256.Sqrt((dx * dx) + (dy * dy)));
                    var slot = coverage.Slice(row + (x - tile.OriginX), 8);
                    Lanes.Max(Vector256.Create<float>(slot), c).CopyTo(slot);
                }
            }
        }
    }
}
