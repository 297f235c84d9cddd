using Colvia.Data;
using Colvia.Engine;
using SkiaSharp;

namespace Colvia.Authoring.Pictures;

/// <summary>Loads drawings as rasterised models and default thumbnails, through the on-disk cache.</summary>
internal sealed class PictureLibrary
{
    /// <summary>The paper colour behind an unpainted page.</summary>
    public static SKColor Paper { get; } = new(0xFF, 0xF8, 0xEC);

    // Our own drawings are checked against the content rules once per run, whichever load parses them first.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> _checked = new(StringComparer.Ordinal);

    private readonly PictureCache _cache;
    private int _builds;

    /// <summary>Where the rasterised pictures are cached under a data folder.</summary>
    public static string CacheFolderIn(string dataFolder) => Path.Combine(dataFolder, ".cache", "pictures");

    public PictureLibrary(string cacheFolder) => _cache = new PictureCache(cacheFolder);

    /// <summary>How many times a drawing was parsed and drawn because the cache did not hold it (failed attempts too).</summary>
    public int Builds => Volatile.Read(ref _builds);

    /// <summary>True for a page given as a PNG or JPEG rather than a drawing.</summary>
    public static bool IsRaster(string path) => Path.GetExtension(path).ToLowerInvariant() is ".png" or ".jpg" or ".jpeg";

    /// <summary>The rasterised picture, from the cache when the drawing is unchanged.</summary>
    public PictureModel LoadModel(PictureFile file)
    {
        var bytes = Read(file);
        var key = KeyOf(file, bytes);
        if (_cache.TryLoadModel(key) is { } cached)
        {
            return cached;
        }

        Interlocked.Increment(ref _builds);
        var model = Build(file, bytes);
        _cache.StoreModel(key, model);
        return model;
    }

    /// <summary>The default thumbnail as straight-alpha RGBA rows bottom-up, from the cache when the drawing is unchanged.</summary>
    public (int Width, int Height, byte[] Pixels) LoadThumbnail(PictureFile file)
    {
        var bytes = Read(file);
        var key = KeyOf(file, bytes);
        if (_cache.TryLoadThumbnail(key) is { } png && PngCodec.TryDecode(png, out var w, out var h, out var pixels))
        {
            return (w, h, pixels);
        }

        using var bitmap = Thumbnail(file, bytes, key);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        png = data.ToArray();
        _cache.StoreThumbnail(key, png);
        PngCodec.TryDecode(png, out w, out h, out pixels);
        return (w, h, pixels);
    }

    /// <summary>Makes sure the cache holds the drawing's default thumbnail (built and stored when it does not), without decoding it.</summary>
    public void EnsureThumbnail(PictureFile file)
    {
        if (!_cache.HasThumbnail(KeyOf(file, Read(file))))
        {
            _ = LoadThumbnail(file);
        }
    }

    /// <summary>Keeps a picture built elsewhere (an import) in the cache under its bytes' key.</summary>
    public void Remember(PictureFile file, byte[] bytes, PictureModel model) => _cache.StoreModel(KeyOf(file, bytes), model);

    // A raster page is kept under its bytes and the detail its name asks for (a photo becomes a simple or a detailed page).
    private static string KeyOf(PictureFile file, byte[] bytes) =>
        IsRaster(file.Path) ? PictureCache.KeyOf(bytes) + "-" + Photos.PhotoPage.DetailOf(file.Path).ToString().ToLowerInvariant() : PictureCache.KeyOf(bytes);

    /// <summary>Builds the picture from its bytes, without the cache (an outline in one ink kept as its coverage).</summary>
    public static PictureModel Build(PictureFile file, byte[] bytes)
    {
        if (IsRaster(file.Path))
        {
            return BuildRaster(bytes, Photos.PhotoPage.DetailOf(file.Path));
        }

        using var source = Parse(file, bytes);
        return PictureRasterizer.Rasterize(source, imported: file.Imported);
    }

    /// <summary>Builds a PNG or JPEG page (a photo with the detail given) from its bytes, without the cache.</summary>
    public static PictureModel BuildRaster(byte[] bytes, Photos.PhotoDetail detail) => RasterPage.Rasterize(bytes, detail).WithCompactOutline();

    // A drawing with parts of its own is drawn from its shapes; a page of lines only, or a raster page, from its rasterised parts.
    private SKBitmap Thumbnail(PictureFile file, byte[] bytes, string key)
    {
        Interlocked.Increment(ref _builds);
        if (!IsRaster(file.Path))
        {
            using var source = Parse(file, bytes);
            if (source.Regions.Count > 0)
            {
                return PictureRasterizer.RenderPage(source, LevelData.TableThumbnailSize, Paper);
            }
        }

        var model = _cache.TryLoadModel(key);
        if (model is null)
        {
            model = Build(file, bytes);
            _cache.StoreModel(key, model);
        }

        return ModelThumbnail.Render(model, LevelData.TableThumbnailSize, Paper);
    }

    // Outside files are measured, and a page turned into a link since it was listed refused, before they are read.
    private byte[] Read(PictureFile file)
    {
        var info = new FileInfo(file.Path);
        if (file.Imported && MyPictures.NotPageReason(info) is { } reason)
        {
            throw new IOException("The file " + reason + ".");
        }

        var length = info.Length;
        if (length > RasterPage.MaxBytes)
        {
            throw new FormatException($"The file is {length / (1024 * 1024)} MB; at most {RasterPage.MaxBytes / (1024 * 1024)} MB can be used.");
        }

        return File.ReadAllBytes(file.Path);
    }

    /// <summary>True for the failures a drawing from outside can cause: unreadable, not a drawing, or nothing to paint.</summary>
    public static bool IsBadDrawing(Exception e) =>
        e is FormatException or IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or InvalidOperationException or NotSupportedException;

    private static SvgPictureSource Parse(PictureFile file, byte[] bytes)
    {
        try
        {
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            var source = SvgPictureSource.Parse(text, file.Path);
            if (!file.Imported && _checked.TryAdd(file.Path, true))
            {
                foreach (var rule in PictureContentRules.Broken(file.Path, text, source))
                {
                    Log.Warning("Picture '" + file.Path + "' breaks a content rule: " + rule + ".");
                }
            }

            return source;
        }
        catch (Exception e) when (e is FormatException or System.Xml.XmlException)
        {
            throw new FormatException("Picture '" + file.Path + "' cannot be read: " + e.Message, e);
        }
    }
}
