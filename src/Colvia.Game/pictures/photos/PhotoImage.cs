using SkiaSharp;

namespace Colvia.Authoring.Pictures.Photos;

/// <summary>
/// A picture decoded at a small working size as three float planes (red, green, blue, 0 to 255, rows
/// top-down). A large JPEG decodes straight to a fraction of its size, so a 12-megapixel photo never
/// needs a full-size buffer.
/// </summary>
internal sealed class PhotoImage
{
    private PhotoImage(int width, int height, float[] r, float[] g, float[] b)
    {
        (Width, Height, R, G, B) = (width, height, r, g, b);
    }

    public int Width { get; }

    public int Height { get; }

    public float[] R { get; }

    public float[] G { get; }

    public float[] B { get; }

    /// <summary>The picture with its longer side at most <paramref name="side"/> pixels, flattened onto white.</summary>
    public static PhotoImage Decode(SKCodec codec, int side)
    {
        var (w, h) = (codec.Info.Width, codec.Info.Height);
        var scale = Math.Min(1f, (float)side / Math.Max(w, h));
        var (sw, sh) = (Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)));

        var rgba = PageDecoder.OnWhite(codec, sw, sh);
        var (r, g, b) = (new float[sw * sh], new float[sw * sh], new float[sw * sh]);
        for (var p = 0; p < r.Length; p++)
        {
            (r[p], g[p], b[p]) = (rgba[4 * p], rgba[(4 * p) + 1], rgba[(4 * p) + 2]);
        }

        return new PhotoImage(sw, sh, r, g, b);
    }

    /// <summary>
    /// True when the picture looks like a photo rather than a page of lines. A page is paper with a little
    /// ink: nearly every pixel is as light as the paper around it, and it has few colours. A photo has
    /// shading and texture everywhere and many colours.
    /// </summary>
    public bool IsPhoto()
    {
        var (shaded, colours) = Measures();
        return shaded > ShadedPhoto || (shaded > ShadedColourful && colours > ColourfulBins);
    }

    // The share of pixels clearly darker than the lightest paper around them, and how many coarse colours
    // (4 bits a channel) it takes to cover 95% of the picture.
    internal (float Shaded, int Colours) Measures()
    {
        var (w, h) = (Width, Height);
        var gray = new float[w * h];
        for (var p = 0; p < gray.Length; p++)
        {
            gray[p] = (0.3f * R[p]) + (0.59f * G[p]) + (0.11f * B[p]);
        }

        // The paper's brightness near each pixel: the lightest pixel of a window around it.
        var radius = Math.Max(4, Math.Max(w, h) / 24);
        var paper = WindowMax(WindowMax(gray, w, h, radius, 1, w), w, h, radius, w, h);
        var shaded = 0;
        var bins = new int[4096];
        for (var p = 0; p < gray.Length; p++)
        {
            shaded += gray[p] < paper[p] * 0.82f ? 1 : 0;
            bins[((int)R[p] >> 4 << 8) | ((int)G[p] >> 4 << 4) | ((int)B[p] >> 4)]++;
        }

        Array.Sort(bins);
        var (covered, colours) = (0, 0);
        for (var i = bins.Length - 1; i >= 0 && covered < gray.Length * 0.95f; i--)
        {
            covered += bins[i];
            colours++;
        }

        return ((float)shaded / gray.Length, colours);
    }

    // A page's ink darkens only a small share of it; shading over half a picture is a photo.
    private const float ShadedPhoto = 0.5f;
    private const float ShadedColourful = 0.2f;
    private const int ColourfulBins = 120;

    // The largest value within the radius along rows (step 1) or columns (step w), by brute force over a window that is small here.
    private static float[] WindowMax(float[] source, int w, int h, int radius, int step, int length)
    {
        var result = new float[source.Length];
        var lines = step == 1 ? h : w;
        Parallel.For(0, lines, line =>
        {
            var start = step == 1 ? line * w : line;
            for (var i = 0; i < length; i++)
            {
                var best = 0f;
                for (var j = Math.Max(0, i - radius); j <= Math.Min(length - 1, i + radius); j++)
                {
                    best = Math.Max(best, source[start + (j * step)]);
                }

                result[start + (i * step)] = best;
            }
        });
        return result;
    }
}
