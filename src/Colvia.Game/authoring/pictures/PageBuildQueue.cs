using Colvia.Engine;

namespace Colvia.Authoring.Pictures;

/// <summary>
/// Builds the pages of my-pictures into the picture cache in the background, a few at a time, so the menu
/// never waits for them and a folder of hundreds of pages never holds more than a few built at once. A page
/// refused before and unchanged since is not built again. Each answer comes back on the main thread.
/// </summary>
internal sealed class PageBuildQueue
{
    /// <summary>Pages built side by side: enough to keep up, few enough that memory stays small.</summary>
    public const int AtOnce = 2;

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
            }
        }
        finally
        {
            _main.EndBackgroundWork();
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
