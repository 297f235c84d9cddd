using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.Desktop.Showcase;

/// <summary>White, anti-aliased shapes made in code for panels and buttons (tinted by the image colour).</summary>
internal static class ShapeSprites
{
    /// <summary>A rounded square of <paramref name="size"/> pixels with corner <paramref name="radius"/>, for nine-slicing.</summary>
    public static Sprite RoundedSquare(int size, float radius) => Make(size, (x, y) =>
    {
        var q = Vector2.Abs(new Vector2(x, y) - new Vector2(size / 2f)) - new Vector2((size / 2f) - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    });

    /// <summary>A disc filling <paramref name="size"/> pixels.</summary>
    public static Sprite Disc(int size) => Make(size, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(size / 2f)) - (size / 2f) + 1);

    private static Sprite Make(int size, Func<float, float, float> distance)
    {
        var texture = new Texture(size, size);
        var data = texture.RawData;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var a = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0, 1);
                var i = ((y * size) + x) * 4;
                data[i] = data[i + 1] = data[i + 2] = 255;
                data[i + 3] = (byte)(a * 255);
            }
        }

        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }
}
