using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using Colvia.Authoring.Pictures.Svg;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using SkiaSharp;

namespace Colvia.Authoring;

/// <summary>
/// Icons, flags and picture art: an SVG file drawn into a texture, its view box fitted and centred.
/// Drawings can be prepared on background threads ahead of time; the texture is then made from the prepared pixels.
/// Drawn images are kept as PNG files in the data folder's cache, by the drawing's content and size, so a later
/// start reads them instead of drawing them again.
/// </summary>
internal static class SvgImages
{
    /// <summary>A sprite of the drawing whose longer side is <paramref name="longerSide"/> pixels, or null (with an error).</summary>
    public static Sprite? LoadSprite(string file, int longerSide)
    {
        var texture = Rasterize(file, longerSide);
        if (texture is null)
        {
            return null;
        }

        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        sprite.Name = Path.GetFileNameWithoutExtension(file);
        return sprite;
    }

    /// <summary>The drawing as a texture (straight alpha, rows bottom-up), or null (with an error).</summary>
    public static Texture? Rasterize(string file, int longerSide)
    {
        var world = World.CurrentOrNull;
        var prepared = world?.Services.Get<PreparedImages>();
        var image = prepared is not null && prepared.Images.TryRemove((file, longerSide), out var ready) ? ready : Draw(file, longerSide, CacheFolder(world));
        if (image.Error is not null)
        {
            Log.Error(image.Error);
            return null;
        }

        var texture = new Texture(image.Width, image.Height) { Name = Path.GetFileNameWithoutExtension(file) };
        image.Pixels.CopyTo(texture.RawData);
        texture.Apply();
        return texture;
    }

    /// <summary>Draws these images on the thread pool, all at once; later loads of the same file and size take them from there.</summary>
    public static Task Prepare(World world, IEnumerable<(string File, int LongerSide)> images)
    {
        var prepared = world.Services.GetOrAdd(() => new PreparedImages());
        var list = images.Distinct().ToArray();
        var cache = CacheFolder(world);
        return Task.Run(() => Parallel.ForEach(list, i => prepared.Images[i] = Draw(i.File, i.LongerSide, cache)));
    }

    private static string? CacheFolder(World? world) =>
        string.IsNullOrEmpty(world?.Application.PersistentDataPath) ? null : Path.Combine(world.Application.PersistentDataPath, ".cache", "images");

    private static DrawnImage Draw(string file, int longerSide, string? cacheFolder)
    {
        try
        {
            var svgBytes = File.ReadAllBytes(file);
            var cached = cacheFolder is null
                ? null
                : Path.Combine(cacheFolder, Convert.ToHexStringLower(SHA256.HashData(svgBytes)) + "-" + longerSide.ToString(CultureInfo.InvariantCulture) + "-v1.png");
            if (cached is not null && File.Exists(cached) && PngCodec.TryDecode(File.ReadAllBytes(cached), out var w, out var h, out var rgba))
            {
                return new DrawnImage(w, h, rgba, null);
            }

            var image = Draw(svgBytes, longerSide, file);
            if (cached is not null && image.Error is null)
            {
                Store(cached, image);
            }

            return image;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DrawnImage.Failed($"Image '{file}' could not be read: {e.Message}");
        }
    }

    private static void Store(string path, DrawnImage image)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, PngCodec.Encode(image.Pixels, image.Width, image.Height));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Image cache entry '{path}' could not be written: {e.Message}");
        }
    }

    private static DrawnImage Draw(byte[] svgBytes, int longerSide, string file)
    {
        try
        {
            using var svg = SvgDrawing.Open(svgBytes);
            if (svg.Picture is not { } picture)
            {
                return DrawnImage.Failed($"Image '{file}' could not be drawn.");
            }

            var box = picture.CullRect;
            var scale = longerSide / Math.Max(box.Width, box.Height);
            var width = Math.Max(1, (int)Math.Round(box.Width * scale));
            var height = Math.Max(1, (int)Math.Round(box.Height * scale));
            using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(scale);
                canvas.Translate(-box.Left, -box.Top);
                canvas.DrawPicture(picture);
            }

            // Skia's rows run top-down; textures keep the bottom row first.
            var pixels = new byte[width * height * 4];
            var source = bitmap.GetPixelSpan();
            var row = width * 4;
            for (var y = 0; y < height; y++)
            {
                source.Slice((height - 1 - y) * row, row).CopyTo(pixels.AsSpan(y * row, row));
            }

            return new DrawnImage(width, height, pixels, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Xml.XmlException or ArgumentException)
        {
            return DrawnImage.Failed($"Image '{file}' could not be read: {e.Message}");
        }
    }

    private sealed record DrawnImage(int Width, int Height, byte[] Pixels, string? Error)
    {
        public static DrawnImage Failed(string error) => new(0, 0, [], error);
    }

    private sealed class PreparedImages
    {
        public ConcurrentDictionary<(string File, int LongerSide), DrawnImage> Images { get; } = new();
    }
}
