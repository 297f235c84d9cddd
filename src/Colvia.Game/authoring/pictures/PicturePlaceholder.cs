using SkiaSharp;

namespace Colvia.Authoring.Pictures;

/// <summary>What a picture that cannot be built shows instead: a smiling cloud on paper, friendly rather than broken-looking.</summary>
internal static class PicturePlaceholder
{
    /// <summary>Draws the placeholder on a square canvas of the given size, centred.</summary>
    public static void Draw(SKCanvas canvas, float size)
    {
        canvas.Save();
        canvas.Scale(size / 100f);
        using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0xE4, 0xEC, 0xFF) };
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0x9A, 0xA8, 0xC8), Style = SKPaintStyle.Stroke, StrokeWidth = 3.5f, StrokeCap = SKStrokeCap.Round };
        using var builder = new SKPathBuilder();
        builder.AddCircle(36, 54, 16, SKPathDirection.Clockwise);
        builder.AddCircle(52, 44, 20, SKPathDirection.Clockwise);
        builder.AddCircle(68, 55, 15, SKPathDirection.Clockwise);
        builder.AddRoundRect(SKRect.Create(24, 52, 56, 18), 9, 9, SKPathDirection.Clockwise);
        using var cloud = builder.Detach();
        using var outline = cloud.Simplify() ?? new SKPath(cloud);
        canvas.DrawPath(outline, fill);
        canvas.DrawPath(outline, ink);
        using var eyes = new SKPaint { IsAntialias = true, Color = ink.Color };
        canvas.DrawCircle(44, 52, 2.8f, eyes);
        canvas.DrawCircle(60, 52, 2.8f, eyes);
        builder.MoveTo(45, 59);
        builder.QuadTo(52, 65, 59, 59);
        using var smile = builder.Detach();
        canvas.DrawPath(smile, ink);
        canvas.Restore();
    }

    /// <summary>The placeholder as straight-alpha RGBA pixels on paper, rows bottom-up when asked (as textures hold them).</summary>
    public static (int Width, int Height, byte[] Pixels) Pixels(int size, bool bottomUp)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(PictureLibrary.Paper);
            if (bottomUp)
            {
                canvas.Translate(0, size);
                canvas.Scale(1, -1);
            }

            Draw(canvas, size);
        }

        return (size, size, bitmap.GetPixelSpan().ToArray());
    }
}
