/*
 * Loads an SVG once and redraws its vector picture for each requested size, so Png and Rgba both
 * start from a fresh Render bitmap.
 */
using SkiaSharp;
using Svg.Skia;

namespace Colvia.Icons;

/// <summary>The icon's drawing, rendered square at any size with a transparent background.</summary>
internal sealed class IconRenderer(SKPicture picture)
{
    public static IconRenderer Load(string svgPath)
    {
        var svg = new SKSvg();
        var picture = svg.Load(svgPath) ?? throw new InvalidDataException($"'{svgPath}' is not a drawing Svg.Skia can read");
        return new IconRenderer(picture);
    }

    public byte[] Png(int size)
    {
        using var bitmap = Render(size);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Unpremultiplied red, green, blue, alpha bytes, top row first.</summary>
    public byte[] Rgba(int size)
    {
        using var bitmap = Render(size);
        using var straight = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.CopyTo(straight, SKColorType.Rgba8888);
        return straight.Bytes;
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it.
    /// </summary>
    private SKBitmap Render(int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var bounds = picture.CullRect;
        // The later Translate acts on points first, so the offset goes before scaling: with bounds
        // from 10 to 110 and size 50, x = 110 lands at (110 - 10) * 0.5 = 50. Each axis has its
        // own factor, so a non-square drawing is stretched.
        canvas.Scale(size / bounds.Width, size / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }
}
