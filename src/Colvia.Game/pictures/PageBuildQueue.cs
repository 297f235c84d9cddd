using Colvia.Engine;

namespace Colvia.Authoring.Pictures;

/// <summary>
/// Builds the pages of my-pictures into the picture cache in the background, one at a time, so the menu
/// never waits for them and a folder of hundreds of pages never holds more than one built at once. A page
/// refused before and unchanged since is not built again. Each answer comes back on the main thread.
/// </summary>
internal sealed class PageBuildQueue
{
    /// <summary>Pages built side by side: one, as a large page of lines alone holds a couple of hundred megabytes while it is built.</summary>
    public const int AtOnce = 1;

    // A page's build leaves about its own size in garbage, much of it large arrays the collector leaves for
    // long: hundreds of pages in a row would grow the heap by gigabytes. Past this much allocated since the
    // last time, a background collection (the game goes on meanwhile) hands it back.
    private const long AllocatedBeforeCollect = 32L * 1024 * 1024;

    private long _allocatedAtCollect;

    private readonly Queue<PictureFile> _waiting = new();
    private readonly MainThreadQueue _main;
    private readonly Func<PictureFile, bool> _build;
    private readonly RefusedPages _refused;
    private readonly Action<PictureFile, bool> _answered;
    private int _running;

    /// <param name="build">Builds one page into the cache (any thread): false, with its own warning, when it cannot be built.</param>
    /// <param name="answered">Told on the main thread whether a page was built.</param>
    public PageBuildQueue(MainThreadQueue main, Func<PictureFile, bool> build, RefusedPages refused, Action<PictureFile, bool> answered)
    {
        _main = main;
        _build = build;
        _refused = refused;
        _answered = answered;
    }

    /// <summary>Queues pages to build (main thread); their answers come in the order they were queued.</summary>
    public void Add(IEnumerable<PictureFile> files)
    {
        lock (_waiting)
        {
            foreach (var file in files)
            {
                _waiting.Enqueue(file);
            }

            while (_running < AtOnce && _running < _waiting.Count)
            {
                _running++;
                _main.BeginBackgroundWork();
                Task.Run(Work);
            }
        }
    }

    private void Work()
    {
        try
        {
            while (Next() is { } file)
            {
                var built = false;
                try
                {
                    if (_refused.WasRefused(file.Path))
                    {
                        Log.Warning($"Picture '{MyPictures.Escaped(file.Path)}' could not be built before and is skipped until it changes.");
                    }
                    else if (!(built = _build(file)))
                    {
                        _refused.Remember(file.Path);
                    }
                }
                catch (Exception e)
                {
                    // A fault of ours, not of the page: it is tried again at the next start.
                    Log.Error($"Picture '{MyPictures.Escaped(file.Path)}' could not be built: {e}");
                }
                finally
                {
                    _main.Post(() => _answered(file, built));
                }

                CollectIfChurned();
            }
        }
        finally
        {
            _main.EndBackgroundWork();
        }
    }

    private void CollectIfChurned()
    {
        var allocated = GC.GetTotalAllocatedBytes(precise: false);
        var last = Interlocked.Read(ref _allocatedAtCollect);
        if (allocated - last >= AllocatedBeforeCollect && Interlocked.CompareExchange(ref _allocatedAtCollect, allocated, last) == last)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        }
    }

    private PictureFile? Next()
    {
        lock (_waiting)
        {
            if (_waiting.TryDequeue(out var file))
            {
                return file;
            }

            _running--;
            return null;
        }
    }
}
