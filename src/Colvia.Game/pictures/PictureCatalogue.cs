using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Authoring.Pictures;

/// <summary>
/// The level data of every picture, by category, with their templates and default thumbnails registered as
/// built-in content (loaded on first use, through the picture cache). A picture that cannot be built shows a
/// friendly placeholder as its thumbnail and is skipped when its table is pressed. The pages of my-pictures are
/// built in the background once the menu is up (see <see cref="StartBuilding"/>); until then their tables show
/// a waiting placeholder.
/// </summary>
public sealed class PictureCatalogue
{
    private readonly Dictionary<string, List<LevelData>> _byCategory = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> _broken = new(StringComparer.Ordinal);
    private readonly List<PictureFile> _files = [];
    private readonly System.Collections.Concurrent.ConcurrentDictionary<PictureFile, string> _idOf = new();
    private readonly World _world;
    private readonly PictureTemplateBuilder _builder;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);
    private readonly RefusedPages _refused;
    private readonly PageBuildQueue _queue;
    private Texture? _placeholder;
    private Texture? _waiting;
    private int _nextIndex;
    private readonly HashSet<string> _ids = new(StringComparer.OrdinalIgnoreCase);

    private PictureCatalogue(World world, DataStorer storer, Texture paper, IReadOnlyList<PictureCategory> categories)
    {
        _world = world;
        Storer = storer;
        Paper = paper;
        CategoryList = categories;
        var cache = PictureLibrary.CacheFolderIn(world.Application.PersistentDataPath);
        Library = new PictureLibrary(cache);
        _builder = new PictureTemplateBuilder(paper);
        _refused = new RefusedPages(cache);
        _queue = new PageBuildQueue(world.MainThread, file => Prepare(file), _refused, Built);
        Arrivals = new Photos.PhotoArrivals(world, Library);
    }

    /// <summary>The photos coming in, waiting for the grown-up's choice of their page.</summary>
    internal Photos.PhotoArrivals Arrivals { get; }

    /// <summary>The category folders in menu order.</summary>
    public IReadOnlyList<string> Categories => CategoryList.Select(c => c.Folder).ToList();

    /// <summary>The storage asset every level data shares.</summary>
    public DataStorer Storer { get; }

    /// <summary>The paper picture behind thumbnails and the background's unpainted state.</summary>
    public Texture Paper { get; }

    /// <summary>The resetter tool handed to every picture built from now on.</summary>
    public TexturePaintModule? Resetter { get; set; }

    /// <summary>Every level, in category order.</summary>
    public IReadOnlyList<LevelData> All => Categories.SelectMany(InCategory).ToList();

    /// <summary>The registered catalogue of the current world, or null.</summary>
    public static PictureCatalogue? Current => World.CurrentOrNull is { } world ? Of(world) : null;

    /// <summary>The catalogue installed in <paramref name="world"/>, or null.</summary>
    public static PictureCatalogue? Of(World world) => world.Services.Get<PictureCatalogue>();

    internal IReadOnlyList<PictureCategory> CategoryList { get; }

    internal PictureLibrary Library { get; }

    /// <summary>Every registered drawing.</summary>
    internal IReadOnlyList<PictureFile> Files => _files;

    /// <summary>Template path of a picture among the built-in content.</summary>
    public static string TemplatePath(string category, string name) => "LevelImages/" + category + "/" + name;

    /// <summary>Default thumbnail path of a picture among the built-in content.</summary>
    public static string ThumbnailPath(string category, string name) => "LevelTumbnails/" + category + "/" + name;

    /// <summary>The levels of one category, in order.</summary>
    public IReadOnlyList<LevelData> InCategory(string category) =>
        _byCategory.TryGetValue(category, out var list) ? list : [];

    /// <summary>A picture joined a category while the game runs (an import).</summary>
    public event Action<LevelData>? LevelAdded;

    /// <summary>A picture left its category (an imported page was removed).</summary>
    public event Action<LevelData>? LevelRemoved;

    /// <summary>A file given for import was refused (its path); the log says why.</summary>
    public event Action<string>? ImportRefused;

    /// <summary>A page of my-pictures built in the background is ready (or was refused): its table can show it now.</summary>
    public event Action<LevelData>? LevelReady;

    /// <summary>The category folder a picture belongs to.</summary>
    public string? CategoryOf(LevelData level) => _byCategory.FirstOrDefault(c => c.Value.Contains(level)).Key;

    /// <summary>The picture after <paramref name="level"/> in its category that can be opened, or null after the last.</summary>
    public LevelData? After(LevelData level)
    {
        if (CategoryOf(level) is not { } category)
        {
            return null;
        }

        var list = _byCategory[category];
        return list.Skip(list.IndexOf(level) + 1).FirstOrDefault(l => !IsBroken(l));
    }

    /// <summary>
    /// Imports pages dropped on the window (on a background task, one after another); each that is taken
    /// joins "My pictures" through <see cref="LevelAdded"/>, each that is refused is told by <see cref="ImportRefused"/>.
    /// A photo waits for the grown-up's choice of its page (the world's photo chooser), where there is one.
    /// </summary>
    public void Import(IReadOnlyList<string> paths)
    {
        var dataFolder = _world.Application.PersistentDataPath;
        var chooser = Arrivals.Chooser;
        _world.MainThread.BeginBackgroundWork();
        Task.Run(() =>
        {
            try
            {
                foreach (var path in paths)
                {
                    if (chooser is not null && Photos.PhotoOffer.Dropped(path) is { } photo)
                    {
                        _world.MainThread.Post(() => chooser.Offer(photo));
                        continue;
                    }

                    var imported = MyPictures.Import(path, dataFolder, Library);
                    _world.MainThread.Post(() =>
                    {
                        if (imported is { } done)
                        {
                            AddImported(done.File);
                        }
                        else
                        {
                            ImportRefused?.Invoke(path);
                        }
                    });
                }
            }
            finally
            {
                _world.MainThread.EndBackgroundWork();
            }
        });
    }

    /// <summary>A page copied into the folder (main thread) joins "My pictures", built already.</summary>
    internal void AddImported(PictureFile file)
    {
        // The folder watch may have found the copy first: it is built now.
        if (LevelOf(file.Path) is null)
        {
            LevelAdded?.Invoke(Add(file));
        }
        else
        {
            Built(file, true);
        }
    }

    /// <summary>Removes an imported page: its file goes, and its table with it.</summary>
    public void Remove(LevelData level)
    {
        var file = _idOf.FirstOrDefault(f => f.Value == level.levelImageID).Key;
        if (file is null || !file.Imported || !MyPictures.Remove(file))
        {
            return;
        }

        Forget(file, level);
        Log.Info("Picture '" + file.Path + "' removed.");
    }

    /// <summary>
    /// Lists my-pictures again (main thread): pages that appeared join it and are built in the background,
    /// pages that went away leave it, and a refused page that has changed since (a copy that was not finished
    /// when it was first seen) is built again. Returns how many pages came, went or are built again.
    /// </summary>
    public int Rescan()
    {
        var listed = MyPictures.FindAll(_world.Application.PersistentDataPath, _told);
        var known = _files.Where(f => f.Imported).ToList();
        var paths = listed.Select(f => f.Path).ToHashSet(StringComparer.Ordinal);
        var gone = known.Where(f => !paths.Contains(f.Path)).ToList();
        foreach (var file in gone)
        {
            if (LevelOf(file.Path) is { } level)
            {
                Forget(file, level);
                Log.Info("Picture '" + MyPictures.Escaped(file.Path) + "' left the folder.");
            }
        }

        var knownPaths = known.Select(f => f.Path).ToHashSet(StringComparer.Ordinal);
        var added = listed.Where(f => !knownPaths.Contains(f.Path)).ToList();
        foreach (var file in added)
        {
            var level = Add(file);
            _pending[IdOf(file)] = true;
            LevelAdded?.Invoke(level);
        }

        var changed = known.Where(f => paths.Contains(f.Path) && _broken.ContainsKey(IdOf(f)) && !_refused.WasRefused(f.Path)).ToList();
        foreach (var file in changed)
        {
            _broken.TryRemove(IdOf(file), out _);
            _pending[IdOf(file)] = true;
            ShowAnew(file);
        }

        _queue.Add(added.Concat(changed));
        if (Arrivals.Chooser is { } chooser)
        {
            foreach (var file in added.Where(Arrivals.Asks))
            {
                chooser.Offer(Photos.PhotoOffer.Arrived(file));
            }
        }

        return gone.Count + added.Count + changed.Count;
    }

    /// <summary>Starts building the pages of my-pictures in the background (after the start-up's own work).</summary>
    public void StartBuilding()
    {
        var imported = _files.Where(f => f.Imported).ToList();
        _refused.KeepOnly(imported.Select(f => f.Path));
        _queue.Add(imported.Where(f => _pending.ContainsKey(IdOf(f))));
    }

    /// <summary>True while the page waits for its background build: its table shows the waiting placeholder.</summary>
    public bool IsPending(LevelData level) => _pending.ContainsKey(level.levelImageID);

    /// <summary>True when the picture could not be built: its table shows the placeholder and opens nothing.</summary>
    public bool IsBroken(LevelData level) => _broken.ContainsKey(level.levelImageID);

    /// <summary>Makes the level data of every picture under <paramref name="contentRoot"/> and registers their content in the world.</summary>
    public static PictureCatalogue Install(World world, string contentRoot)
    {
        var paper = new Texture(4, 4) { Name = "paper" };
        var c = PictureLibrary.Paper;
        for (var p = 0; p < 16; p++)
        {
            new[] { c.Red, c.Green, c.Blue, (byte)255 }.CopyTo(paper.RawData[(4 * p)..]);
        }

        paper.Apply();
        // Imported pages come first in the menu once there are any.
        var categories = PictureCategory.Load(contentRoot).Where(c => c.Folder != MyPictures.Category).Prepend(PictureCategory.MyPictures).ToList();
        var levels = new PictureCatalogue(world, DataAsset.Create<DataStorer>(s => s.Name = "DataStorer"), paper, categories);
        levels._byCategory[MyPictures.Category] = [];
        foreach (var file in PictureFile.FindAll(contentRoot, categories))
        {
            levels.Add(file);
        }

        foreach (var file in MyPictures.FindAll(world.Application.PersistentDataPath, levels._told))
        {
            levels.Add(file);
            levels._pending[levels.IdOf(file)] = true;
        }

        world.Services.Set(levels);
        return levels;
    }

    /// <summary>Registers one drawing's level data, template and thumbnail; the level joins the end of its category.</summary>
    internal LevelData Add(PictureFile file)
    {
        // The storage identifier names the picture's folders, so it must be unique.
        var id = _ids.Add(file.Name) ? file.Name : file.Category + "-" + file.Name;
        _ids.Add(id);
        var templatePath = TemplatePath(file.Category, file.Name);
        var thumbnailPath = ThumbnailPath(file.Category, file.Name);
        var level = DataAsset.Create<LevelData>(l =>
        {
            l.Name = file.Name;
            l.levelIndex = _nextIndex;
            l.levelImagePrefPath = templatePath;
            l.defaultTumbnailPath = thumbnailPath;
            l.levelImageID = id;
            l.dataStorer = Storer;
            l.square = Paper;
        });
        _world.Resources.Register(templatePath, () => _builder.Build(file.Name, () => Library.LoadModel(file), level, () => Resetter));
        _world.Resources.Register(thumbnailPath, () => ThumbnailTexture(file, id));
        if (!_byCategory.TryGetValue(file.Category, out var list))
        {
            _byCategory[file.Category] = list = new List<LevelData>();
        }

        list.Add(level);
        _files.Add(file);
        _idOf[file] = id;
        _nextIndex++;
        return level;
    }

    /// <summary>Rasterises the drawing's default thumbnail into the cache (any thread); false, with one log line, when it cannot be built.</summary>
    internal bool Prepare(PictureFile file, out (int Width, int Height, byte[] Pixels) thumbnail)
    {
        (int Width, int Height, byte[] Pixels) loaded = default;
        var built = Try(file, () => loaded = Library.LoadThumbnail(file));
        thumbnail = loaded;
        return built;
    }

    /// <summary>As <see cref="Prepare(PictureFile, out (int Width, int Height, byte[] Pixels))"/>, but a thumbnail already cached is not read: the menu reads it when a table shows.</summary>
    internal bool Prepare(PictureFile file) => Try(file, () => Library.EnsureThumbnail(file));

    private bool Try(PictureFile file, Action build)
    {
        try
        {
            build();
            return true;
        }
        catch (Exception e) when (PictureLibrary.IsBadDrawing(e))
        {
            if (_broken.TryAdd(IdOf(file), true))
            {
                Log.Warning("Picture '" + file.Path + "' could not be built and is skipped: " + e.Message);
            }

            return false;
        }
    }

    private string IdOf(PictureFile file) => _idOf.TryGetValue(file, out var id) ? id : file.Name;

    private LevelData? LevelOf(string path)
    {
        var file = _files.FirstOrDefault(f => f.Path == path);
        var id = file is null ? null : IdOf(file);
        return id is null ? null : _byCategory[file!.Category].FirstOrDefault(l => l.levelImageID == id);
    }

    // A page's background build answered: its thumbnail is loaded anew, from the cache or as the placeholder.
    private void Built(PictureFile file, bool built)
    {
        var id = IdOf(file);
        if (LevelOf(file.Path) is not { } level || (!_pending.TryRemove(id, out _) && built))
        {
            return;
        }

        if (!built)
        {
            _broken.TryAdd(id, true);
        }

        ShowAnew(file);
    }

    // The page's thumbnail is loaded anew at the next request, and its table asks for it now.
    private void ShowAnew(PictureFile file)
    {
        var id = IdOf(file);
        _world.Resources.Register(ThumbnailPath(file.Category, file.Name), () => ThumbnailTexture(file, id));
        if (LevelOf(file.Path) is { } level)
        {
            LevelReady?.Invoke(level);
        }
    }

    private void Forget(PictureFile file, LevelData level)
    {
        var id = IdOf(file);
        _byCategory[file.Category].Remove(level);
        _files.Remove(file);
        _idOf.TryRemove(file, out _);
        _pending.TryRemove(id, out _);
        _ids.Remove(id);
        LevelRemoved?.Invoke(level);
    }

    private Texture ThumbnailTexture(PictureFile file, string id)
    {
        if (_pending.ContainsKey(id))
        {
            return _waiting ??= PlaceholderTexture(waiting: true);
        }

        if (_broken.ContainsKey(id) || !Prepare(file, out var thumbnail))
        {
            _broken.TryAdd(id, true);
            return _placeholder ??= PlaceholderTexture(waiting: false);
        }

        // A page of one's own shows at half size on its table: hundreds of them stay small in memory.
        var (w, h, pixels) = file.Imported ? Halved(thumbnail) : thumbnail;
        var texture = new Texture(w, h, TextureFormat.Rgba32, readable: false) { Name = file.Name + " thumbnail" };
        pixels.CopyTo(texture.RawData);
        texture.Apply();
        return texture;
    }

    private static Texture PlaceholderTexture(bool waiting)
    {
        var (w, h, pixels) = PicturePlaceholder.Pixels(LevelData.TableThumbnailSize / 2, bottomUp: true, waiting);
        var texture = new Texture(w, h, TextureFormat.Rgba32, readable: false) { Name = waiting ? "picture being built" : "picture placeholder" };
        pixels.CopyTo(texture.RawData);
        texture.Apply();
        return texture;
    }

    // Each pixel the mean of a square of four.
    private static (int Width, int Height, byte[] Pixels) Halved((int Width, int Height, byte[] Pixels) full)
    {
        var (w, h) = (full.Width / 2, full.Height / 2);
        var half = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var a = ((2 * y * full.Width) + (2 * x)) * 4;
                var b = a + (full.Width * 4);
                for (var c = 0; c < 4; c++)
                {
                    half[(((y * w) + x) * 4) + c] = (byte)((full.Pixels[a + c] + full.Pixels[a + 4 + c] + full.Pixels[b + c] + full.Pixels[b + 4 + c] + 2) / 4);
                }
            }
        }

        return (w, h, half);
    }
}
