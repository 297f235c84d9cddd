using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.Engine.Physics;
using Colvia.PaintSystem;
using QumoTools.TexturePaintSystem.Core;
using SkiaSharp;

namespace Colvia.Bench;

/// <summary>
/// One stroke segment of each real tool on a real picture part (200 texture pixels per world unit),
/// against the floor (a copy of the whole target) and the peer (SkiaSharp's anti-aliased round-capped line
/// on a bitmap wrapped around pixels of the same size). The segment is 40 pixels long; the line and eraser
/// radius is 20 pixels and the stamps 40 pixels wide (a round mask, and the same disc as a picture).
/// The costs that must follow the brush too: a radius-200 line against Skia's line of the same width, a
/// 128 x 128 picture printed 40 pixels wide (also along a 100-segment random stroke, segment by segment, next to
/// Skia drawing the same segments), and a reset (against the copy floor); the first segment on a freshly opened
/// part is measured in <see cref="PaintFirstSegmentBenchmarks"/>.
/// </summary>
[Config(typeof(Config))]
public class PaintBenchmarks
{
    internal const float PixelsPerUnit = 200f;
    private const float SegmentPixels = 40f;
    private const float RadiusPixels = 20f;
    private const float BigRadiusPixels = 200f;

    private World _world = null!;
    private CustomPaintableObject _part = null!;
    private LinePaintModule _line = null!;
    private LinePaintModule _bigLine = null!;
    private BrushPaintModuleBySprite _picture = null!;
    private BrushPaintModuleByRedChannel _stamp = null!;
    private BrushPaintModuleBySprite _sprite = null!;
    private EraserPaintModule _eraser = null!;
    private ResetterPaintModule _resetter = null!;
    private Vector4 _segment;
    private Vector4[] _stroke = null!;
    private int _strokeAt;
    private byte[] _floorFrom = null!;
    private byte[] _floorTo = null!;
    private uint[] _skiaPixels = null!;
    private GCHandle _skiaHandle;
    private SKBitmap _skiaBitmap = null!;
    private SKCanvas _skiaCanvas = null!;
    private SKPaint _skiaPaint = null!;
    private SKPaint _skiaBigPaint = null!;

