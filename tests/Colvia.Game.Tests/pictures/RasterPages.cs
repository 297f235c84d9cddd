using SkiaSharp;

namespace Colvia.Game.Tests.Pictures;

/// <summary>Colouring pages made as pictures: clean line art, or a scanned-looking page with uneven light, grain and a grey ink.</summary>
internal static class RasterPages
{
    /// <summary>A page of <paramref name="size"/> pixels with a circle, a square split in two, and a wide box below; <paramref name="gap"/> opens each line by that many pixels.</summary>
    public static byte[] LineArt(int size, float lineWidth, int gap = 0, bool scanned = false, SKEncodedImageFormat format = SKEncodedImageFormat.Png)
    {
        using var bitmap = new SKBitmap(size, size);
        using (var canvas = new SKCanvas(bitmap))
        {
            if (scanned)
            {
                // Light falling off to one corner, as a phone photo of a page does.
                using var light = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(size, size), [new SKColor(250, 248, 240), new SKColor(150, 145, 135)], SKShaderTileMode.Clamp) };
                canvas.DrawRect(0, 0, size, size, light);
            }
            else
            {
                canvas.Clear(SKColors.White);
            }

            var s = size / 1000f;
            using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = lineWidth, Color = scanned ? new SKColor(60, 58, 70) : SKColors.Black };
            canvas.DrawCircle(280 * s, 280 * s, 180 * s, ink);
            canvas.DrawRect(550 * s, 100 * s, 350 * s, 400 * s, ink);
            canvas.DrawLine(550 * s, 300 * s, 900 * s, 300 * s, ink);
            canvas.DrawRect(100 * s, 600 * s, 800 * s, 300 * s, ink);
            if (gap > 0)
            {
                // Each outline opens on its left side, the split line in its middle.
                using var paper = new SKPaint { Color = scanned ? new SKColor(200, 198, 190) : SKColors.White };
                canvas.DrawRect((100 * s) - (2 * lineWidth), 750 * s, 4 * lineWidth, gap, paper);
                canvas.DrawRect((100 * s) - (2 * lineWidth), 280 * s, 180 * s, gap, paper);
                canvas.DrawRect((550 * s) - (2 * lineWidth), 200 * s, 4 * lineWidth, gap, paper);
            }

            if (scanned)
            {
                var random = new Random(3);
                using var grain = new SKPaint();
                for (var i = 0; i < size * size / 40; i++)
                {
                    var v = (byte)random.Next(120, 255);
                    grain.Color = new SKColor(v, v, v, 40);
                    canvas.DrawPoint(random.Next(size), random.Next(size), grain);
                }
            }
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 85);
        return data.ToArray();
    }
}
