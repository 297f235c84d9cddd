using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.PaintSystem;

namespace Colvia.Bench;

/// <summary>
/// Undo on a 2048 x 2048 part against the copy floor (a memory copy of the whole target): taking a step after
/// one 40-pixel line segment (radius 20: the step's cost is the difference to the segment alone), and undoing
/// a stroke of 100 such segments (painted in each iteration's setup, so only the undo is measured). And a tap of the bucket on the whole
/// part (the exact fill and the start of its spreading circle, alternating two colours), on a wholly opaque part and on
/// a round one (transparent corners, a soft rim: the tiles the rim crosses are filled pixel by pixel), and one frame of
/// the circle spreading over the round part (what the screen shows for a third of a second after a tap).
/// </summary>
[Config(typeof(Config))]
public class PaintHistoryBenchmarks
{
    private const int Size = 2048;
    private const float SegmentPixels = 40f;

    private World _world = null!;
    private CustomPaintableObject _part = null!;
    private CustomPaintableObject _roundPart = null!;
    private RenderTarget _revealShown = null!;
    private LinePaintModule _line = null!;
    private FillPaintModule _fill = null!;
    private bool _fillGreen;
    private PaintHistory _history = null!;
    private byte[] _floorFrom = null!;
    private byte[] _floorTo = null!;
    private int _segmentNumber;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogSink = new MemoryLogSink() });
        var layer = PaintBenchmarks.Layer(Size);
        _part = PaintBenchmarks.MakePart(layer);
        _roundPart = PaintBenchmarks.MakePart(layer);
        _roundPart.SourceRT!.WritePixels(RoundPicture(Size));
        _revealShown = new RenderTarget(_roundPart.SourceRT.Descriptor);
        _revealShown.Create();
        _line = DataAsset.Create<LinePaintModule>(m => (m.basicLinePainterShader, m.brushScale, m.paintColor) = (PaintKernels.Line(), 20f / PaintBenchmarks.PixelsPerUnit, new Color(0.9f, 0.2f, 0.3f, 1f)));
        _fill = DataAsset.Create<FillPaintModule>(m => m.fillCS = PaintKernels.Fill());
        _history = new PaintHistory();
        _history.Track(_part);
        _floorFrom = new byte[Size * Size * 4];
        _floorTo = new byte[Size * Size * 4];
        PaintSegment();
        _history.Commit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _history.Dispose();
        _world.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Floor: Span.CopyTo of the target")]
    public void Floor() => _floorFrom.AsSpan().CopyTo(_floorTo);

    [Benchmark(Description = "A 40 px segment")]
    public void Segment() => PaintSegment();

    [Benchmark(Description = "A 40 px segment, then PaintHistory.Commit")]
    public bool SegmentAndStep()
    {
        PaintSegment();
        return _history.Commit();
    }

    [IterationSetup(Target = nameof(UndoStroke))]
    public void PaintStroke()
    {
        for (var i = 0; i < 100; i++)
        {
            PaintSegment();
        }

        _history.Commit();
    }

    [Benchmark(Description = "PaintHistory.Undo of a 100-segment stroke")]
    public bool UndoStroke() => _history.Undo();

    [Benchmark(Description = "FillPaintModule.Paint, a tap on the whole part")]
    public void Fill() => FillTap(_part);

    [Benchmark(Description = "FillPaintModule.Paint, a tap on a round part")]
    public void FillRound() => FillTap(_roundPart);

    [Benchmark(Description = "A frame of the spreading circle, half way out on the round part")]
    public void FillRevealFrame()
    {
        var middle = new Vector2(Size / 2f, Size / 2f);
        FillPaintModule.Fill(_fill.fillCS!, new Color(0.2f, 0.8f, 0.3f, 1f), _roundPart.SourceRT!, _revealShown, middle, Size / 2f * 0.7f);
    }

    private void FillTap(CustomPaintableObject part)
    {
        _fillGreen = !_fillGreen;
        _fill.fillColor = _fillGreen ? new Color(0.2f, 0.8f, 0.3f, 1f) : new Color(0.9f, 0.5f, 0.1f, 1f);
        var middle = Size / PaintBenchmarks.PixelsPerUnit / 2;
        _fill.Paint(part, new Vector4(middle, middle, middle, middle));
    }

    // White inside a disc as wide as the picture, transparent outside, the rim one pixel soft.
    private static byte[] RoundPicture(int size)
    {
        var rgba = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r)));
                var i = ((y * size) + x) * 4;
                rgba.AsSpan(i, 3).Fill(255);
                rgba[i + 3] = (byte)(255 * Math.Clamp(r - d, 0f, 1f));
            }
        }

        return rgba;
    }

    // Segments walk across the part row by row, so a stroke reaches fresh tiles as a real one does.
    private void PaintSegment()
    {
        var step = SegmentPixels / PaintBenchmarks.PixelsPerUnit;
        var perRow = (int)((Size - 100) / SegmentPixels);
        var n = _segmentNumber++ % (perRow * 40);
        var x = (50f / PaintBenchmarks.PixelsPerUnit) + ((n % perRow) * step);
        var y = (50f + ((n / perRow) * 48f)) / PaintBenchmarks.PixelsPerUnit;
        _line.Paint(_part, new Vector4(x, y, x + step, y));
    }

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.ShortRun.WithWarmupCount(3).WithIterationCount(30));
            WithOrderer(new BenchmarkDotNet.Order.DefaultOrderer(BenchmarkDotNet.Order.SummaryOrderPolicy.Declared));
            AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median);
            WithOptions(ConfigOptions.DisableOptimizationsValidator);
        }
    }
}
