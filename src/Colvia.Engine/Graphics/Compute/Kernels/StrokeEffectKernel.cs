using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// A brush stroke whose look comes from <typeparamref name="TEffect"/>: the pencil's parameters, plus "StrokeSerial"
/// (a new value for every stroke) and "StrokeDistance" (how far along the stroke the segment starts, in paintable
/// bounds units). Each pixel takes the brush's colour and coverage where the stroke came nearest to it, mixed over the
/// pixel as it was before the stroke (<see cref="StrokeMemory"/>): out = round(clamp(b + (p − b) × k, 0, 255)) per
/// channel, the alpha staying "Source"'s. Pixels the segment comes no nearer to, or does not cover, keep "Source".
/// </summary>
internal sealed class StrokeEffectKernel<TEffect>(string name) : ComputeKernel(name), IKeepsStroke
    where TEffect : struct, IStrokeEffect
{
    private readonly StrokeMemory _memory = new();
    private int[] _spans = new int[64];
    private BrushStroke _stroke;
    private int _firstRow;
    private float _along;
    private float _length;
    private StrokePaint _paint;

    /// <inheritdoc />
    internal override bool KeepsSourceAlpha => true;

    /// <summary>Along the stroke, a pixel reached again more than this many reaches after it was first is a new layer.</summary>
    internal const float LayerGap = 3f;

    /// <inheritdoc />
    public void Forget() => _memory.Clear();

    /// <inheritdoc />
    public override PixelRect Reach(KernelArgs args)
    {
        if (BrushStroke.Read(args, "TextureWidth", "TextureHeight") is not { } s || !(s.Radius > 0))
        {
            _stroke = default;
            return default;
        }

        var outer = new BrushStroke(s.Ax, s.Ay, s.Bx, s.By, s.Radius * (1f + TEffect.Spread));
        var reach = outer.Bounds(outer.Radius + 0.5f).Intersect(args.Domain);
        _stroke = s;
        _firstRow = reach.Y;
        var rows = Math.Max(0, reach.Height);
        if (_spans.Length < rows * 4)
        {
            _spans = new int[rows * 4];
        }

        new CapsuleRows(outer).Plan(reach.Y, rows, reach.X, reach.XMax, _spans.AsSpan(0, rows * 4));
        var bounds = args.GetVector("PaintableBoundsSize");
        _along = args.GetFloat("StrokeDistance") / bounds.X * args.Result.Width;
        _length = MathF.Sqrt(((s.Bx - s.Ax) * (s.Bx - s.Ax)) + ((s.By - s.Ay) * (s.By - s.Ay)));
        var c = args.GetVector("PaintColor");
        _paint = new StrokePaint(Vector256.Create(c.X * 255f), Vector256.Create(c.Y * 255f), Vector256.Create(c.Z * 255f), c.W);
        _memory.Begin(args.GetInt("StrokeSerial"), args.Result.TilesX, args.Result.TilesY);
        return reach;
    }

    /// <inheritdoc />
    public override void RunTile(KernelArgs args, in KernelTile tile)
    {
        var area = tile.Area;
        var memory = _memory.Tile(tile.OriginX, tile.OriginY);
        var geometry = new Geometry(_stroke, _along, _length);
        var reach = Vector256.Create((_stroke.Radius * (1f + TEffect.Spread)) + 0.5f);
        Span<uint> before = stackalloc uint[8];
        Span<uint> after = stackalloc uint[8];
        var c0 = area.X - tile.OriginX;
        for (var y = area.Y; y < area.YMax; y++)
        {
            var row = (y - tile.OriginY) * KernelTile.Stride;
            tile.Source.Slice(row + c0, area.Width).CopyTo(tile.Pixels.Slice(row + c0, area.Width));
            var spans = _spans.AsSpan((y - _firstRow) * 4, 4);
            var o0 = Math.Clamp(spans[0], area.X, area.XMax);
            var o1 = Math.Clamp(spans[3], o0, area.XMax);
            for (var x = o0; x < o1; x += 8)
            {
                var at = row + (x - tile.OriginX);
                var valid = Vector256.LessThan(Vector256.Create(x) + Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7), Vector256.Create(o1));
                if (x + 8 <= area.XMax)
                {
                    Chunk(memory, at, tile.Source.Slice(at, 8), tile.Pixels.Slice(at, 8), x, y, valid, reach, geometry);
                    continue;
                }

                // The area's last pixels: worked out on copies, so nothing past the area is read or written.
                var n = area.XMax - x;
                tile.Source.Slice(at, n).CopyTo(before);
                before.CopyTo(after);
                Chunk(memory, at, before, after, x, y, valid, reach, geometry);
                after[..n].CopyTo(tile.Pixels.Slice(at, n));
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Chunk(StrokeMemory.TileMemory memory, int at, ReadOnlySpan<uint> source, Span<uint> pixels, int x, int y, Vector256<int> valid, Vector256<float> reach, in Geometry geometry)
    {
        var (distance, along) = geometry.At(x, y);
        var first = Vector256.Create<float>(memory.First.AsSpan(at, 8));
        var had = Vector256.Create<float>(memory.Nearest.AsSpan(at, 8));
        var gap = Vector256.Create(LayerGap) * reach;
        var fresh = Vector256.LessThan(first, Vector256<float>.Zero) | Vector256.GreaterThan(along - first, gap);
        var held = Vector256.ConditionalSelect(fresh, Vector256.Create(float.PositiveInfinity), had);
        var nearer = Vector256.LessThan(distance, held) & Vector256.LessThan(distance, reach) & valid.AsSingle();
        if (Vector256.EqualsAll(nearer, Vector256<float>.Zero))
        {
            // Nothing nearer than before on any of the 8 (the pixels hold "Source" already): most of a segment lies
            // over the one before it.
            return;
        }

        var xs = Vector256.Create(x) + Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        var shade = TEffect.Shade(new StrokeLanes(distance, along, xs, Vector256.Create(y), _stroke.Radius), _paint);
        var k = shade.Coverage;
        var changed = nearer & Vector256.GreaterThan(k, Vector256<float>.Zero);
        var s = Vector256.Create(source);
        var was = Vector256.Create<uint>(memory.Before.AsSpan(at, 8));
        var under = Vector256.ConditionalSelect(fresh.AsUInt32(), s, was);
        var mixed = Mix(under, k, shade);

        Vector256.ConditionalSelect(changed.AsUInt32(), mixed, s).CopyTo(pixels);
        Vector256.ConditionalSelect(changed.AsUInt32(), under, was).CopyTo(memory.Before.AsSpan(at, 8));
        Vector256.ConditionalSelect(changed, distance, had).CopyTo(memory.Nearest.AsSpan(at, 8));
        Vector256.ConditionalSelect(changed & fresh, along, first).CopyTo(memory.First.AsSpan(at, 8));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Mix(Vector256<uint> under, Vector256<float> k, in StrokeShade shade) =>
        Channel(under, 0, shade.R, k) | (Channel(under, 8, shade.G, k) << 8) | (Channel(under, 16, shade.B, k) << 16) | (under & Vector256.Create(0xFF000000u));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Channel(Vector256<uint> pixels, int shift, Vector256<float> paint, Vector256<float> k)
    {
        var s = Vector256.ConvertToSingle(((pixels >> shift) & Vector256.Create(0xFFu)).AsInt32());
        return Lanes.Quantise(s + ((paint - s) * k));
    }

    /// <summary>Distance to the segment and the nearest point's distance along the stroke, for 8 pixels of a row.</summary>
    private readonly struct Geometry(BrushStroke s, float along, float length)
    {
        private readonly Vector256<float> _ax = Vector256.Create(s.Ax);
        private readonly float _ay = s.Ay;
        private readonly Vector256<float> _abx = Vector256.Create(s.Bx - s.Ax);
        private readonly Vector256<float> _aby = Vector256.Create(s.By - s.Ay);
        private readonly Vector256<float> _inverseLength2 = Vector256.Create(InverseLength2(s));
        private readonly Vector256<float> _along = Vector256.Create(along);
        private readonly Vector256<float> _length = Vector256.Create(length);

        /// <summary>1 / |ab|², or 0 for a dot.</summary>
        public static float InverseLength2(BrushStroke s)
        {
            var len2 = ((s.Bx - s.Ax) * (s.Bx - s.Ax)) + ((s.By - s.Ay) * (s.By - s.Ay));
            var inverse = 1f / len2;
            return len2 > 0 && float.IsFinite(inverse) ? inverse : 0f;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public (Vector256<float> Distance, Vector256<float> Along) At(int x, int y)
        {
            var ex = (Vector256.Create((float)x) + RoundBrushKernel.Centres) - _ax;
            var ey = Vector256.Create((y + 0.5f) - _ay);
            var t = Lanes.Clamp01(((ex * _abx) + (ey * _aby)) * _inverseLength2);
            var qx = ex - (_abx * t);
            var qy = ey - (_aby * t);
            return (Vector256.Sqrt((qx * qx) + (qy * qy)), _along + (t * _length));
        }
    }
}
