using BenchmarkDotNet.Attributes;
using Colvia.Authoring.Pictures;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.LevelSystem;

namespace Colvia.Bench;

/// <summary>
/// Saving a finished 20-part picture on a 1280 x 800 screen. <c>CallingThread</c> is the frame hitch (the
/// save call, thumbnail included); <c>UntilWritten</c> runs until every file is in place; the floor is a
/// plain copy of every paint target's pixels, which any save must do at least once.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private readonly List<RenderTarget> _targets = new();
    private World _world = null!;
    private LevelData _level = null!;
    private LevelImageHolder _holder = null!;
    private byte[] _floorBuffer = [];

    [GlobalSetup]
    public void Setup()
    {
        var data = Path.Combine(Path.GetTempPath(), "colvia-bench-save");
        if (Directory.Exists(data))
        {
            // A save of an earlier run would make the parts arrive on later frames.
            Directory.Delete(data, recursive: true);
        }

        _world = new World(new WorldOptions { PersistentDataPath = data, LogSink = new MemoryLogSink() });
        _world.Screen.Resize(1280, 800);
        var levels = PictureCatalogue.Install(_world, ContentRoot());
        _level = levels.All.First(l => l.levelImageID == "happy-robot");
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        _holder = _level.LevelImageTemplate!.Instantiate<LevelImageHolder>();
        _world.Tick(1 / 60f);
        for (var i = 0; i < _holder.LevelImagePartsSize; i++)
        {
            var target = _holder.GetLevelImagePart(i)!.PartPaintableObject.SourceRT!;
            var pixels = new byte[target.Width * target.Height * 4];
            for (var p = 0; p < pixels.Length; p += 4)
            {
                // Broad strokes of a few colours, like a child's painting.
                var band = (p / 4 % target.Width / 37) + (p / 4 / target.Width / 53);
                (pixels[p], pixels[p + 1], pixels[p + 2], pixels[p + 3]) = ((byte)(band * 70), (byte)(band * 130), (byte)(255 - (band * 40)), 255);
            }

            target.WritePixels(pixels);
            _targets.Add(target);
        }

        _floorBuffer = new byte[_targets.Max(t => t.Width * t.Height * 4)];
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [IterationCleanup(Target = nameof(CallingThread))]
    public void WaitForFiles() => Drain();

    [Benchmark(Baseline = true)]
    public int CopyEveryTarget()
    {
        var sum = 0;
        foreach (var t in _targets)
        {
            t.ReadPixels(_floorBuffer);
            sum += _floorBuffer[0];
        }

        return sum;
    }

    [Benchmark]
    public void Thumbnail() => EngineObject.Destroy(_level.GenerateLevelImageTumbnail(_holder));

    [Benchmark]
    public void CallingThread() => _level.SaveLevelImageTextures(_holder, () => { });

    [Benchmark]
    public void UntilWritten()
    {
        _level.SaveLevelImageTextures(_holder, () => { });
        Drain();
    }

    private void Drain()
    {
        while (_world.MainThread.BackgroundWorkInFlight > 0 || _world.MainThread.Count > 0)
        {
            Thread.Sleep(1);
            _world.Tick(1 / 60f);
        }
    }

    internal static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "pictures")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("The content folder was not found above " + AppContext.BaseDirectory);
    }
}
