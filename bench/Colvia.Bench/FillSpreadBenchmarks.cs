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
/// A whole fill of the bucket against the copy floor (a memory copy of the part): the tap (the exact fill and the
/// start of its spreading circle), then every frame of the circle at 60 frames a second until it has spread, on a part
/// whose pixels' alpha varies (so no tile is one value and every tile written costs); plain and with a pattern.
/// The ratio to the floor is the fill's cost in copies of the part.
/// </summary>
[Config(typeof(Config))]
public class FillSpreadBenchmarks
{
    private const float FrameSeconds = 1f / 60f;

    private World _world = null!;
    private CustomPaintableObject _part = null!;
    private FillPaintModule _fill = null!;
    private byte[] _floorFrom = null!;
    private byte[] _floorTo = null!;
    private uint[][] _tilesFrom = null!;
    private uint[][] _tilesTo = null!;
    private bool _green;

    [Params(512, 1024, 2048)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogSink = new MemoryLogSink() });
        _part = PaintBenchmarks.MakePart(PaintBenchmarks.Layer(Size));
        var picture = new byte[Size * Size * 4];
        for (var i = 0; i < Size * Size; i++)
        {
            (picture[4 * i], picture[(4 * i) + 1], picture[(4 * i) + 2], picture[(4 * i) + 3]) = (250, 240, 230, (byte)(120 + (i % 7 * 19)));
        }

        _part.SourceRT!.WritePixels(picture);
        _fill = DataAsset.Create<FillPaintModule>(m => (m.fillCS, m.patternCS) = (PaintKernels.Fill(), PaintKernels.PatternFill()));
        _floorFrom = new byte[Size * Size * 4];
        _floorTo = new byte[Size * Size * 4];
        var tiles = Size * Size / (RenderTarget.TileSize * RenderTarget.TileSize);
        _tilesFrom = Enumerable.Range(0, tiles).Select(_ => new uint[RenderTarget.TileSize * RenderTarget.TileSize]).ToArray();
        _tilesTo = Enumerable.Range(0, tiles).Select(_ => new uint[RenderTarget.TileSize * RenderTarget.TileSize]).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true, Description = "Floor: Span.CopyTo of the part")]
    public void Floor() => _floorFrom.AsSpan().CopyTo(_floorTo);

    /// <summary>The part's pixels copied tile by tile, as the paint targets hold them: what writing the part once costs at least.</summary>
    [Benchmark(Description = "Floor: Span.CopyTo of the part's tiles, one by one")]
    public void TileFloor()
    {
        for (var i = 0; i < _tilesFrom.Length; i++)
        {
            _tilesFrom[i].AsSpan().CopyTo(_tilesTo[i]);
        }
    }

    [Benchmark(Description = "A tap of the bucket and every frame of its spreading circle")]
    public int WholeFill() => TapAndSpread(FillPattern.None);

    [Benchmark(Description = "The same with stars")]
    public int PatternFill() => TapAndSpread(FillPattern.Stars);

    private int TapAndSpread(FillPattern pattern)
    {
        _green = !_green;
        _fill.fillColor = _green ? new Color(0.2f, 0.8f, 0.3f, 1f) : new Color(0.9f, 0.5f, 0.1f, 1f);
        _fill.pattern = pattern;
        var middle = Size / PaintBenchmarks.PixelsPerUnit / 2;
        _fill.Paint(_part, new Vector4(middle, middle, middle, middle));
        var reveal = _part.SceneObject.GetComponent<FillReveal>()!;
        var frames = 0;
        while (reveal.Revealing)
        {
            _world.Tick(FrameSeconds);
            frames++;
        }

        return frames;
    }

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.ShortRun.WithWarmupCount(3).WithIterationCount(20));
            WithOrderer(new BenchmarkDotNet.Order.DefaultOrderer(BenchmarkDotNet.Order.SummaryOrderPolicy.Declared));
            AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median);
            WithOptions(ConfigOptions.DisableOptimizationsValidator);
        }
    }
}
