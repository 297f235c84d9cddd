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
/// The line brush's first segment on a part opened just before (its tiles were just written, the brush's kept
/// target belongs to another part of the picture) against a later segment on a part already being painted, one
/// segment per measurement. Both are 40 pixels long with a radius of 20 pixels, as in <see cref="PaintBenchmarks"/>.
/// A part opens either from a blank layer (its tiles are the shared blank ones) or from a painting, where every tile
/// is a tile of its own, as in a saved painting. The part painted before stays open until the next part is, as the
/// parts of a picture do, and no collection runs between the calls. Opening a part streams its whole picture through
/// memory, which leaves the caches cold for whatever runs next; a later segment on the painted part just after
/// another part opened shows how much of the first segment's cost is that, and how much is the first segment's own
/// work.
/// </summary>
[Config(typeof(UncollectedConfig))]
public class PaintFirstSegmentBenchmarks
{
    private World _world = null!;
    private LinePaintModule _line = null!;
    private CustomPaintableObject _painted = null!;
    private CustomPaintableObject? _fresh;
    private CustomPaintableObject? _older;
    private Sprite _layer = null!;
    private Vector4 _segment;

    /// <summary>Side of the part's paint target in pixels.</summary>
    [Params(512, 1024, 2048)]
    public int Size { get; set; }

    /// <summary>What a part opens from: a blank layer, or a painting whose every tile differs.</summary>
    [Params("blank", "painting")]
    public string OpensFrom { get; set; } = "blank";

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogSink = new MemoryLogSink() });
        _line = DataAsset.Create<LinePaintModule>(m => (m.basicLinePainterShader, m.brushScale, m.paintColor) = (PaintKernels.Line(), 20f / PaintBenchmarks.PixelsPerUnit, new Color(0.9f, 0.2f, 0.3f, 1f)));
        var middle = Size / PaintBenchmarks.PixelsPerUnit / 2;
        var half = 20f / PaintBenchmarks.PixelsPerUnit;
        _segment = new Vector4(middle - half, middle, middle + half, middle);
        _layer = OpensFrom == "painting" ? Painting(Size) : PaintBenchmarks.Layer(Size);
        _painted = PaintBenchmarks.MakePart(_layer);
        PaintAWhile();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [IterationSetup(Target = nameof(FirstSegment))]
    public void OpenPart()
    {
        if (_older is not null)
        {
            EngineObject.Destroy(_older.SceneObject);
        }

        _older = _fresh;
        _fresh = PaintBenchmarks.MakePart(_layer);
    }

    [IterationSetup(Target = nameof(LaterSegment))]
    public void KeepPainting() => _line.Paint(_painted, _segment);

    [IterationSetup(Target = nameof(LaterSegmentAfterAnOpen))]
    public void KeepPaintingThenOpenPart()
    {
        KeepPainting();
        OpenPart();
    }

    [Benchmark(Baseline = true, Description = "LinePaintModule.Paint, a later segment")]
    public void LaterSegment() => _line.Paint(_painted, _segment);

    [Benchmark(Description = "LinePaintModule.Paint, first segment on a fresh part")]
    public void FirstSegment() => _line.Paint(_fresh!, _segment);

    [Benchmark(Description = "LinePaintModule.Paint, a later segment just after another part opened")]
    public void LaterSegmentAfterAnOpen() => _line.Paint(_painted, _segment);

    /// <summary>
    /// The child has been painting a while, going from part to part, so the brush's code is compiled as in play. Each
    /// case runs in a process of its own, and with one call per measurement a process makes too few calls for the
    /// runtime to finish compiling the brush: a case would otherwise measure how often its own process painted.
    /// </summary>
    private void PaintAWhile()
    {
        var other = PaintBenchmarks.MakePart(_layer);
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 500; i++)
            {
                _line.Paint(i % 10 == 0 ? other : _painted, _segment);
            }

            // The runtime compiles busy methods again once the process has been quiet for a moment.
            Thread.Sleep(250);
        }

        EngineObject.Destroy(other.SceneObject);
        _line.Paint(_painted, _segment);
    }

    /// <summary>A picture whose every pixel's red differs from its neighbours', opaque: no two tiles alike.</summary>
    private static Sprite Painting(int size)
    {
        var picture = new Texture(size, size) { Name = "painting" };
        var bytes = picture.RawData;
        bytes.Fill(255);
        var random = new Random(7);
        for (var i = 0; i < bytes.Length; i += 4)
        {
            bytes[i] = (byte)random.Next(256);
        }

        picture.Apply();
        return Sprite.Create(picture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), PaintBenchmarks.PixelsPerUnit);
    }

    /// <summary>One call per measurement, for work whose set-up must come before each call.</summary>
    internal class Config : ManualConfig
    {
        public Config()
            : this(forceCollections: true)
        {
        }

        protected Config(bool forceCollections)
        {
            AddJob(Job.Default.WithWarmupCount(5).WithIterationCount(40).WithInvocationCount(1).WithUnrollFactor(1).WithGcForce(forceCollections));
            WithOrderer(new BenchmarkDotNet.Order.DefaultOrderer(BenchmarkDotNet.Order.SummaryOrderPolicy.Declared));
            AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median);
            WithOptions(ConfigOptions.DisableOptimizationsValidator);
        }
    }

    /// <summary>
    /// As <see cref="Config"/>, without a collection before each call: strokes follow each other with none in between,
    /// and one before every call leaves a later segment's tiles as cold as a first segment's.
    /// </summary>
    internal sealed class UncollectedConfig() : Config(forceCollections: false);
}
