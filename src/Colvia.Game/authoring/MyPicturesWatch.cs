using Colvia.Authoring.Pictures;
using Colvia.Engine;

namespace Colvia.Authoring;

/// <summary>
/// Watches the my-pictures folder while the menu is there: a page copied in (or taken out) while the game runs
/// joins the menu (or leaves it) without a restart. Changes are gathered until the folder has been quiet for
/// <see cref="QuietSeconds"/> of game time, so a burst of files (a whole folder copied in) is listed once.
/// </summary>
internal sealed class MyPicturesWatch : Component
{
    /// <summary>How long the folder must be still before it is listed again.</summary>
    public const double QuietSeconds = 0.5;

    private FileSystemWatcher? _watcher;
    private int _changes;
    private int _seen;
    private double _lastChangeAt = double.NaN;

    /// <summary>Changes the watcher has reported so far (any thread).</summary>
    public int ChangesReported => Volatile.Read(ref _changes);

    /// <summary>Times the folder was listed again because it had changed.</summary>
    public int Batches { get; private set; }

    protected override void OnEnabled()
    {
        var folder = MyPictures.FolderIn(World.Application.PersistentDataPath);
        try
        {
            // The folder belongs to the game's data folder: made here so that it can be watched from the start.
            Directory.CreateDirectory(folder);
            _watcher = new FileSystemWatcher(folder)
            {
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.LastWrite,
                IncludeSubdirectories = false,
            };
            _watcher.Created += Changed;
            _watcher.Changed += Changed;
            _watcher.Deleted += Changed;
            _watcher.Renamed += Changed;
            _watcher.Error += (_, e) => Changed(this, EventArgs.Empty);
            _watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            _watcher?.Dispose();
            _watcher = null;
            Log.Warning($"The folder '{MyPictures.Escaped(folder)}' is not watched; pages copied there show after a restart: {e.Message}");
        }
    }

    protected override void OnDisabled()
    {
        _watcher?.Dispose();
        _watcher = null;
    }

    protected override void Update()
    {
        var changes = ChangesReported;
        var now = World.Time.Time;
        if (changes != _seen)
        {
            _seen = changes;
            _lastChangeAt = now;
            return;
        }

        if (!double.IsNaN(_lastChangeAt) && now - _lastChangeAt >= QuietSeconds)
        {
            _lastChangeAt = double.NaN;
            Batches++;
            PictureCatalogue.Current?.Rescan();
        }
    }

    private void Changed(object? sender, EventArgs e) => Interlocked.Increment(ref _changes);
}
