using Colvia.Engine;
using SkiaSharp;

namespace Colvia.Authoring.Pictures.Photos;

/// <summary>One level of detail of a photo's page, as it would be kept, with its unpainted page to show.</summary>
/// <param name="Pixels">The page on paper, <see cref="PhotoOffer.PreviewSize"/> square, RGBA rows bottom-up.</param>
internal sealed record PhotoPreview(PhotoDetail Detail, PictureModel Model, byte[] Pixels);

/// <summary>
/// A photo waiting for the grown-up to choose its page: dropped on the window (kept nowhere yet), or found new in
/// my-pictures (already there, as a simple page). <see cref="Build"/> makes both pages off the main thread, saying
/// how far it has come; a photo that cannot be made into a page says why in <see cref="Failure"/>.
/// </summary>
internal sealed class PhotoOffer
{
    /// <summary>The side of the square previews, in pixels.</summary>
    public const int PreviewSize = 480;

    private float _progress;
    private volatile bool _built;

    private PhotoOffer(string path, byte[]? bytes, PictureFile? found)
    {
        Path = path;
        Bytes = bytes;
        Found = found;
    }

    /// <summary>The file given: the one dropped, or the page in my-pictures.</summary>
    public string Path { get; }

    /// <summary>The page of my-pictures the photo already is, or null for a photo dropped.</summary>
    public PictureFile? Found { get; }

    /// <summary>The photo's bytes, once read.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>How far the pages are built, from 0 to 1 (any thread).</summary>
    public float Progress => Volatile.Read(ref _progress);

    /// <summary>True once <see cref="Build"/> has answered, whatever its answer.</summary>
    public bool IsBuilt => _built;

    /// <summary>False when a page found in the folder turned out to be a page of lines: there is nothing to choose.</summary>
    public bool IsPhoto { get; private set; } = true;

    /// <summary>Why the photo cannot become a page, once built; null when it can.</summary>
    public string? Failure { get; private set; }

    public PhotoPreview? Simple { get; private set; }

    public PhotoPreview? Detailed { get; private set; }

    /// <summary>How long the two pages took to build, in milliseconds.</summary>
    public long BuildMilliseconds { get; private set; }

    /// <summary>The page of one level of detail, once built.</summary>
    public PhotoPreview? Of(PhotoDetail detail) => detail == PhotoDetail.Simple ? Simple : Detailed;

    /// <summary>
    /// The offer for a file dropped on the window (any thread) when it is a photo; null for anything else (a page of
    /// lines, an SVG drawing, a file that cannot be read), which comes in as a page the usual way and is told there.
    /// </summary>
    public static PhotoOffer? Dropped(string path)
    {
        if (!PictureLibrary.IsRaster(path))
        {
            return null;
        }

        try
        {
            var bytes = MyPictures.ReadGiven(path);
            return PhotoPage.IsPhoto(bytes) ? new PhotoOffer(path, bytes, null) : null;
        }
        catch (Exception e) when (PictureLibrary.IsBadDrawing(e))
        {
            return null;
        }
    }

    /// <summary>The offer for a page that appeared in my-pictures; whether it is a photo is told by <see cref="Build"/>.</summary>
    public static PhotoOffer Arrived(PictureFile found) => new(found.Path, null, found);

    /// <summary>Builds the simple and the detailed page (any thread), timed by <paramref name="seconds"/> (the world's real clock); never throws for a bad photo.</summary>
    public void Build(Func<double> seconds)
    {
        var started = seconds();
        try
        {
            Bytes ??= ReadFound(Found!);
            if (Found is not null && !PhotoPage.IsPhoto(Bytes))
            {
                IsPhoto = false;
                return;
            }

            Volatile.Write(ref _progress, 0.1f);
            Simple = Page(Bytes, PhotoDetail.Simple);
            Volatile.Write(ref _progress, 0.55f);
            Detailed = Page(Bytes, PhotoDetail.Detailed);
            Volatile.Write(ref _progress, 1f);
            BuildMilliseconds = (long)((seconds() - started) * 1000);
            Log.Info($"Photo '{MyPictures.Escaped(Path)}' made into pages in {BuildMilliseconds} ms: simple {Simple.Model.Regions.Length} parts, detailed {Detailed.Model.Regions.Length} parts.");
        }
        catch (Exception e) when (PictureLibrary.IsBadDrawing(e))
        {
            Failure = e.Message.TrimEnd('.');
            Log.Warning($"Photo '{MyPictures.Escaped(Path)}' could not be made into a page: {Failure}.");
        }
        catch (Exception e)
        {
            // A fault of ours, not of the photo: the card still answers, and the log keeps the whole story.
            Failure = "something went wrong while the pages were made";
            Log.Error($"Photo '{MyPictures.Escaped(Path)}' could not be made into a page: {e}");
        }
        finally
        {
            _built = true;
        }
    }

    // A page of the folder is read as the library reads it: a plain file of a size that can be used.
    private static byte[] ReadFound(PictureFile found)
    {
        var info = new FileInfo(found.Path);
        if (MyPictures.NotPageReason(info) is { } reason)
        {
            throw new IOException("the file " + reason);
        }

        if (info.Length > RasterPage.MaxBytes)
        {
            throw new FormatException($"the file is {info.Length / (1024 * 1024)} MB, more than {RasterPage.MaxBytes / (1024 * 1024)} MB");
        }

        return File.ReadAllBytes(found.Path);
    }

    private static PhotoPreview Page(byte[] bytes, PhotoDetail detail)
    {
        var model = PictureLibrary.BuildRaster(bytes, detail);
        MyPictures.CheckParts(model);
        using var bitmap = ModelThumbnail.Render(model, PreviewSize, PictureLibrary.Paper);
        return new PhotoPreview(detail, model, BottomUp(bitmap));
    }

    // The preview's rows bottom-up, as textures hold them (the page is opaque, so its colours need no unpremultiplying).
    private static byte[] BottomUp(SKBitmap bitmap)
    {
        var (w, h) = (bitmap.Width, bitmap.Height);
        var top = bitmap.GetPixelSpan();
        var rows = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            top.Slice(y * bitmap.RowBytes, w * 4).CopyTo(rows.AsSpan((h - 1 - y) * w * 4, w * 4));
        }

        return rows;
    }
}
