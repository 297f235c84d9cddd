using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using SkiaSharp;

namespace Colvia.Authoring;

/// <summary>The soft shapes the interface is made of: a rounded card (nine-sliced) and a circle, white, tinted by each image.</summary>
internal static class Shapes
{
    /// <summary>Corner radius of the card sprite in its own pixels; also its slice border.</summary>
    public const int CardRadius = 48;

    public static Sprite Card(World world) => world.Services.GetOrAdd(() => new CardSprite(Draw(CardRadius * 2 + 8, CardRadius, "card"))).Sprite;

    public static Sprite Circle(World world) => world.Services.GetOrAdd(() => new CircleSprite(Draw(256, 128, "circle"))).Sprite;

    private static Sprite Draw(int size, float radius, string name)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
            canvas.DrawRoundRect(new SKRect(0.5f, 0.5f, size - 0.5f, size - 0.5f), radius, radius, paint);
        }

        var texture = new Texture(size, size) { Name = name };
        bitmap.GetPixelSpan().CopyTo(texture.RawData);
        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
        sprite.Name = name;
        return sprite;
    }

    private sealed record CardSprite(Sprite Sprite);

    private sealed record CircleSprite(Sprite Sprite);
}
