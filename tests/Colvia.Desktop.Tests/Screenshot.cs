using System.Runtime.InteropServices;

namespace Colvia.Desktop.Tests;

/// <summary>A colour read back from the screen.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    /// <summary>The largest difference in any channel.</summary>
    public int DistanceTo(Rgb other) => Math.Max(Math.Abs(R - other.R), Math.Max(Math.Abs(G - other.G), Math.Abs(B - other.B)));

    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}";
}

/// <summary>The whole virtual screen read back as pixels, for checks on what the game shows.</summary>
public sealed class Screenshot
{
    private readonly Rgb[] _pixels;

    private Screenshot(int width, int height, Rgb[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public Rgb this[int x, int y] => _pixels[(y * Width) + x];

    /// <summary>Reads the root window of an open display (24-bit true colour, as Xvfb is started).</summary>
    internal static Screenshot Take(IntPtr display)
    {
        var root = X11.XDefaultRootWindow(display);
        X11.XGetWindowAttributes(display, root, out var attributes);
        var (width, height) = (attributes.width, attributes.height);
        var image = X11.GetImage(display, root, width, height);
        if (image == IntPtr.Zero)
        {
            throw new InvalidOperationException("the screen could not be read");
        }

        try
        {
            // XImage: data at 16, bytes_per_line at 44, bits_per_pixel at 48 (64-bit layout).
            var data = Marshal.ReadIntPtr(image, 16);
            var stride = Marshal.ReadInt32(image, 44);
            var bits = Marshal.ReadInt32(image, 48);
            if (bits != 32)
            {
                throw new InvalidOperationException($"the screen has {bits} bits per pixel; the tests start it with 24-bit colour");
            }

            var pixels = new Rgb[width * height];
            var row = new byte[stride];
            for (var y = 0; y < height; y++)
            {
                Marshal.Copy(data + (y * stride), row, 0, stride);
                for (var x = 0; x < width; x++)
                {
                    pixels[(y * width) + x] = new Rgb(row[(x * 4) + 2], row[(x * 4) + 1], row[x * 4]);
                }
            }

            return new Screenshot(width, height, pixels);
        }
        finally
        {
            X11.XDestroyImage(image);
        }
    }

    /// <summary>Pixels in the rectangle (clipped to the screen) for which <paramref name="match"/> holds.</summary>
    public int Count(int x, int y, int width, int height, Func<Rgb, bool> match)
    {
        var count = 0;
        for (var py = Math.Max(0, y); py < Math.Min(Height, y + height); py++)
        {
            for (var px = Math.Max(0, x); px < Math.Min(Width, x + width); px++)
            {
                if (match(this[px, py]))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>Pixels in the rectangle within <paramref name="tolerance"/> of <paramref name="colour"/>.</summary>
    public int CountNear(int x, int y, int width, int height, Rgb colour, int tolerance = 24) =>
        Count(x, y, width, height, p => p.DistanceTo(colour) <= tolerance);

    /// <summary>Pixels that differ from the same pixel of <paramref name="other"/> by more than a little.</summary>
    public int CountDifferent(Screenshot other, int tolerance = 16)
    {
        var count = 0;
        for (var i = 0; i < Math.Min(_pixels.Length, other._pixels.Length); i++)
        {
            if (_pixels[i].DistanceTo(other._pixels[i]) > tolerance)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Pixels of the rectangle that differ clearly (more than 40 in a channel) from the same pixels of <paramref name="other"/>.</summary>
    public int CountChanged(Screenshot other, int x, int y, int width, int height)
    {
        var count = 0;
        for (var py = Math.Max(0, y); py < Math.Min(Height, y + height); py++)
        {
            for (var px = Math.Max(0, x); px < Math.Min(Width, x + width); px++)
            {
                if (this[px, py].DistanceTo(other[px, py]) > 40)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>The most common colour of the rectangle (colours binned to 8 levels a channel).</summary>
    public Rgb Dominant(int x, int y, int width, int height)
    {
        var bins = new Dictionary<int, (int Count, Rgb Sample)>();
        for (var py = Math.Max(0, y); py < Math.Min(Height, y + height); py++)
        {
            for (var px = Math.Max(0, x); px < Math.Min(Width, x + width); px++)
            {
                var p = this[px, py];
                var key = ((p.R >> 5) << 6) | ((p.G >> 5) << 3) | (p.B >> 5);
                bins[key] = bins.TryGetValue(key, out var b) ? (b.Count + 1, b.Sample) : (1, p);
            }
        }

        return bins.Values.MaxBy(b => b.Count).Sample;
    }

    /// <summary>Writes the top-left <paramref name="width"/> by <paramref name="height"/> pixels, scaled so the longer side is <paramref name="longSide"/>.</summary>
    public void SaveScaledPng(string path, int width, int height, int longSide)
    {
        var full = Path.GetTempFileName();
        SavePng(full);
        using var source = SkiaSharp.SKBitmap.Decode(full);
        File.Delete(full);
        using var crop = new SkiaSharp.SKBitmap(width, height);
        source.ExtractSubset(crop, new SkiaSharp.SKRectI(0, 0, width, height));
        var scale = longSide / (float)Math.Max(width, height);
        using var small = crop.Resize(new SkiaSharp.SKImageInfo((int)(width * scale), (int)(height * scale)), SkiaSharp.SKSamplingOptions.Default);
        using var png = small.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, png.ToArray());
    }

    /// <summary>Writes the screenshot as a PNG (for looking at a failure).</summary>
    public void SavePng(string path)
    {
        var rgba = new byte[Width * Height * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            (rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]) = (_pixels[i].R, _pixels[i].G, _pixels[i].B, 255);
        }

        var info = new SkiaSharp.SKImageInfo(Width, Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Opaque);
        using var image = SkiaSharp.SKImage.FromPixelCopy(info, rgba);
        using var png = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, png.ToArray());
    }
}
