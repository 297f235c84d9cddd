using System.Numerics;
using BenchmarkDotNet.Attributes;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.PaintSystem;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Bench;

/// <summary>
/// Reset of a part painted all over, against the floor (a copy of the whole target), one reset per measurement.
/// <see cref="PaintBenchmarks"/> resets the same part again and again, which after the first time is a blank part;
/// here every tile was painted just before, and the part is a disc, so its rim's tiles keep a coverage of their own
/// and cannot all come back as one shared blank tile. A part keeps what its reset gives (or its opening, when it opens
/// unpainted from a coverage layer) and shares it back; a part opened from a saved painting works out its first reset.
/// </summary>
[Config(typeof(PaintFirstSegmentBenchmarks.Config))]
public class PaintResetBenchmarks
{
    private World _world = null!;
    private CustomPaintableObject _part = null!;
    private LinePaintModule _wideLine = null!;
    private ResetterPaintModule _resetter = null!;
    private byte[] _floorFrom = null!;
    private byte[] _floorTo = null!;

    /// <summary>Side of the part's paint target in pixels.</summary>
    [Params(512, 1024, 2048)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogSink = new MemoryLogSink() });
        _part = PaintBenchmarks.MakePart(DiscLayer(Size));
        _wideLine = DataAsset.Create<LinePaintModule>(m => (m.basicLinePainterShader, m.brushScale, m.paintColor) = (PaintKernels.Line(), 200f / PaintBenchmarks.PixelsPerUnit, new Color(0.2f, 0.6f, 0.3f, 1f)));
        _resetter = DataAsset.Create<ResetterPaintModule>(m => m.resetterCS = PaintKernels.Resetter());
        _floorFrom = new byte[Size * Size * 4];
        _floorTo = new byte[Size * Size * 4];
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [IterationSetup(Target = nameof(ResetPainted))]
    public void PaintAllOver()
    {
        // Rows of a radius-200 line 300 pixels apart cover every tile of the part.
        var side = Size / PaintBenchmarks.PixelsPerUnit;
        for (var y = 100f; y < Size; y += 300f)
        {
            var row = y / PaintBenchmarks.PixelsPerUnit;
            _wideLine.Paint(_part, new Vector4(0, row, side, row));
        }
    }

    [IterationSetup(Target = nameof(FirstResetOfAPainting))]
    public void OpenPaintedFromPainting()
    {
        PaintAllOver();
        var painting = PaintPass.CreatePaintTarget(Size, Size);
        Graphics.Copy(_part.SourceRT!, painting);
        _part.InitFromPainting(painting);
    }

    [Benchmark(Baseline = true, Description = "Floor: Span.CopyTo of the target")]
    public void Floor() => _floorFrom.AsSpan().CopyTo(_floorTo);

    [Benchmark(Description = "ResetterPaintModule.Paint, a disc part painted all over")]
    public void ResetPainted() => _resetter.Paint(_part, Vector4.Zero);

    [Benchmark(Description = "ResetterPaintModule.Paint, the first reset of that part opened from its saved painting")]
    public void FirstResetOfAPainting() => _resetter.Paint(_part, Vector4.Zero);

    /// <summary>White with the coverage of a disc as wide as the part, its rim anti-aliased.</summary>
    private static Sprite DiscLayer(int size)
    {
        var picture = new Texture(size, size, TextureFormat.Alpha8) { Name = "disc layer" };
        var pixels = picture.RawData;
        var middle = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(((x - middle) * (x - middle)) + ((y - middle) * (y - middle)));
                pixels[(y * size) + x] = (byte)(255 * Math.Clamp((size / 2f) - d, 0f, 1f));
            }
        }

        picture.Apply();
        return Sprite.Create(picture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), PaintBenchmarks.PixelsPerUnit);
    }
}
