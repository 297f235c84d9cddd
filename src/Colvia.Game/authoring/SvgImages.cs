using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using SkiaSharp;
using Svg.Skia;

namespace Colvia.Authoring;

/// <summary>Icons and flags: an SVG file drawn into a texture, its view box fitted and centred.</summary>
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
        try
        {
            using var svg = new SKSvg();
            if (svg.Load(file) is not { } picture)
            {
                Log.Error($"Image '{file}' could not be drawn.");
                return null;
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

            var texture = new Texture(width, height) { Name = Path.GetFileNameWithoutExtension(file) };
            var pixels = bitmap.GetPixelSpan();
            var row = width * 4;
            for (var y = 0; y < height; y++)
            {
                pixels.Slice((height - 1 - y) * row, row).CopyTo(texture.RawData.Slice(y * row, row));
            }

            texture.Apply();
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Xml.XmlException)
        {
            Log.Error($"Image '{file}' could not be read: {e.Message}");
            return null;
        }
    }
}
