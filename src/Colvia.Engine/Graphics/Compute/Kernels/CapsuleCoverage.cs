using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// A segment with round ends painted row by row. A pixel's coverage is clamp(radius + 0.5 − distance to the segment, 0, 1);
/// each row is split where the coverage is surely 0 (the source is copied), surely 1 (the colour is mixed in whole)
/// and in between, where it is worked out pixel by pixel. The rows are planned once per dispatch, before any tile runs.
/// </summary>
internal sealed class CapsuleCoverage
{
    private BrushStroke _stroke;
    private int _firstRow;
    private int _rowCount;

    // Per row of the reach: outer start, inner start, inner end, outer end (pixel columns, ends exclusive).
    private int[] _spans = new int[64];

    /// <summary>Works out the row spans of a stroke over the rows of its reach.</summary>
    public void Plan(BrushStroke s, PixelRect reach)
    {
        _stroke = s;
        _firstRow = reach.Y;
        _rowCount = Math.Max(0, reach.Height);
        if (_spans.Length < _rowCount * 4)
        {
            _spans = new int[_rowCount * 4];
        }

        new CapsuleRows(s).Plan(reach.Y, _rowCount, reach.X, reach.XMax, _spans.AsSpan(0, _rowCount * 4));
    }

    /// <summary>Writes every pixel of the tile's area (which lies inside the planned reach).</summary>
    public void Paint(in KernelTile tile, in BrushMix mix)
    {
        var cover = new Evaluator(_stroke);
        var canOverlap = !tile.Source.Overlaps(tile.Pixels);
        Span<uint> from = stackalloc uint[8];
        Span<uint> to = stackalloc uint[8];
        for (var y = tile.Area.Y; y < tile.Area.YMax; y++)
        {
            PaintRow(tile, mix, cover, y, canOverlap, from, to);
        }
    }

    // One row of the tile's area: the source copied outside the row's span, the colour mixed in whole where the
    // coverage is surely 1 and chunk by chunk in between.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PaintRow(in KernelTile tile, in BrushMix mix, in Evaluator cover, int y, bool canOverlap, Span<uint> from, Span<uint> to)
    {
        var area = tile.Area;
        var source = tile.Source;
        var pixels = tile.Pixels;
        var spans = _spans.AsSpan((y - _firstRow) * 4, 4);
        var o0 = Math.Clamp(spans[0], area.X, area.XMax);
        var o1 = Math.Clamp(spans[3], o0, area.XMax);
        var i0 = spans[1];
        var i1 = spans[2];
        var fullEnd = Math.Min(i1, o1);
        var row = ((y - tile.OriginY) * KernelTile.Stride) - tile.OriginX;
        PixelRun.Copy(source.Slice(row + area.X, o0 - area.X), pixels.Slice(row + area.X, o0 - area.X));
        PixelRun.Copy(source.Slice(row + o1, area.XMax - o1), pixels.Slice(row + o1, area.XMax - o1));
        var ey = Vector256.Create((y + 0.5f) - _stroke.Ay);
        for (var x = o0; x < o1; x += 8)
        {
            if (x >= i0 && x + 8 <= fullEnd)
            {
                x = MixFullRun(source, pixels, mix, row, x, fullEnd);
                if (x >= o1)
                {
                    break;
                }
            }

            if (x + 8 > o1 && canOverlap && o1 - o0 >= 8)
            {
                // A short last chunk is the 8 pixels ending the span instead: every pixel comes out the same
                // whichever chunk works it out, and the ones done twice are read from "Source" again.
                x = o1 - 8;
            }

            var i = row + x;
            var n = Math.Min(8, o1 - x);
            if (n == 8)
            {
                var p = Vector256.Create(source.Slice(i, 8));
                var mixed = x >= i0 && x + 8 <= i1 ? mix.Full(p) : mix.Chunk(p, cover.At(x, ey));
                mixed.CopyTo(pixels.Slice(i, 8));
                continue;
            }

            PixelRun.Copy(source.Slice(i, n), from);
            mix.Chunk(Vector256.Create<uint>(from), cover.At(x, ey)).CopyTo(to);
            PixelRun.Copy<uint>(to[..n], pixels.Slice(i, n));
        }
    }

    /// <summary>Mixes the colour in whole over a run of fully covered chunks of the row; answers where the run ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int MixFullRun(ReadOnlySpan<uint> source, Span<uint> pixels, in BrushMix mix, int row, int x, int fullEnd)
    {
        ref var sourceRow = ref MemoryMarshal.GetReference(source);
        ref var pixelRow = ref MemoryMarshal.GetReference(pixels);
        do
        {
            var at = (nuint)(row + x);
            mix.Full(Vector256.LoadUnsafe(ref sourceRow, at)).StoreUnsafe(ref pixelRow, at);
            x += 8;
        }
        while (x + 8 <= fullEnd);

        return x;
    }

    /// <summary>
    /// The exact coverage of 8 pixels, in the same single-precision steps as a one-pixel-at-a-time pass. The point
    /// nearest on the segment is at t = clamp((e · ab) × (1 / |ab|²), 0, 1): a multiplication, not a division, per pixel.
    /// A segment too short for that reciprocal is a dot.
    /// </summary>
    private readonly struct Evaluator(BrushStroke s)
    {
        private readonly Vector256<float> _reach = Vector256.Create(s.Radius + 0.5f);
        private readonly Vector256<float> _ax = Vector256.Create(s.Ax);
        private readonly Vector256<float> _abx = Vector256.Create(s.Bx - s.Ax);
        private readonly Vector256<float> _aby = Vector256.Create(s.By - s.Ay);
        private readonly Vector256<float> _inverseLength2 = Vector256.Create(InverseLength2(s));
        private readonly bool _isSegment = InverseLength2(s) > 0;

        /// <summary>1 / |ab|², or 0 for a dot (no length, or one whose reciprocal does not fit a float).</summary>
        public static float InverseLength2(BrushStroke s)
        {
            var len2 = ((s.Bx - s.Ax) * (s.Bx - s.Ax)) + ((s.By - s.Ay) * (s.By - s.Ay));
            var inverse = 1f / len2;
            return len2 > 0 && float.IsFinite(inverse) ? inverse : 0f;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector256<float> At(int x, Vector256<float> ey)
        {
            var ex = (Vector256.Create((float)x) + RoundBrushKernel.Centres) - _ax;
            Vector256<float> qx, qy;
            if (_isSegment)
            {
                var t = Lanes.Clamp01(((ex * _abx) + (ey * _aby)) * _inverseLength2);
                qx = ex - (_abx * t);
                qy = ey - (_aby * t);
            }
            else
            {
                qx = ex;
                qy = ey;
            }

            var d = Vector256.Sqrt((qx * qx) + (qy * qy));
            return Lanes.Clamp01(_reach - d);
        }
    }
}
