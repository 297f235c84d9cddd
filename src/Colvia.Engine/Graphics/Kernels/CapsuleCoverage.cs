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

        var shape = new RowSpans(s);
        var spans = _spans.AsSpan(0, _rowCount * 4);
        for (var r = 0; r < _rowCount; r++)
        {
            shape.Row(reach.Y + r + 0.5, reach.X, reach.XMax, spans.Slice(r * 4, 4));
        }
    }

    /// <summary>Writes every pixel of the tile's area (which lies inside the planned reach).</summary>
    public void Paint(in KernelTile tile, in BrushMix mix)
    {
        var s = _stroke;
        var cover = new Evaluator(s);
        var area = tile.Area;
        var source = tile.Source;
        var pixels = tile.Pixels;
        var canOverlap = !source.Overlaps(pixels);
        Span<uint> from = stackalloc uint[8];
        Span<uint> to = stackalloc uint[8];
        for (var y = area.Y; y < area.YMax; y++)
        {
            var spans = _spans.AsSpan((y - _firstRow) * 4, 4);
            var o0 = Math.Clamp(spans[0], area.X, area.XMax);
            var o1 = Math.Clamp(spans[3], o0, area.XMax);
            var i0 = spans[1];
            var i1 = spans[2];
            var fullEnd = Math.Min(i1, o1);
            var row = ((y - tile.OriginY) * KernelTile.Stride) - tile.OriginX;
            PixelRun.Copy(source.Slice(row + area.X, o0 - area.X), pixels.Slice(row + area.X, o0 - area.X));
            PixelRun.Copy(source.Slice(row + o1, area.XMax - o1), pixels.Slice(row + o1, area.XMax - o1));
            var ey = Vector256.Create((y + 0.5f) - s.Ay);
            for (var x = o0; x < o1; x += 8)
            {
                if (x >= i0 && x + 8 <= fullEnd)
                {
                    // A run of fully covered chunks, inside the row of this tile.
                    ref var sourceRow = ref MemoryMarshal.GetReference(source);
                    ref var pixelRow = ref MemoryMarshal.GetReference(pixels);
                    do
                    {
                        var at = (nuint)(row + x);
                        mix.Full(Vector256.LoadUnsafe(ref sourceRow, at)).StoreUnsafe(ref pixelRow, at);
                        x += 8;
                    }
                    while (x + 8 <= fullEnd);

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

    /// <summary>
    /// Where a row crosses the capsule grown or shrunk by a safety margin, worked out in double precision: the
    /// margin is far larger than the rounding of the single-precision distance, so pixels outside the grown capsule
    /// surely get coverage 0 and pixels inside the shrunk one surely get 1. Both are worked out in one pass per row.
    /// </summary>
    private readonly struct RowSpans
    {
        private readonly double _ax;
        private readonly double _ay;
        private readonly double _bx;
        private readonly double _by;
        private readonly double _ux;
        private readonly double _uy;
        private readonly double _length;
        private readonly double _inverseUx;
        private readonly double _inverseUy;
        private readonly double _outer;
        private readonly double _inner;
        private readonly bool _isSegment;

        public RowSpans(BrushStroke s)
        {
            (_ax, _ay, _bx, _by) = (s.Ax, s.Ay, s.Bx, s.By);
            var dx = _bx - _ax;
            var dy = _by - _ay;
            _length = Math.Sqrt((dx * dx) + (dy * dy));
            // The same test as the per-pixel distance, which treats a segment of no single-precision length as a dot.
            var abx = s.Bx - s.Ax;
            var aby = s.By - s.Ay;
            _isSegment = (abx * abx) + (aby * aby) > 0 && _length > 0;
            (_ux, _uy) = _isSegment ? (dx / _length, dy / _length) : (0, 0);
            _inverseUx = _ux != 0 ? 1 / _ux : 0;
            _inverseUy = _uy != 0 ? 1 / _uy : 0;
            var margin = (1.0 / 32) + (1e-5 * (Math.Abs(_ax) + Math.Abs(_ay) + Math.Abs(_bx) + Math.Abs(_by) + Math.Abs((double)s.Radius)));
            _outer = s.Radius + 0.5 + margin;
            _inner = s.Radius - 0.5 - margin;
        }

        /// <summary>
        /// Writes a row's outer start, inner start, inner end and outer end: the pixels whose centres lie within the
        /// outer distance, clipped to [min, max), and within them those within the inner distance.
        /// </summary>
        public void Row(double py, int min, int max, Span<int> span)
        {
            var c = new Crossings(double.PositiveInfinity, double.NegativeInfinity, double.PositiveInfinity, double.NegativeInfinity);

            // The half-widths of both discs at both distances in one square root: [outer a, inner a, outer b, inner b].
            var dyA = py - _ay;
            var dyB = py - _by;
            var squares = Vector256.Create(_outer * _outer, _inner * _inner, _outer * _outer, _inner * _inner)
                - Vector256.Create(dyA * dyA, dyA * dyA, dyB * dyB, dyB * dyB);
            var halves = Vector256.Sqrt(squares);
            Disc(_ax, squares.GetElement(0), halves.GetElement(0), squares.GetElement(1), halves.GetElement(1), ref c);
            if (_isSegment)
            {
                Disc(_bx, squares.GetElement(2), halves.GetElement(2), squares.GetElement(3), halves.GetElement(3), ref c);
                Band(py - _ay, ref c);
            }

            var (o0, o1) = Pixels(c.outerLo, c.outerHi, min, max);
            var (i0, i1) = Pixels(c.innerLo, c.innerHi, o0, o1);
            span[0] = o0;
            span[1] = i0;
            span[2] = i1;
            span[3] = o1;
        }

        // Centre x + 0.5 inside [lo, hi].
        private static (int First, int End) Pixels(double lo, double hi, int min, int max)
        {
            if (!(lo <= hi))
            {
                return (min, min);
            }

            var first = (int)Math.Clamp(Math.Ceiling(lo - 0.5), min, max);
            var end = (int)Math.Clamp(Math.Floor(hi - 0.5) + 1, first, max);
            return (first, end);
        }

        /// <summary>
        /// Widens both crossings by the disc around a segment end at x <paramref name="cx"/>, given the squared
        /// half-widths of the row's chords at both distances and their square roots.
        /// </summary>
        private void Disc(double cx, double outer2, double outerHalf, double inner2, double innerHalf, ref Crossings c)
        {
            if (!(_outer >= 0) || !(outer2 >= 0))
            {
                return;
            }

            c.outerLo = Min(c.outerLo, cx - outerHalf);
            c.outerHi = Max(c.outerHi, cx + outerHalf);
            if (_inner >= 0 && inner2 >= 0)
            {
                c.innerLo = Min(c.innerLo, cx - innerHalf);
                c.innerHi = Max(c.innerHi, cx + innerHalf);
            }
        }

        // Plain comparisons: every value here is finite or an infinity (Math.Min and Max also order NaN and −0).
        private static double Min(double a, double b) => a < b ? a : b;

        private static double Max(double a, double b) => a > b ? a : b;

        /// <summary>Widens both crossings by the band along the segment: 0 ≤ along ≤ length and |across| ≤ distance, for x − ax = e.</summary>
        private void Band(double ey, ref Crossings c)
        {
            var elo = double.NegativeInfinity;
            var ehi = double.PositiveInfinity;
            var along = ey * _uy;
            if (_ux != 0)
            {
                var e1 = -along * _inverseUx;
                var e2 = (_length - along) * _inverseUx;
                elo = Min(e1, e2);
                ehi = Max(e1, e2);
            }
            else if (along < 0 || along > _length)
            {
                return;
            }

            var across = ey * _ux;
            BandAcross(across, _outer, elo, ehi, ref c.outerLo, ref c.outerHi);
            BandAcross(across, _inner, elo, ehi, ref c.innerLo, ref c.innerHi);
        }

        private void BandAcross(double across, double distance, double elo, double ehi, ref double lo, ref double hi)
        {
            if (!(distance >= 0))
            {
                return;
            }

            if (_uy != 0)
            {
                var e1 = (across - distance) * _inverseUy;
                var e2 = (across + distance) * _inverseUy;
                elo = Max(elo, Min(e1, e2));
                ehi = Min(ehi, Max(e1, e2));
            }
            else if (Math.Abs(across) > distance)
            {
                return;
            }

            if (elo <= ehi)
            {
                lo = Min(lo, _ax + elo);
                hi = Max(hi, _ax + ehi);
            }
        }

        /// <summary>A row's crossings of the grown (outer) and shrunk (inner) capsule.</summary>
        private struct Crossings(double outerLo, double outerHi, double innerLo, double innerHi)
        {
            public double outerLo = outerLo;
            public double outerHi = outerHi;
            public double innerLo = innerLo;
            public double innerHi = innerHi;
        }
    }
}
