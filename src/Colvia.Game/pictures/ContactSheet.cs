/*
 * Draws one tall bitmap in two passes over the same category list: the first adds up the height,
 * the second paints headers and cells while a running y moves down the sheet. Both passes must use
 * the same row arithmetic, or cells fall outside the bitmap. Each cell comes either from the
 * library's thumbnail or from a fresh render of the drawing, and returns the label written under
 * it. The PNG is written only after every cell is drawn.
 */
using Colvia.Engine;
using SkiaSharp;

namespace Colvia.Authoring.Pictures;

/// <summary>A review sheet of every picture's default thumbnail, grouped by category, with names and part counts.</summary>
public static class ContactSheet
{
    private const int Cell = 256;
    private const int Columns = 6;
    private const int LabelHeight = 26;
    private const int HeaderHeight = 40;

    /// <summary>Renders the sheet to a PNG file and returns the number of pictures; with <paramref name="suggestedColours"/> the parts show the drawing's own fills.</summary>
    public static int Render(string contentRoot, string dataFolder, string outputPath, bool suggestedColours = false)
    {
        var categories = PictureCategory.Load(contentRoot).Select(c => c.Folder).ToList();
        var files = PictureFile.FindAll(contentRoot);
        var library = new PictureLibrary(PictureLibrary.CacheFolderIn(dataFolder));
        // Rounds up to whole rows: 7 pictures give (7 + 5) / 6 = 2 rows, and an empty category
        // gives 0, leaving just its header.
        var rows = categories.Sum(c => (files.Count(f => f.Category == c) + Columns - 1) / Columns);
        var height = (rows * (Cell + LabelHeight)) + (categories.Count * HeaderHeight);
        // With no categories the height is 0, which a bitmap to draw on cannot have, so it is at
        // least one pixel.
        using var sheet = new SKBitmap(Columns * Cell, Math.Max(1, height));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(SKColors.White);
        using var typeface = LoadTypeface();
        using var font = new SKFont(typeface, 16);
        using var bold = new SKFont(typeface, 26);
        using var ink = new SKPaint { Color = new SKColor(0x2b, 0x2b, 0x2b), IsAntialias = true };
        var y = 0;
        foreach (var category in categories)
        {
            var inCategory = files.Where(f => f.Category == category).ToList();
            canvas.DrawText(category + " (" + inCategory.Count + ")", 10, y + 30, SKTextAlign.Left, bold, ink);
            y += HeaderHeight;
            for (var i = 0; i < inCategory.Count; i++)
            {
                var x = (i % Columns) * Cell;
                // For i = 7 the cell is in column 1, row 1: x = 256 and top = y + 282.
                var top = y + ((i / Columns) * (Cell + LabelHeight));
                var label = DrawCell(canvas, library, inCategory[i], x, top, suggestedColours);
                canvas.DrawText(label, x + 8, top + Cell + 16, SKTextAlign.Left, font, ink);
            }

            y += ((inCategory.Count + Columns - 1) / Columns) * (Cell + LabelHeight);
        }

        WritePng(sheet, outputPath);
        // Pictures whose cell shows the placeholder are counted too.
        return files.Count;
    }

    // One picture's page in its cell; gives the cell's label, its name and part count, or that it could not be read.
    private static string DrawCell(SKCanvas canvas, PictureLibrary library, PictureFile file, int x, int top, bool suggestedColours)
    {
        // The drawing is parsed even when the thumbnail is shown, because the label needs its
        // region count. Exceptions that IsBadDrawing does not accept end the whole sheet.
        try
        {
            using var source = SvgPictureSource.Parse(File.ReadAllText(file.Path), file.Path);
            using var page = suggestedColours
                ? PictureRasterizer.RenderPage(source, Cell - 8, PictureLibrary.Paper, suggestedColours: true)
                : ThumbnailBitmap(library, file);
            using var pageImage = SKImage.FromBitmap(page);
            canvas.DrawImage(pageImage, SKRect.Create(x + 4, top + 4, Cell - 8, Cell - 8), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            return file.Name + " · " + source.Regions.Count;
        }
        catch (Exception e) when (PictureLibrary.IsBadDrawing(e))
        {
            // One bad drawing costs its own cell, not the sheet.
            Log.Warning("Contact sheet: picture '" + file.Path + "' could not be drawn: " + e.Message);
            // The placeholder takes only a size, so the canvas is moved to the cell first; without
            // the restore, the label and all later cells would be shifted.
            canvas.Save();
            canvas.Translate(x + 4, top + 4);
            PicturePlaceholder.Draw(canvas, Cell - 8);
            canvas.Restore();
            return file.Name + " · could not be read";
        }
    }

    private static void WritePng(SKBitmap sheet, string outputPath)
    {
        using var image = SKImage.FromBitmap(sheet);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // The full path gives a bare file name a directory too; a missing directory is created
        // before writing.
        var directory = Path.GetDirectoryName(Path.GetFullPath(outputPath));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        File.WriteAllBytes(outputPath, data.ToArray());
    }

    /// <summary>
    /// The caller disposes the bitmap. Thumbnail rows are stored bottom-up and the bitmap's run
    /// top-down, so with h = 3, row 0 is copied from stored row 2.
    /// </summary>
    private static SKBitmap ThumbnailBitmap(PictureLibrary library, PictureFile file)
    {
        var (w, h, pixels) = library.LoadThumbnail(file);
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var span = bitmap.GetPixelSpan();
        for (var row = 0; row < h; row++)
        {
            pixels.AsSpan((h - 1 - row) * w * 4, w * 4).CopyTo(span.Slice(row * w * 4, w * 4));
        }

        return bitmap;
    }

    /// <summary>
    /// Takes the first listed font that exists and loads, else Skia's default, so letter shapes can
    /// differ between machines.
    /// </summary>
    private static SKTypeface LoadTypeface()
    {
        foreach (var path in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/andika/Andika-Regular.ttf" })
        {
            if (File.Exists(path) && SKTypeface.FromFile(path) is { } face)
            {
                return face;
            }
        }

        return SKTypeface.Default;
    }
}
