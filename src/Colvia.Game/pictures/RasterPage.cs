using Colvia.Authoring.Pictures.Photos;
using Colvia.Authoring.Pictures.Regions;
using SkiaSharp;

namespace Colvia.Authoring.Pictures;

/// <summary>
/// A colouring page brought as a PNG or JPEG (a scan, or a photo of a printed page): its dark lines are found
/// by a threshold that follows the page's own brightness (so shadows and uneven light do not turn into
/// lines), solid black areas stay black ink, and the regions between them become the parts.
/// </summary>
internal static class RasterPage
{
    /// <summary>The largest file accepted.</summary>
    public const long MaxBytes = 20L * 1024 * 1024;

    /// <summary>The largest side accepted, in pixels.</summary>
    public const int MaxSide = 8192;

    // The page is worked on at the model's own resolution: the longer side becomes this many pixels.
    private const int WorkSide = (int)(PictureModel.LongerSide * PictureModel.PixelsPerUnit);

    // A pixel is line when it is this much darker than the mean around it (and not light in itself).
    private const float Darker = 0.18f;
    private const int LightestLine = 190;
    private const float WindowShare = 1f / 50;

    // A pixel this dark is ink whatever is around it: inside a solid black patch the mean is as dark as the pixel.
    private const int SolidInk = 72;

    /// <summary>The page's pixel size from its header, without decoding it; throws <see cref="FormatException"/> when it is no PNG or JPEG or too large.</summary>
    public static (int Width, int Height) Measure(byte[] bytes)
    {
        using var codec = Codec(bytes);
        return Checked(codec.Info);
    }

    /// <summary>The page as a picture (a photo is made into one with the detail given); throws <see cref="FormatException"/> when it cannot be read or is too large.</summary>
    public static PictureModel Rasterize(byte[] bytes, PhotoDetail detail = PhotoDetail.Simple)
    {
        using var codec = Codec(bytes);
        var (w, h) = Checked(codec.Info);
        if (PhotoPage.TryRasterize(codec, WorkSide, detail) is { } photo)
        {
            return photo;
        }

        var scale = (float)WorkSide / Math.Max(w, h);
        var (sw, sh) = (Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)));
        var gray = Gray(codec, sw, sh);
        var lines = Threshold(gray, sw, sh);
        var outline = Outline(gray, lines, sw, sh);
        var box = SKRect.Create(0, 0, sw, sh);
        var parts = RegionParts.FromLines(lines, sw, sh, box, 1, PictureModel.LongerSide / Math.Max(sw, sh));
        return new PictureModel(parts, sw, sh, outline);
    }

    private static SKCodec Codec(byte[] bytes)
    {
        var codec = SKCodec.Create(new SKMemoryStream(bytes));
        if (codec is null || codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
        {
            codec?.Dispose();
            throw new FormatException("The file is not a PNG or JPEG picture.");
        }

        return codec;
    }

    private static (int Width, int Height) Checked(SKImageInfo info)
    {
        if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide)
        {
            throw new FormatException($"The picture is {info.Width} x {info.Height} pixels; at most {MaxSide} on a side can be used.");
        }

        return (info.Width, info.Height);
    }

    // Decoded, scaled to the working size and flattened onto white, as one grey byte per pixel.
    private static byte[] Gray(SKCodec codec, int sw, int sh)
    {
        var rgba = PageDecoder.OnWhite(codec, sw, sh);
        var gray = new byte[sw * sh];
        for (var p = 0; p < gray.Length; p++)
        {
            gray[p] = (byte)(((rgba[4 * p] * 77) + (rgba[(4 * p) + 1] * 150) + (rgba[(4 * p) + 2] * 29)) >> 8);
        }

        return gray;
    }

    // Line where a pixel is clearly darker than the mean of the window around it (summed-area table), or near black.
    private static bool[] Threshold(byte[] gray, int w, int h)
    {
        var sums = new long[(w + 1) * (h + 1)];
        for (var y = 0; y < h; y++)
        {
            long row = 0;
            for (var x = 0; x < w; x++)
            {
                row += gray[(y * w) + x];
                sums[((y + 1) * (w + 1)) + x + 1] = sums[(y * (w + 1)) + x + 1] + row;
            }
        }

        var r = Math.Max(8, (int)(Math.Max(w, h) * WindowShare));
        var lines = new bool[w * h];
        for (var y = 0; y < h; y++)
        {
            int y0 = Math.Max(0, y - r), y1 = Math.Min(h, y + r + 1);
            for (var x = 0; x < w; x++)
            {
                int x0 = Math.Max(0, x - r), x1 = Math.Min(w, x + r + 1);
                var total = sums[(y1 * (w + 1)) + x1] - sums[(y0 * (w + 1)) + x1] - sums[(y1 * (w + 1)) + x0] + sums[(y0 * (w + 1)) + x0];
                var mean = (float)total / ((x1 - x0) * (y1 - y0));
                var g = gray[(y * w) + x];
                lines[(y * w) + x] = g < SolidInk || (g < LightestLine && g < mean * (1 - Darker));
            }
        }

        return lines;
    }

    // The lines in ink, rows bottom-up; the page's own shading of each line pixel keeps their edges soft.
    private static byte[] Outline(byte[] gray, bool[] lines, int w, int h)
    {
        var near = LineArtRegions.Dilate(lines, w, h, 1);
        var outline = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var row = (h - 1 - y) * w * 4;
            for (var x = 0; x < w; x++)
            {
                var p = (y * w) + x;
                if (!near[p])
                {
                    continue;
                }

                var alpha = lines[p] ? 255 : Math.Clamp((LightestLine - gray[p]) * 2, 0, 160);
                outline[row + (4 * x)] = 0x2B;
                outline[row + (4 * x) + 1] = 0x2B;
                outline[row + (4 * x) + 2] = 0x2B;
                outline[row + (4 * x) + 3] = (byte)alpha;
            }
        }

        return outline;
    }
}
