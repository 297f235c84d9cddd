using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.PaintSystem;

namespace Colvia.Bench;

/// <summary>
/// Opening one part of a picture, as a picture opens it: an unpainted part from its layer. The time and, above all,
/// the memory it allocates (the peak while a picture opens), one open per measurement.
/// </summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
public class PartOpenBenchmarks
{
    private World _world = null!;
    private Sprite _layer = null!;
    private CustomPaintableObject? _part;

    /// <summary>Side of the part in pixels.</summary>
    [Params(512, 1024, 2048)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogSink = new MemoryLogSink() });
        _layer = PaintBenchmarks.Layer(Size);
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
