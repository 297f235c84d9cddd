using Colvia.Authoring.Pictures.Regions;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Colvia.Authoring.Pictures.Photos;

/// <summary>How many parts a photo becomes: a few large ones, or more for an older child.</summary>
internal enum PhotoDetail
{
    /// <summary>About 10 to 25 parts.</summary>
    Simple,

    /// <summary>About 40 to 80 parts.</summary>
    Detailed,
}

/// <summary>
/// A photo (a pet, a toy, a face) made into a colouring page: it is smoothed while its edges stay, its
/// outlines are found, texture is dropped, areas smaller than a fingertip join their neighbours, and the
/// outlines are drawn at a child's line width around the parts, inside a frame.
/// </summary>
internal static partial class PhotoPage
{

    // The photo is read at this size: outlines a child colours need no more, and it keeps a 12-megapixel photo quick.
    private const int FilterSide = 640;

    // A fingertip, as a share of the page's longer side.
    private const float FingerShare = 0.05f;

    // Line width and frame, as shares of the page's longer side.
    private const float LineShare = 0.0025f;

    /// <summary>
    /// The detail a file's name asks for: a name ending in the word "detailed" ("cat-detailed.jpg", "Cat Detailed.JPG",
    /// also as the copy "cat-detailed-2.jpg" my-pictures makes of a second one) gives a detailed page.
    /// </summary>
    public static PhotoDetail DetailOf(string path) =>
        DetailedName().IsMatch(Path.GetFileNameWithoutExtension(path)) ? PhotoDetail.Detailed : PhotoDetail.Simple;

    [GeneratedRegex("(^|[^a-z0-9])detailed([^a-z0-9]+[0-9]+)?$", RegexOptions.IgnoreCase)]
    private static partial Regex DetailedName();

