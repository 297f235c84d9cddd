using SkiaSharp;

namespace Colvia.Authoring.Pictures;

/// <summary>
/// What a picture that cannot be built shows instead: a smiling cloud on paper, friendly rather than broken-looking;
/// and what a page still being built shows: three soft dots, as a story that goes on.
/// </summary>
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

    /// <summary>Draws the waiting placeholder on a square canvas of the given size: three soft dots, growing left to right.</summary>
    public static void DrawWaiting(SKCanvas canvas, float size)
    {
        canvas.Save();
        canvas.Scale(size / 100f);
        SKColor[] colours = [new(0xFF, 0xB3, 0xC7), new(0xB3, 0xE5, 0xFF), new(0xC8, 0xF7, 0xC5)];
        for (var i = 0; i < colours.Length; i++)
        {
            using var dot = new SKPaint { IsAntialias = true, Color = colours[i] };
            canvas.DrawCircle(32 + (18 * i), 50, 5 + (1.5f * i), dot);
        }

        canvas.Restore();
    }

    /// <summary>A placeholder as straight-alpha RGBA pixels on paper, rows bottom-up when asked (as textures hold them).</summary>
    public static (int Width, int Height, byte[] Pixels) Pixels(int size, bool bottomUp, bool waiting = false)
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

            if (waiting)
            {
                DrawWaiting(canvas, size);
            }
            else
            {
                Draw(canvas, size);
            }
        }

        return (size, size, bitmap.GetPixelSpan().ToArray());
    }
}
