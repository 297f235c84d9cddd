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
        var whole = Math.Min(tile.Source.Length, tile.Pixels.Length) - 8;
        var lastChunk = (area.Width - 1) & ~7;
        var inLastChunk = Vector256.LessThan(Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7), Vector256.Create(area.Width - lastChunk)).AsUInt32();
        fixed (uint* source = tile.Source)
        fixed (uint* pixels = tile.Pixels)
        {
            for (var r = 0; r < area.Height; r++)
            {
                var row = ((area.Y + r - tile.OriginY) * KernelTile.Stride) + area.X - tile.OriginX;
                for (var c = 0; c < area.Width; c += 8)
                {
                    // Lanes past the area are never written, so whole chunks may be read and written back.
                    var touched = painter.Touched(r, c);
                    if (c == lastChunk)
                    {
                        touched &= inLastChunk;
                    }

                    if (Vector256.EqualsAll(touched, Vector256<uint>.Zero))
                    {
                        continue;
                    }

                    var i = row + c;
                    if (i > whole)
                    {
                        WriteLast(tile, i, Math.Min(8, area.Width - c), touched, r, c, ref painter);
                        continue;
                    }

                    var s = Vector256.Load(source + i);
                    var painted = painter.Paint(s, r, c) | (s & alphaMask);
                    Vector256.ConditionalSelect(touched, painted, Vector256.Load(pixels + i)).Store(pixels + i);
                }
            }
        }
    }

    /// <summary>The last pixels of the tile, where 8 lanes would reach past its storage.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WriteLast<TPainter>(in KernelTile tile, int i, int n, Vector256<uint> touched, int r, int c, ref TPainter painter)
        where TPainter : struct, IStampChunkPainter
    {
        Span<uint> from = stackalloc uint[8];
        Span<uint> to = stackalloc uint[8];
        PixelRun.Copy(tile.Source.Slice(i, n), from);
        PixelRun.Copy(tile.Pixels.Slice(i, n), to);
        var s = Vector256.Create<uint>(from);
        var painted = painter.Paint(s, r, c) | (s & Vector256.Create(0xFF000000u));
        Vector256.ConditionalSelect(touched, painted, Vector256.Create<uint>(to)).CopyTo(to);
        PixelRun.Copy(to[..n], tile.Pixels.Slice(i, n));
    }
}