    /// <summary>Side of the part's paint target in pixels.</summary>
    [Params(512, 1024, 2048)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogSink = new MemoryLogSink() });
        var side = Size / PixelsPerUnit;
        _part = MakePart(Layer(Size));

        var radius = RadiusPixels / PixelsPerUnit;
        _line = DataAsset.Create<LinePaintModule>(m => (m.basicLinePainterShader, m.brushScale, m.paintColor) = (PaintKernels.Line(), radius, new Color(0.9f, 0.2f, 0.3f, 1f)));
        _bigLine = DataAsset.Create<LinePaintModule>(m => (m.basicLinePainterShader, m.brushScale, m.paintColor) = (PaintKernels.Line(), BigRadiusPixels / PixelsPerUnit, new Color(0.9f, 0.2f, 0.3f, 1f)));
        _picture = DataAsset.Create<BrushPaintModuleBySprite>(m => (m.brushPaintShader, m.paintBrush, m.brushScale, m.brushColor) = (PaintKernels.SpriteStamp(), PictureBrush(), 2 * radius, new Color(0.2f, 0.5f, 0.9f, 1f)));
        _stamp = DataAsset.Create<BrushPaintModuleByRedChannel>(m => (m.brushPaintShader, m.paintBrush, m.brushScale, m.brushColor) = (PaintKernels.RedMaskStamp(), RoundBrush(), 2 * radius, new Color(0.2f, 0.5f, 0.9f, 1f)));
        _sprite = DataAsset.Create<BrushPaintModuleBySprite>(m => (m.brushPaintShader, m.paintBrush, m.brushScale, m.brushColor) = (PaintKernels.SpriteStamp(), RoundBrush(), 2 * radius, new Color(0.2f, 0.5f, 0.9f, 1f)));
        // Prints a quarter width apart, four times as dense as a stroke lays them, so each print's cost shows.
        (_picture.printSpacing, _stamp.printSpacing, _sprite.printSpacing) = (0.25f, 0.25f, 0.25f);
        _eraser = DataAsset.Create<EraserPaintModule>(m => (m.eraserCS, m.eraserScale) = (PaintKernels.Eraser(), radius));
        _resetter = DataAsset.Create<ResetterPaintModule>(m => m.resetterCS = PaintKernels.Resetter());
        var middle = side / 2;
        var half = SegmentPixels / 2 / PixelsPerUnit;
        _segment = new Vector4(middle - half, middle, middle + half, middle);
        _stroke = RandomStroke(middle);

        _floorFrom = new byte[Size * Size * 4];
        _floorTo = new byte[Size * Size * 4];
        _skiaPixels = new uint[Size * Size];
        _skiaHandle = GCHandle.Alloc(_skiaPixels, GCHandleType.Pinned);
        _skiaBitmap = new SKBitmap();
        _skiaBitmap.InstallPixels(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul), _skiaHandle.AddrOfPinnedObject(), Size * 4);
        _skiaCanvas = new SKCanvas(_skiaBitmap);
        _skiaPaint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 * RadiusPixels, StrokeCap = SKStrokeCap.Round, Color = new SKColor(230, 51, 77) };
        _skiaBigPaint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 * BigRadiusPixels, StrokeCap = SKStrokeCap.Round, Color = new SKColor(230, 51, 77) };

        // Warm the tools once so that the pool and the brush target exist, as they do during play.
        Line();
        Stamp();
        PictureStamp();
        Eraser();
        BigLine();
        Picture128();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _skiaCanvas.Dispose();
        _skiaBitmap.Dispose();
        _skiaPaint.Dispose();
        _skiaBigPaint.Dispose();
        _skiaHandle.Free();
        _world.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Floor: Span.CopyTo of the target")]
    public void Floor() => _floorFrom.AsSpan().CopyTo(_floorTo);

    [Benchmark(Description = "Peer: SkiaSharp DrawLine")]
    public void Peer()
    {
        var y = Size / 2f;
        _skiaCanvas.DrawLine((Size / 2f) - (SegmentPixels / 2), y, (Size / 2f) + (SegmentPixels / 2), y, _skiaPaint);
        _skiaCanvas.Flush();
    }

    [Benchmark(Description = "LinePaintModule.Paint")]
    public void Line() => _line.Paint(_part, _segment);

    [Benchmark(Description = "BrushPaintModuleByRedChannel.Paint")]
    public void Stamp() => _stamp.Paint(_part, _segment);

    [Benchmark(Description = "BrushPaintModuleBySprite.Paint")]
    public void PictureStamp() => _sprite.Paint(_part, _segment);

    [Benchmark(Description = "EraserPaintModule.Paint")]
    public void Eraser() => _eraser.Paint(_part, _segment);

    [Benchmark(Description = "ResetterPaintModule.Paint")]
    public void Reset() => _resetter.Paint(_part, Vector4.Zero);

    [Benchmark(Description = "Peer: SkiaSharp DrawLine, radius 200")]
    public void BigPeer()
    {
        var y = Size / 2f;
        _skiaCanvas.DrawLine((Size / 2f) - (SegmentPixels / 2), y, (Size / 2f) + (SegmentPixels / 2), y, _skiaBigPaint);
        _skiaCanvas.Flush();
    }

    [Benchmark(Description = "LinePaintModule.Paint, radius 200")]
    public void BigLine() => _bigLine.Paint(_part, _segment);

    [Benchmark(Description = "BrushPaintModuleBySprite.Paint, 128² picture 40 px wide")]
    public void Picture128() => _picture.Paint(_part, _segment);

    [Benchmark(Description = "Peer: SkiaSharp DrawLine, a random stroke's next segment")]
    public void PeerStroke()
    {
        var s = NextStrokeSegment() * PixelsPerUnit;
        _skiaCanvas.DrawLine(s.X, s.Y, s.Z, s.W, _skiaPaint);
        _skiaCanvas.Flush();
    }

    [Benchmark(Description = "BrushPaintModuleBySprite.Paint, 128² picture 40 px wide, a random stroke's next segment")]
    public void Picture128Stroke() => _picture.Paint(_part, NextStrokeSegment());

    /// <summary>
    /// 100 joined segments of 40 pixels about <paramref name="middle"/>, each turning up to 60° from the last and
    /// kept within 160 pixels of the middle (so that every size holds the stroke), always the same.
    /// </summary>
    internal static Vector4[] RandomStroke(float middle)
    {
        var random = new Random(18);
        var length = SegmentPixels / PixelsPerUnit;
        var reach = 160f / PixelsPerUnit;
        var at = new Vector2(middle);
        var angle = random.NextSingle() * MathF.Tau;
        var stroke = new Vector4[100];
        for (var i = 0; i < stroke.Length; i++)
        {
            angle += (random.NextSingle() - 0.5f) * (MathF.PI * 2f / 3f);
            var next = at + (length * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            if (Vector2.Distance(next, new Vector2(middle)) > reach)
            {
                angle += MathF.PI;
                next = at + (length * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            }

            stroke[i] = new Vector4(at, next.X, next.Y);
            at = next;
        }

        return stroke;
    }

    private Vector4 NextStrokeSegment()
    {
        var segment = _stroke[_strokeAt];
        _strokeAt = (_strokeAt + 1) % _stroke.Length;
        return segment;
    }

    /// <summary>A square part of <paramref name="size"/> pixels, initialised from a white picture as a picture opens.</summary>
    /// <summary>A blank part's layer as a picture's template makes it when the picture loads: white, opaque, <paramref name="size"/> a side.</summary>
    internal static Sprite Layer(int size)
    {
        var picture = new Texture(size, size) { Name = "layer" };
        picture.RawData.Fill(255);
        picture.Apply();
        return Sprite.Create(picture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), PixelsPerUnit);
    }

    /// <summary>Opens a part from its layer the way a picture opens an unpainted part: straight from the layer's picture.</summary>
    internal static CustomPaintableObject MakePart(Sprite layer)
    {
        var part = NewPart((int)layer.PixelRect.Width);
        part.InitFromLayer(layer);
        return part;
    }

    /// <summary>A part of <paramref name="size"/> pixels a side, not yet opened.</summary>
    internal static CustomPaintableObject NewPart(int size)
    {
        var side = size / PixelsPerUnit;
        var o = new SceneObject("part");
        o.AddComponent<MeshFilter>().Mesh = Mesh.Quad(-side / 2, -side / 2, side, side);
        var renderer = o.AddComponent<MeshRenderer>();
        var collider = o.AddComponent<PolygonCollider2D>();
        collider.SetPath(0, [new(-side / 2, -side / 2), new(side / 2, -side / 2), new(side / 2, side / 2), new(-side / 2, side / 2)]);
        return o.AddComponent<CustomPaintableObject>(p => (p.render, p.paintableCollider) = (renderer, collider));
    }

    /// <summary>A 128 x 128 picture: colour rings on a transparent disc, so every texel differs from its neighbours.</summary>
    private static PaintBrush PictureBrush()
    {
        const int n = 128;
        var texture = new Texture(n, n);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f));
                var a = Math.Clamp((n / 2f) - d, 0f, 1f);
                texture.SetPixel(x, y, new Color(0.5f + (0.5f * MathF.Sin(d * 0.3f)), x / (float)n, y / (float)n, a));
            }
        }

        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f));
        return DataAsset.Create<PaintBrush>(b => b.brushSpriteForPaint = sprite);
    }

    private static PaintBrush RoundBrush()
    {
        const int n = 64;
        var texture = new Texture(n, n);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f));
                // A disc in the red channel for the mask stamp and in the alpha for the picture stamp.
                var c = Math.Clamp((n / 2f) - d, 0f, 1f);
                texture.SetPixel(x, y, new Color(c, 0, 0, c));
            }
        }

        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f));
        return DataAsset.Create<PaintBrush>(b => b.brushSpriteForPaint = sprite);
    }

    internal sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.ShortRun.WithWarmupCount(3).WithIterationCount(8));
            WithOrderer(new BenchmarkDotNet.Order.DefaultOrderer(BenchmarkDotNet.Order.SummaryOrderPolicy.Declared));
            AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median);
            WithOptions(ConfigOptions.DisableOptimizationsValidator);
        }
    }
}
