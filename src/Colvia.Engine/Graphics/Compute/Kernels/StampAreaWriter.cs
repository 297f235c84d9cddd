using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>Writes a stamp's painted pixels over a tile's area, chunk by chunk; every other pixel is left as it is.</summary>
internal static class StampAreaWriter
{
    /// <summary>Writes the pixels of <paramref name="area"/> that <paramref name="painter"/> paints.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static unsafe void Write<TPainter>(in KernelTile tile, PixelRect area, ref TPainter painter)
        where TPainter : struct, IStampChunkPainter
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
}