    /// <summary>True when a PNG or JPEG file's bytes hold a photo rather than a page of lines; false for anything else.</summary>
    public static bool IsPhoto(byte[] bytes)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(bytes));
        return codec is not null && codec.EncodedFormat is SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg
            && codec.Info.Width is > 0 and <= RasterPage.MaxSide && codec.Info.Height is > 0 and <= RasterPage.MaxSide
            && PhotoImage.Decode(codec, FilterSide).IsPhoto();
    }

    /// <summary>A plain name without the word that asks for detail at its end: "cat-detailed-2" gives "cat".</summary>
    public static string WithoutDetail(string plainName) => DetailedName().Replace(plainName, "").Trim('-');

    /// <summary>The page made from the photo, or null when the picture is a page of lines rather than a photo.</summary>
    public static PictureModel? TryRasterize(SKCodec codec, int workSide, PhotoDetail detail)
    {
        var photo = PhotoImage.Decode(codec, FilterSide);
        return photo.IsPhoto() ? Rasterize(photo, codec.Info.Width, codec.Info.Height, workSide, detail) : null;
    }

    /// <summary>The page made from the photo, whatever it looks like.</summary>
    public static PictureModel Rasterize(PhotoImage photo, int width, int height, int workSide, PhotoDetail detail)
    {
        var labels = Areas(photo, detail);
        var scale = (float)workSide / Math.Max(width, height);
        var (sw, sh) = (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
        var lines = Lines(labels, photo.Width, photo.Height, sw, sh);
        var box = SKRect.Create(0, 0, sw, sh);
        var parts = RegionParts.FromLines(lines, sw, sh, box, 1, PictureModel.LongerSide / Math.Max(sw, sh));
        return new PictureModel(parts, sw, sh, Outline(lines, sw, sh));
    }

    // The photo's areas at the filter size; when its edges enclose too few, weaker edges are taken too.
    private static int[] Areas(PhotoImage photo, PhotoDetail detail)
    {
        var (w, h) = (photo.Width, photo.Height);
        var longer = Math.Max(w, h);
        var (r, g, b) = PhotoEdges.Smooth(photo);
        var finger = FingerShare * longer;
        var (wanted, fewest) = detail == PhotoDetail.Simple ? (22, 10) : (72, 40);
        var (strong, shortest) = (0.7f, 0.03f * longer);
        int[] labels = [];
        for (var attempt = 0; attempt < 4; attempt++)
        {
            var edges = PhotoEdges.Find(r, g, b, w, h, strong, (int)shortest);
            (labels, var count) = PhotoRegions.Cut(edges, r, g, b, w, h, (int)(finger * finger), wanted);
            if (count >= fewest)
            {
                break;
            }

            (strong, shortest) = (strong - 0.15f, shortest * 0.6f);
        }

        return labels;
    }

    // Where areas meet, at the page's size, drawn at a child's line width, with a frame around the page. The
    // seams are softened at the photo's size and read back smoothly, so that the lines do not show its pixels as steps.
    private static bool[] Lines(int[] labels, int fw, int fh, int sw, int sh)
    {
        var radius = Math.Max(1, (int)MathF.Round(LineShare * Math.Max(sw, sh)));
        var seams = Softened(Softened(Seams(labels, fw, fh), fw, fh), fw, fh);
        var lines = ReadBack(seams, fw, fh, sw, sh, radius);
        DrawFrame(lines, sw, sh, radius);
        return lines;
    }

    // 1 on each pixel whose right or lower neighbour is in another area, 0 elsewhere.
    private static float[] Seams(int[] labels, int fw, int fh)
    {
        var seams = new float[fw * fh];
        for (var y = 0; y < fh; y++)
        {
            for (var x = 0; x < fw; x++)
            {
                var l = labels[(y * fw) + x];
                var differs = (x < fw - 1 && labels[(y * fw) + x + 1] != l) || (y < fh - 1 && labels[((y + 1) * fw) + x] != l);
                seams[(y * fw) + x] = differs ? 1 : 0;
            }
        }

        return seams;
    }

    // The softened seams read bilinearly at the page's size: a pixel is line where they reach the level of the line's half width.
    private static bool[] ReadBack(float[] seams, int fw, int fh, int sw, int sh, int radius)
    {
        // A lone straight seam softened twice falls off as 6, 4, 1 sixteenths a pixel apart: the level at the line's half width.
        var (sx, sy) = ((float)fw / sw, (float)fh / sh);
        var half = Math.Min(2.5f, (radius * sx) + 0.5f);
        ReadOnlySpan<float> profile = [0.375f, 0.25f, 0.0625f, 0f];
        var step = (int)half;
        var level = profile[step] + ((profile[step + 1] - profile[step]) * (half - step));
        var lines = new bool[sw * sh];
        Parallel.For(0, sh, y =>
        {
            var fy = Math.Clamp(((y + 0.5f) * sy) - 0.5f, 0, fh - 1);
            var (y0, ty) = ((int)fy, fy - (int)fy);
            var y1 = Math.Min(fh - 1, y0 + 1);
            for (var x = 0; x < sw; x++)
            {
                var fx = Math.Clamp(((x + 0.5f) * sx) - 0.5f, 0, fw - 1);
                var (x0, tx) = ((int)fx, fx - (int)fx);
                var x1 = Math.Min(fw - 1, x0 + 1);
                var top = seams[(y0 * fw) + x0] + ((seams[(y0 * fw) + x1] - seams[(y0 * fw) + x0]) * tx);
                var bottom = seams[(y1 * fw) + x0] + ((seams[(y1 * fw) + x1] - seams[(y1 * fw) + x0]) * tx);
                lines[(y * sw) + x] = top + ((bottom - top) * ty) >= level;
            }
        });
        return lines;
    }

    // A frame a line and a half wide around the page, so that no part runs off its edge.
    private static void DrawFrame(bool[] lines, int sw, int sh, int radius)
    {
        var frame = (2 * radius) + 1;
        for (var y = 0; y < sh; y++)
        {
            for (var x = 0; x < sw; x++)
            {
                if (x < frame || y < frame || x >= sw - frame || y >= sh - frame)
                {
                    lines[(y * sw) + x] = true;
                }
            }
        }
    }

    // One pass of the 1-2-1 filter across and down.
    private static float[] Softened(float[] source, int w, int h)
    {
        var across = new float[source.Length];
        var result = new float[source.Length];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = (y * w) + x;
                across[p] = (source[p - (x > 0 ? 1 : 0)] + (2 * source[p]) + source[p + (x < w - 1 ? 1 : 0)]) * 0.25f;
            }
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = (y * w) + x;
                result[p] = (across[p - (y > 0 ? w : 0)] + (2 * across[p]) + across[p + (y < h - 1 ? w : 0)]) * 0.25f;
            }
        }

        return result;
    }

    // The lines in ink, rows bottom-up, their edges softened by a pixel.
    private static byte[] Outline(bool[] lines, int w, int h)
    {
        var outline = new byte[w * h * 4];
        Parallel.For(0, h, y =>
        {
            var row = (h - 1 - y) * w * 4;
            for (var x = 0; x < w; x++)
            {
                var covered = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var (nx, ny) = (Math.Clamp(x + dx, 0, w - 1), Math.Clamp(y + dy, 0, h - 1));
                        covered += lines[(ny * w) + nx] ? 1 : 0;
                    }
                }

                if (covered > 0)
                {
                    var i = row + (4 * x);
                    (outline[i], outline[i + 1], outline[i + 2]) = ((byte)0x2B, (byte)0x2B, (byte)0x2B);
                    outline[i + 3] = lines[(y * w) + x] ? (byte)255 : (byte)(covered * 255 / 9);
                }
            }
        });
        return outline;
    }
}
