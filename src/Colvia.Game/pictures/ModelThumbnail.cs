using System.Runtime.InteropServices;
using SkiaSharp;

namespace Colvia.Authoring.Pictures;

/// <summary>The unpainted page of a rasterised picture (white parts, outline over them) centred on a square of paper.</summary>
internal static class ModelThumbnail
{
    public static SKBitmap Render(PictureModel model, int size, SKColor backdrop)
    {
        int w = model.OutlineWidth, h = model.OutlineHeight;
        var page = WhiteParts(model, w, h);
        InkOver(page, model);
        return Centred(page, w, h, size, backdrop);
    }

    // Every part in white at its place on the page (straight alpha, rows bottom-up); where parts overlap, the more opaque shows.
    private static byte[] WhiteParts(PictureModel model, int w, int h)
    {
        var page = new byte[w * h * 4];
        var ppu = PictureModel.PixelsPerUnit;
        foreach (var r in model.Regions)
        {
            // The region's box corner in page pixels (rows bottom-up, as the layers hold them).
            var x0 = (int)MathF.Round((r.Center.X * ppu) + (w / 2f) - (r.Width / 2f));
            var y0 = (int)MathF.Round((r.Center.Y * ppu) + (h / 2f) - (r.Height / 2f));
            for (var ry = 0; ry < r.Height; ry++)
            {
                var y = y0 + ry;
                if (y < 0 || y >= h)
                {
                    continue;
                }

                for (var rx = 0; rx < r.Width; rx++)
                {
                    var x = x0 + rx;
                    var a = r.Alpha[(ry * r.Width) + rx];
                    var i = ((y * w) + x) * 4;
                    if (x >= 0 && x < w && a > page[i + 3])
                    {
                        page[i] = page[i + 1] = page[i + 2] = 255;
                        page[i + 3] = a;
                    }
                }
            }
        }

        return page;
    }

    // The outline laid over the parts: its own colours, or one ink whose coverage the outline holds.
    private static void InkOver(byte[] page, PictureModel model)
    {
        var o = model.Outline;
        var ink = model.OutlineInk;
        for (var i = 0; i < page.Length; i += 4)
        {
            var a = (ink is null ? o[i + 3] : o[i / 4]) / 255f;
            if (a <= 0)
            {
                continue;
            }

            var under = page[i + 3] / 255f;
            var outA = a + (under * (1 - a));
            for (var c = 0; c < 3; c++)
            {
                var line = ink is { } one ? (c == 0 ? one.R : c == 1 ? one.G : one.B) : o[i + c];
                page[i + c] = (byte)(((line * a) + (page[i + c] * under * (1 - a))) / outA);
            }

            page[i + 3] = (byte)(outA * 255);
        }
    }

    // The page drawn at its share of a square of backdrop, centred.
    private static SKBitmap Centred(byte[] page, int w, int h, int size, SKColor backdrop)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(backdrop);
        var handle = GCHandle.Alloc(page, GCHandleType.Pinned);
        try
        {
            using var layer = new SKBitmap();
            layer.InstallPixels(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), handle.AddrOfPinnedObject(), w * 4);
            using var image = SKImage.FromBitmap(layer);
            var scale = size * Colvia.Data.LevelData.PageShare / Math.Max(w, h);

            // Rows are bottom-up: draw flipped.
            canvas.Translate(size / 2f, size / 2f);
            canvas.Scale(scale, -scale);
            canvas.DrawImage(image, SKRect.Create(-w / 2f, -h / 2f, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        finally
        {
            handle.Free();
        }

        return bitmap;
    }
}
