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
/// Files can be drawn on background threads ahead of time; the texture is then made from the prepared pixels.
/// What is drawn is kept as a PNG file in the data folder's cache, by the SVG file's content and size, so a later
/// start reads it instead of drawing it again.
/// </summary>
internal static class SvgImages
{
    /// <summary>A sprite of the SVG file whose longer side is <paramref name="longerSide"/> pixels, or null (with an error).</summary>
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

    /// <summary>The SVG file as a texture (straight alpha, rows bottom-up), or null (with an error).</summary>
    public static Texture? Rasterize(string file, int longerSide)
    {
        var world = World.CurrentOrNull;
        var prepared = world?.Services.Get<PreparedSvgs>();
        var drawn = prepared is not null && prepared.Drawn.TryRemove((file, longerSide), out var ready) ? ready : Draw(file, longerSide, CacheFolder(world));
        if (drawn.Error is not null)
        {
            Log.Error(drawn.Error);
            return null;
        }

        var texture = new Texture(drawn.Width, drawn.Height) { Name = Path.GetFileNameWithoutExtension(file) };
        drawn.Pixels.CopyTo(texture.RawData);
        texture.Apply();
        return texture;
    }

    /// <summary>Draws these files on the thread pool, all at once; later loads of the same file and size take them from there.</summary>
    public static Task Prepare(World world, IEnumerable<(string File, int LongerSide)> files)
    {
        var prepared = world.Services.GetOrAdd(() => new PreparedSvgs());
        var list = files.Distinct().ToArray();
        var cache = CacheFolder(world);
        return Task.Run(() => Parallel.ForEach(list, i => prepared.Drawn[i] = Draw(i.File, i.LongerSide, cache)));
    }

    private static string? CacheFolder(World? world) =>
        string.IsNullOrEmpty(world?.Application.PersistentDataPath) ? null : Path.Combine(world.Application.PersistentDataPath, ".cache", "images");

    private static DrawnSvg Draw(string file, int longerSide, string? cacheFolder)
    {
        try
        {
            var svgBytes = File.ReadAllBytes(file);
            var cached = cacheFolder is null
                ? null
                : Path.Combine(cacheFolder, Convert.ToHexStringLower(SHA256.HashData(svgBytes)) + "-" + longerSide.ToString(CultureInfo.InvariantCulture) + "-v1.png");
            if (cached is not null && File.Exists(cached) && PngCodec.TryDecode(File.ReadAllBytes(cached), out var w, out var h, out var rgba))
            {
                return new DrawnSvg(w, h, rgba, null);
            }

            var drawn = Draw(svgBytes, longerSide, file);
            if (cached is not null && drawn.Error is null)
            {
                Store(cached, drawn);
            }

            return drawn;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DrawnSvg.Failed($"SVG file '{file}' could not be read: {e.Message}");
        }
    }

    private static void Store(string path, DrawnSvg drawn)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, PngCodec.Encode(drawn.Pixels, drawn.Width, drawn.Height));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cache entry '{path}' could not be written: {e.Message}");
        }
    }

    private static DrawnSvg Draw(byte[] svgBytes, int longerSide, string file)
    {
        try
        {
            using var svg = SvgDrawing.Open(svgBytes);
            if (svg.Picture is not { } picture)
            {
                return DrawnSvg.Failed($"SVG file '{file}' could not be drawn.");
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

            return new DrawnSvg(width, height, pixels, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Xml.XmlException or ArgumentException)
        {
            return DrawnSvg.Failed($"SVG file '{file}' could not be read: {e.Message}");
        }
    }

    private sealed record DrawnSvg(int Width, int Height, byte[] Pixels, string? Error)
    {
        public static DrawnSvg Failed(string error) => new(0, 0, [], error);
    }

    private sealed class PreparedSvgs
    {
        public ConcurrentDictionary<(string File, int LongerSide), DrawnSvg> Drawn { get; } = new();
    }
}
