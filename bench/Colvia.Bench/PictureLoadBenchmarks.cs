using BenchmarkDotNet.Attributes;
using Colvia.Authoring.Pictures;
using Colvia.Engine;

namespace Colvia.Bench;

/// <summary>
/// Loading every picture of the game: the default thumbnails the menu shows, then every level template
/// instantiated once (layers, colliders, outline). Cold rasterises every drawing; cached reads the picture cache.
/// </summary>
public class PictureLoadBenchmarks
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "colvia-bench-pictures");

    [IterationSetup(Target = nameof(Cold))]
    public void ClearCache()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Benchmark]
    public int Cold() => LoadAll();

    [Benchmark(Baseline = true)]
    public int Cached() => LoadAll();

    [Benchmark]
    public int CachedThumbnailsOnly()
    {
        using var world = new World(new WorldOptions { PersistentDataPath = _data, LogSink = new MemoryLogSink() });
        return PictureCatalogue.Install(world, SaveBenchmarks.ContentRoot()).All.Count(l => l.GetDefaultTumbnail() is not null);
    }

    private int LoadAll()
    {
        using var world = new World(new WorldOptions { PersistentDataPath = _data, LogSink = new MemoryLogSink() });
        var levels = PictureCatalogue.Install(world, SaveBenchmarks.ContentRoot()).All;
        var count = levels.Count(l => l.GetDefaultTumbnail() is not null);
        foreach (var level in levels)
        {
            EngineObject.Destroy(level.LevelImageTemplate!.Instantiate());
        }

        return count;
    }
}
