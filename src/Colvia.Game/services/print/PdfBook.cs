using Colvia.Authoring.Pictures.Svg;
using SkiaSharp;

namespace Colvia.Services.Printing;

/// <summary>
/// Writes pages into a PDF with Skia's PDF writer: each page fitted to the sheet inside a margin and centred.
/// An SVG page stays vector (its lines print as sharp as the printer can); a painting's pixels are resampled to at
/// least <see cref="MinDpi"/> at the size they are printed, so no printer driver blows up a small painting itself.
/// </summary>
public static class PdfBook
{
    public const float MinDpi = 300f;

    /// <summary>The white border around every page, in points (15 mm).</summary>
    public const float Margin = 15f / 25.4f * 72f;

    /// <summary>Answers the PDF's bytes: the cover (when a title is given) and then one sheet per page.</summary>
    public static byte[] Write(PaperSize paper, IReadOnlyList<PrintPage> pages, BookCover? cover = null)
    {
        ArgumentNullException.ThrowIfNull(paper);
        ArgumentNullException.ThrowIfNull(pages);
        using var output = new MemoryStream();
        var metadata = SKDocumentPdfMetadata.Default;
        metadata.Title = cover?.Title ?? "Colvia";
        metadata.Creator = "Colvia";
        metadata.RasterDpi = MinDpi;

        // Above 100 the writer keeps pixels lossless: JPEG would blur a painting's edges and the page's lines.
        metadata.EncodingQuality = 101;
        using (var stream = new SKManagedWStream(output))
        using (var document = SKDocument.CreatePdf(stream, metadata))
        {
            if (cover is not null)
            {
                DrawCover(document.BeginPage(paper.Width, paper.Height), paper, cover);
                document.EndPage();
            }

            foreach (var page in pages)
            {
                var canvas = document.BeginPage(paper.Width, paper.Height);
                var area = SKRect.Create(Margin, Margin, paper.Width - (2 * Margin), paper.Height - (2 * Margin));
                switch (page)
                {
                    case PrintPage.Pixels pixels:
                        DrawPixels(canvas, area, pixels);
                        break;
                    case PrintPage.Vector vector:
                        DrawVector(canvas, area, vector.Svg);
                        break;
                    default:
                        DrawMissing(canvas, area);
                        break;
                }

                document.EndPage();
            }

            document.Close();
        }

        return output.ToArray();
    }

    /// <summary>The rectangle a page of this size takes when fitted into the area, centred.</summary>
    public static SKRect Fit(SKRect area, float width, float height)
    {
        var scale = Math.Min(area.Width / width, area.Height / height);
        var w = width * scale;
        var h = height * scale;
        return SKRect.Create(area.MidX - (w / 2), area.MidY - (h / 2), w, h);
    }

    private static void DrawPixels(SKCanvas canvas, SKRect area, PrintPage.Pixels pixels)
    {
        if (pixels.Width <= 0 || pixels.Height <= 0 || pixels.Rgba.Length < (long)pixels.Width * pixels.Height * 4)
        {
            DrawMissing(canvas, area);
            return;
        }

        var place = Fit(area, pixels.Width, pixels.Height);
        var info = new SKImageInfo(pixels.Width, pixels.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var source = SKImage.FromPixelCopy(info, pixels.Rgba);

        // Points are 1/72 inch: the pixels the printed size needs at the least resolution.
        var needW = (int)Math.Ceiling(place.Width / 72f * MinDpi);
        var needH = (int)Math.Ceiling(place.Height / 72f * MinDpi);
        if (pixels.Width >= needW && pixels.Height >= needH)
        {
            canvas.DrawImage(source, place, new SKSamplingOptions(SKCubicResampler.Mitchell));
            return;
        }

        using var surface = SKSurface.Create(new SKImageInfo(needW, needH, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.White);
        surface.Canvas.DrawImage(source, SKRect.Create(needW, needH), new SKSamplingOptions(SKCubicResampler.Mitchell));
        using var resampled = surface.Snapshot();
        canvas.DrawImage(resampled, place, new SKSamplingOptions(SKFilterMode.Linear));
    }

    private static void DrawVector(SKCanvas canvas, SKRect area, string svg)
    {
        using var page = SvgDrawing.Open(svg);
        if (page.Picture is not { } picture || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            DrawMissing(canvas, area);
            return;
        }

        var box = picture.CullRect;
        var place = Fit(area, box.Width, box.Height);
        canvas.Save();
        canvas.ClipRect(place);
        canvas.Translate(place.Left, place.Top);
        canvas.Scale(place.Width / box.Width, place.Height / box.Height);
        canvas.Translate(-box.Left, -box.Top);
        canvas.DrawPicture(picture);
        canvas.Restore();
    }

    private static void DrawCover(SKCanvas canvas, PaperSize paper, BookCover cover)
    {
        var area = SKRect.Create(Margin, Margin, paper.Width - (2 * Margin), paper.Height - (2 * Margin));
        using (var frame = new SKPaint { Color = new SKColor(0xFF, 0xD8, 0xA8), IsAntialias = true })
        {
            canvas.DrawRoundRect(area, 24, 24, frame);
        }

        if (cover.ArtSvg is { } art)
        {
            var artArea = SKRect.Create(area.Left + (area.Width * 0.2f), area.Top + (area.Height * 0.12f), area.Width * 0.6f, area.Height * 0.45f);
            DrawVector(canvas, artArea, art);
        }

        if (cover.Typeface is { } typeface && !string.IsNullOrWhiteSpace(cover.Title))
        {
            using var font = new SKFont(typeface, 40);
            using var ink = new SKPaint { Color = new SKColor(0x4A, 0x2C, 0x6B), IsAntialias = true };
            var width = font.MeasureText(cover.Title);
            if (width > area.Width * 0.9f)
            {
                font.Size *= area.Width * 0.9f / width;
            }

            canvas.DrawText(cover.Title, area.MidX, area.Top + (area.Height * 0.72f), SKTextAlign.Center, font, ink);
        }
    }

    private static void DrawMissing(SKCanvas canvas, SKRect area)
    {
        var side = Math.Min(area.Width, area.Height) * 0.5f;
        var box = SKRect.Create(area.MidX - (side / 2), area.MidY - (side / 2), side, side);
        using var line = new SKPaint { Color = new SKColor(0xB0, 0xB0, 0xB8), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = side / 40 };
        canvas.DrawRoundRect(box, side / 10, side / 10, line);
        canvas.DrawCircle(box.MidX - (side / 6), box.MidY - (side / 10), side / 30, line);
        canvas.DrawCircle(box.MidX + (side / 6), box.MidY - (side / 10), side / 30, line);
        canvas.DrawArc(SKRect.Create(box.MidX - (side / 5), box.MidY + (side / 8), side * 0.4f, side / 4), 200, 140, false, line);
    }
}

/// <summary>The first sheet of a colouring book: a title (drawn when a typeface is given) over the game's art.</summary>
public sealed record BookCover(string Title, string? ArtSvg = null, SKTypeface? Typeface = null);
