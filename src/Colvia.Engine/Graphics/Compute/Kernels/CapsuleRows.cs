using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Where rows cross the capsule grown or shrunk by a safety margin, worked out in double precision: the margin is
/// far larger than the rounding of the single-precision distance, so pixels outside the grown capsule surely get
/// coverage 0 and pixels inside the shrunk one surely get 1. Four rows are worked out at once, without branches
/// on the data (the chords' ends come out of square roots that a branch would wait for).
/// </summary>
internal readonly struct CapsuleRows
{
    private static readonly Vector256<double> _rowCentres = Vector256.Create(0.5, 1.5, 2.5, 3.5);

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

    public CapsuleRows(BrushStroke s)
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
    /// Writes, for each of <paramref name="count"/> rows from <paramref name="firstRow"/>, its outer start, inner start,
    /// inner end and outer end: the pixels whose centres lie within the outer distance, clipped to [min, max), and
    /// within them those within the inner distance.
    /// </summary>
    public void Plan(int firstRow, int count, int min, int max, Span<int> spans)
    {
        Span<int> lanes = stackalloc int[16];
        for (var r = 0; r < count; r += 4)
        {
            var py = Vector256.Create((double)(firstRow + r)) + _rowCentres;
            var c = new Crossings();
            Disc(_ax, py - Vector256.Create(_ay), ref c);
            if (_isSegment)
            {
                Disc(_bx, py - Vector256.Create(_by), ref c);
                Band(py - Vector256.Create(_ay), ref c);
            }

            var (o0, o1) = Pixels(c.outerLo, c.outerHi, Vector256.Create((double)min), Vector256.Create((double)max));
            var (i0, i1) = Pixels(c.innerLo, c.innerHi, o0, o1);
            var rows = Math.Min(4, count - r);
            for (var k = 0; k < rows; k++)
            {
                var at = (r + k) * 4;
                spans[at] = (int)o0.GetElement(k);
                spans[at + 1] = (int)i0.GetElement(k);
                spans[at + 2] = (int)i1.GetElement(k);
                spans[at + 3] = (int)o1.GetElement(k);
            }
        }
    }

    // Centre x + 0.5 inside [lo, hi], clipped to [min, max); (min, min) where the row misses.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<double> First, Vector256<double> End) Pixels(Vector256<double> lo, Vector256<double> hi, Vector256<double> min, Vector256<double> max)
    {
        var half = Vector256.Create(0.5);
        var first = Lanes.Min(Lanes.Max(Vector256.Ceiling(lo - half), min), max);
        var end = Lanes.Min(Lanes.Max(Vector256.Floor(hi - half) + Vector256<double>.One, first), max);
        var crosses = Vector256.LessThanOrEqual(lo, hi);
        return (Vector256.ConditionalSelect(crosses, first, min), Vector256.ConditionalSelect(crosses, end, min));
    }

    /// <summary>Widens both crossings by the disc around a segment end at x <paramref name="cx"/>, dy below the rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Disc(double cx, Vector256<double> dy, ref Crossings c)
    {
        var dy2 = dy * dy;
        Chord(cx, Vector256.Create(_outer * _outer) - dy2, _outer >= 0, ref c.outerLo, ref c.outerHi);
        Chord(cx, Vector256.Create(_inner * _inner) - dy2, _inner >= 0, ref c.innerLo, ref c.innerHi);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Chord(double cx, Vector256<double> half2, bool distanceOk, ref Vector256<double> lo, ref Vector256<double> hi)
    {
        if (!distanceOk)
        {
            return;
        }

        var half = Vector256.Sqrt(Lanes.Max(half2, Vector256<double>.Zero));
        var meets = Vector256.GreaterThanOrEqual(half2, Vector256<double>.Zero);
        var centre = Vector256.Create(cx);
        lo = Vector256.ConditionalSelect(meets, Lanes.Min(lo, centre - half), lo);
        hi = Vector256.ConditionalSelect(meets, Lanes.Max(hi, centre + half), hi);
    }

    /// <summary>Widens both crossings by the band along the segment: 0 ≤ along ≤ length and |across| ≤ distance, for x − ax = e.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Band(Vector256<double> ey, ref Crossings c)
    {
        var elo = Vector256.Create(double.NegativeInfinity);
        var ehi = Vector256.Create(double.PositiveInfinity);
        var along = ey * Vector256.Create(_uy);
        var inBand = Vector256<double>.AllBitsSet;
        if (_ux != 0)
        {
            var e1 = -along * Vector256.Create(_inverseUx);
            var e2 = (Vector256.Create(_length) - along) * Vector256.Create(_inverseUx);
            elo = Lanes.Min(e1, e2);
            ehi = Lanes.Max(e1, e2);
        }
        else
        {
            inBand = Vector256.GreaterThanOrEqual(along, Vector256<double>.Zero) & Vector256.LessThanOrEqual(along, Vector256.Create(_length));
        }

        var across = ey * Vector256.Create(_ux);
        BandAcross(across, _outer, elo, ehi, inBand, ref c.outerLo, ref c.outerHi);
        BandAcross(across, _inner, elo, ehi, inBand, ref c.innerLo, ref c.innerHi);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BandAcross(Vector256<double> across, double distance, Vector256<double> elo, Vector256<double> ehi, Vector256<double> inBand, ref Vector256<double> lo, ref Vector256<double> hi)
    {
        if (!(distance >= 0))
        {
            return;
        }

        var d = Vector256.Create(distance);
        if (_uy != 0)
        {
            var e1 = (across - d) * Vector256.Create(_inverseUy);
            var e2 = (across + d) * Vector256.Create(_inverseUy);
            elo = Lanes.Max(elo, Lanes.Min(e1, e2));
            ehi = Lanes.Min(ehi, Lanes.Max(e1, e2));
        }
        else
        {
            inBand &= Vector256.LessThanOrEqual(Vector256.Abs(across), d);
        }

        var meets = inBand & Vector256.LessThanOrEqual(elo, ehi);
        var ax = Vector256.Create(_ax);
        lo = Vector256.ConditionalSelect(meets, Lanes.Min(lo, ax + elo), lo);
        hi = Vector256.ConditionalSelect(meets, Lanes.Max(hi, ax + ehi), hi);
    }

    /// <summary>Four rows' crossings of the grown (outer) and shrunk (inner) capsule.</summary>
    private struct Crossings
    {
        public Vector256<double> outerLo = Vector256.Create(double.PositiveInfinity);
        public Vector256<double> outerHi = Vector256.Create(double.NegativeInfinity);
        public Vector256<double> innerLo = Vector256.Create(double.PositiveInfinity);
        public Vector256<double> innerHi = Vector256.Create(double.NegativeInfinity);

        public Crossings()
        {
        }
    }
}
