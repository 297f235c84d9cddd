using Colvia.Authoring.Pictures;
using Colvia.Data;
using Colvia.Engine;
using SkiaSharp;

namespace Colvia.Services.Printing;

/// <summary>
/// What a picture prints as: its painting (the saved thumbnail's page) or its unpainted page (an SVG page's
/// lines, kept as vectors; an imported scan's pixels). The files are found on the main thread and read on any;
/// a file that is missing, too large or unreadable prints as <see cref="PrintPage.Missing"/>, with one warning.
/// </summary>
internal static class PrintSources
{
    /// <summary>The largest file read for a print.</summary>
    public const long MaxFileBytes = RasterPage.MaxBytes;

    /// <summary>The saved thumbnail of the picture's painting, when it lies in the picture's own save folders.</summary>
    public static string? PaintingFile(string dataFolder, LevelData picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return new SavedPictureLayout(dataFolder, picture.levelImageID).Resolve(picture.LevelTumbnailPath);
    }

    /// <summary>The page the picture was built from.</summary>
    public static PictureFile? PageFile(PictureCatalogue pictures, LevelData picture)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        ArgumentNullException.ThrowIfNull(picture);
        var category = pictures.CategoryOf(picture);
        return pictures.Files.FirstOrDefault(f => f.Category == category && f.Name == picture.Name);
    }

    /// <summary>The painting as it was saved: the page's square of the thumbnail, top row first.</summary>
    public static PrintPage Painting(string? thumbnailFile)
    {
        if (Read(thumbnailFile, "painting") is not { } bytes)
        {
            return new PrintPage.Missing();
        }

        if (!PngCodec.TryDecode(bytes, ImageLimits.Any, out var width, out var height, out var bottomUp, out var reason))
        {
            Log.Warning("The painting to print could not be read (" + reason + "): " + thumbnailFile);
            return new PrintPage.Missing();
        }

        // The thumbnail frames the page with a little paper around it: the print takes the page's square.
        var side = (int)(Math.Min(width, height) * LevelData.PageShare);
        var (left, top) = ((width - side) / 2, (height - side) / 2);
        var rgba = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            var sourceRow = height - 1 - (top + y);
            bottomUp.AsSpan(((sourceRow * width) + left) * 4, side * 4).CopyTo(rgba.AsSpan(y * side * 4));
        }

        return new PrintPage.Pixels(side, side, rgba);
    }

    /// <summary>The page to colour on paper: its lines without colours.</summary>
    public static PrintPage Unpainted(PictureFile? file)
    {
        if (Read(file?.Path, "page") is not { } bytes)
        {
            return new PrintPage.Missing();
        }

        try
        {
            if (PictureLibrary.IsRaster(file!.Path))
            {
                return Scan(bytes);
            }

            using var source = SvgPictureSource.Parse(System.Text.Encoding.UTF8.GetString(bytes), file.Name);
            return new PrintPage.Vector(source.OutlineSvg);
        }
        catch (Exception e) when (PictureLibrary.IsBadDrawing(e))
        {
            Log.Warning("The page to print could not be read (" + e.Message + "): " + file!.Path);
            return new PrintPage.Missing();
        }
    }

    private static PrintPage.Pixels Scan(byte[] bytes)
    {
        var (width, height) = RasterPage.Measure(bytes);
        using var bitmap = SKBitmap.Decode(bytes, new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul))
            ?? throw new FormatException("The scan could not be decoded.");
        return new PrintPage.Pixels(bitmap.Width, bitmap.Height, bitmap.Bytes);
    }

    private static byte[]? Read(string? path, string what)
    {
        try
        {
            var info = path is null ? null : new FileInfo(path);
            if (info is not { Exists: true } || info.Length > MaxFileBytes)
            {
                Log.Warning("There is no " + what + " to print" + (info is { Exists: true } ? " (its file is over " + MaxFileBytes + " bytes)" : "") + ": " + (path ?? "none"));
                return null;
            }

            return File.ReadAllBytes(info.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The " + what + " to print could not be read (" + e.Message + "): " + path);
            return null;
        }
    }
}
