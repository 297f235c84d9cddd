using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.PaintSystem;

namespace Colvia.Bench;

/// <summary>
/// Opening one part of a picture, as a picture opens it: an unpainted part from its layer, and a painted part from its
/// saved PNG (already read from the disk: a white part with a few strokes of colour). The time and, above all, the memory
/// it allocates (the peak while a picture opens), one open per measurement.
/// </summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
public class PartOpenBenchmarks
{
    private World _world = null!;
    private Sprite _layer = null!;
    private CustomPaintableObject? _part;
    private byte[] _png = [];

    /// <summary>Side of the part in pixels.</summary>
    [Params(512, 1024, 2048)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogSink = new MemoryLogSink() });
        _layer = PaintBenchmarks.Layer(Size);
        var painted = PaintBenchmarks.MakePart(_layer);
        var line = DataAsset.Create<LinePaintModule>(m => (m.basicLinePainterShader, m.brushScale, m.paintColor) = (PaintKernels.Line(), 20f / PaintBenchmarks.PixelsPerUnit, new Color(0.9f, 0.2f, 0.3f, 1f)));
        var side = Size / PaintBenchmarks.PixelsPerUnit;
        for (var i = 0; i < 50; i++)
        {
            var t = i / 50f;
            line.Paint(painted, new Vector4(side * t, side * (0.3f + (0.2f * MathF.Sin(t * 9))), side * (t + 0.02f), side * (0.3f + (0.2f * MathF.Sin((t + 0.02f) * 9)))));
        }

        var pixels = new byte[Size * Size * 4];
        painted.SourceRT!.ReadPixels(pixels);
        _png = PngCodec.Encode(pixels, Size, Size);
        EngineObject.Destroy(painted.SceneObject);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [IterationCleanup]
    public void Close()
    {
        if (_part is not null)
        {
            EngineObject.Destroy(_part.SceneObject);
            _part = null;
        }
    }

    [Benchmark(Description = "Open an unpainted part from its layer")]
    public void Unpainted() => _part = PaintBenchmarks.MakePart(_layer);

    [Benchmark(Description = "Open a painted part from its saved PNG")]
    public void Painted()
    {
        _part = PaintBenchmarks.NewPart(Size);
        _part.InitFromPainting(DataStorer.DecodePainting(_png, ImageLimits.ExactSize(Size, Size)).Target!);
    }

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(15).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median);
            WithOptions(ConfigOptions.DisableOptimizationsValidator);
        }
    }
}
