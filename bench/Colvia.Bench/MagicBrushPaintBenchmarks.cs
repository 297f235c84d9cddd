using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.PaintSystem;
using QumoTools.TexturePaintSystem.Core;
using SkiaSharp;

namespace Colvia.Bench;

/// <summary>
/// The drawer's brushes, one segment of a 100-segment random stroke each (40 pixels long, radius 20, on a part of
/// 200 texture pixels per world unit), against our pencil on the same stroke, the floor (a copy of the whole target)
/// and SkiaSharp drawing the same segment the closest way it can: the crayon and the glitter with a noise shader
/// blended into the colour, the marker translucent with a multiply blend, the rainbow with a sweep of hues and the
/// neon as a blurred line under a thinner light one.
/// </summary>
[Config(typeof(PaintBenchmarks.Config))]
public class MagicBrushPaintBenchmarks
{
    private const float RadiusPixels = 20f;

    private readonly Dictionary<string, MagicBrushPaintModule> _brushes = new();
    private readonly Dictionary<string, int> _strokeAt = new();
    private World _world = null!;
    private CustomPaintableObject _part = null!;
    private LinePaintModule _pencil = null!;
    private Vector4[] _stroke = null!;
    private byte[] _floorFrom = null!;
    private byte[] _floorTo = null!;
    private uint[] _skiaPixels = null!;
    private GCHandle _skiaHandle;
    private SKBitmap _skiaBitmap = null!;
    private SKCanvas _skiaCanvas = null!;
    private SKPaint _noise = null!;
    private SKPaint _translucent = null!;
    private SKPaint _hues = null!;
    private SKPaint _glow = null!;
    private SKPaint _light = null!;

    /// <summary>Side of the part's paint target in pixels.</summary>
    [Params(512, 1024, 2048)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogSink = new MemoryLogSink() });
        _part = PaintBenchmarks.MakePart(PaintBenchmarks.Layer(Size));
        var radius = RadiusPixels / PaintBenchmarks.PixelsPerUnit;
        var colour = new Color(0.9f, 0.2f, 0.3f, 1f);
        _pencil = DataAsset.Create<LinePaintModule>(m => (m.basicLinePainterShader, m.brushScale, m.paintColor) = (PaintKernels.Line(), radius, colour));
        foreach (var name in PaintKernels.BrushNames)
        {
            _brushes[name] = DataAsset.Create<MagicBrushPaintModule>(m => (m.brushName, m.basicLinePainterShader, m.brushScale, m.paintColor) = (name, PaintKernels.Brush(name), radius, colour));
            _strokeAt[name] = 0;
        }

        _strokeAt["pencil"] = 0;
        _strokeAt["skia"] = 0;
        _stroke = PaintBenchmarks.RandomStroke(Size / PaintBenchmarks.PixelsPerUnit / 2);

        _floorFrom = new byte[Size * Size * 4];
        _floorTo = new byte[Size * Size * 4];
        _skiaPixels = new uint[Size * Size];
        _skiaHandle = GCHandle.Alloc(_skiaPixels, GCHandleType.Pinned);
        _skiaBitmap = new SKBitmap();
        _skiaBitmap.InstallPixels(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul), _skiaHandle.AddrOfPinnedObject(), Size * 4);
        _skiaCanvas = new SKCanvas(_skiaBitmap);
        var red = new SKColor(230, 51, 77);
        SKPaint Stroke(float width) => new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, Color = red };
        _noise = Stroke(2 * RadiusPixels);
        _noise.Shader = SKShader.CreateCompose(SKShader.CreateColor(red), SKShader.CreatePerlinNoiseFractalNoise(0.8f, 0.8f, 2, 7f), SKBlendMode.DstIn);
        _translucent = Stroke(2 * RadiusPixels);
        _translucent.Color = red.WithAlpha(128);
        _translucent.BlendMode = SKBlendMode.Multiply;
        _hues = Stroke(2 * RadiusPixels);
        _hues.Shader = SKShader.CreateSweepGradient(new SKPoint(Size / 2f, Size / 2f), [SKColors.Red, SKColors.Yellow, SKColors.Lime, SKColors.Cyan, SKColors.Blue, SKColors.Magenta, SKColors.Red]);
        _glow = Stroke(2 * RadiusPixels * 1.8f);
        _glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, RadiusPixels * 0.4f);
        _light = Stroke(RadiusPixels);
        _light.Color = new SKColor(255, 220, 225);

        // Warm every tool once, as a stroke has before the next segment.
        Pencil();
        Crayon();
        Marker();
        Glitter();
        Rainbow();
        Neon();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _skiaCanvas.Dispose();
        _skiaBitmap.Dispose();
        foreach (var p in new[] { _noise, _translucent, _hues, _glow, _light })
        {
            p.Dispose();
        }

        _skiaHandle.Free();
        _world.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Floor: Span.CopyTo of the target")]
    public void Floor() => _floorFrom.AsSpan().CopyTo(_floorTo);

    [Benchmark(Description = "Pencil: LinePaintModule.Paint")]
    public void Pencil() => _pencil.Paint(_part, Next("pencil"));

    [Benchmark(Description = "Crayon")]
    public void Crayon() => Brush("crayon");

    [Benchmark(Description = "Peer: SkiaSharp noise-shaded line (crayon, glitter)")]
    public void NoisePeer() => Skia(_noise);

    [Benchmark(Description = "Marker")]
    public void Marker() => Brush("marker");

    [Benchmark(Description = "Peer: SkiaSharp translucent multiply line (marker)")]
    public void TranslucentPeer() => Skia(_translucent);

    [Benchmark(Description = "Glitter")]
    public void Glitter() => Brush("glitter");

    [Benchmark(Description = "Rainbow")]
    public void Rainbow() => Brush("rainbow");

    [Benchmark(Description = "Peer: SkiaSharp sweep-gradient line (rainbow)")]
    public void HuesPeer() => Skia(_hues);

    [Benchmark(Description = "Neon")]
    public void Neon() => Brush("neon");

    [Benchmark(Description = "Peer: SkiaSharp blurred line under a light one (neon)")]
    public void GlowPeer()
    {
        var s = Next("skia") * PaintBenchmarks.PixelsPerUnit;
        _skiaCanvas.DrawLine(s.X, s.Y, s.Z, s.W, _glow);
        _skiaCanvas.DrawLine(s.X, s.Y, s.Z, s.W, _light);
        _skiaCanvas.Flush();
    }

    private void Brush(string name)
    {
        // A new stroke each time round the 100 segments, as a child lifts the finger.
        if (_strokeAt[name] == 0)
        {
            _brushes[name].StartStroke();
        }

        _brushes[name].Paint(_part, Next(name));
    }

    private void Skia(SKPaint paint)
    {
        var s = Next("skia") * PaintBenchmarks.PixelsPerUnit;
        _skiaCanvas.DrawLine(s.X, s.Y, s.Z, s.W, paint);
        _skiaCanvas.Flush();
    }

    private Vector4 Next(string who)
    {
        var at = _strokeAt[who];
        _strokeAt[who] = (at + 1) % _stroke.Length;
        return _stroke[at];
    }
}
