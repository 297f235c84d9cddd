/*
 * Takes sprite and glyph draws from the interface and from FontStashSharp, which calls in through
 * its renderer interface. With no record set, a draw goes straight to the sprite batch, which must
 * already have been begun. With one set, nothing reaches the batch: the draw is reduced to a key
 * of its arguments and a bounding box, both handed to the record. If the texture's pixels changed,
 * the area they cover on screen is added as damage too, because the same key would otherwise hide
 * new content.
 */
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Colvia.Desktop.Rendering;

/// <summary>
/// Where the interface's sprites and glyphs go: into the sprite batch, or, while <see cref="Recording"/> is set,
/// into the record of the frame's draws (the textures are still brought up to date by the caller).
/// </summary>
internal sealed class SpriteSink : IFontStashRenderer
{
    private readonly SpriteBatch _batch;
    private readonly GpuTextures _textures;
    /// <summary>
    /// Refilled by every recorded draw, so its contents hold only until the next one.
    /// </summary>
    private readonly int[] _key = new int[13];

    public SpriteSink(SpriteBatch batch, GpuTextures textures)
    {
        _batch = batch;
        _textures = textures;
    }

    public GraphicsDevice GraphicsDevice => _batch.GraphicsDevice;

    public FrameDamage? Recording { get; set; }

    /// <summary>
    /// Glyphs come without an origin or a flip; a null source means the whole texture.
    /// </summary>
    public void Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth) =>
        Draw(texture, pos, src ?? texture.Bounds, color, rotation, Vector2.Zero, scale, SpriteEffects.None, depth);

    public void Draw(Texture2D texture, Vector2 position, Rectangle source, Color color, float rotation, Vector2 origin, Vector2 scale, SpriteEffects effects, float depth)
    {
        if (Recording is not { } recording)
        {
            _batch.Draw(texture, position, source, color, rotation, origin, scale, effects, depth);
            return;
        }

        // Floats are keyed by their bits, so the smallest move or turn gives a different key.
        _key[0] = BitConverter.SingleToInt32Bits(position.X);
        _key[1] = BitConverter.SingleToInt32Bits(position.Y);
        (_key[2], _key[3], _key[4], _key[5]) = (source.X, source.Y, source.Width, source.Height);
        _key[6] = (int)color.PackedValue;
        _key[7] = BitConverter.SingleToInt32Bits(rotation);
        _key[8] = BitConverter.SingleToInt32Bits(origin.X);
        _key[9] = BitConverter.SingleToInt32Bits(origin.Y);
        _key[10] = BitConverter.SingleToInt32Bits(scale.X);
        _key[11] = BitConverter.SingleToInt32Bits(scale.Y);
        _key[12] = (int)effects;

        // The quad's corners, as the batch places them: scaled about the origin, turned, moved to the position.
        var (cos, sin) = (MathF.Cos(rotation), MathF.Sin(rotation));
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        // Bit 0 of the corner picks left or right, bit 1 top or bottom. A 10 by 20 source with
        // origin (5, 10), scale 2 and no rotation at (100, 100) gives the box (90, 80) to (110,
        // 120).
        for (var corner = 0; corner < 4; corner++)
        {
            var local = new Vector2(((corner & 1) * source.Width) - origin.X, ((corner >> 1) * source.Height) - origin.Y) * scale;
            var at = position + new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
        }

        recording.Add(texture, _key, min.X, min.Y, max.X, max.Y);
        if (_textures.ChangeOf(texture) is not { } change)
        {
            return;
        }

        if (change.Whole)
        {
            recording.AddTextureDamage(min.X, min.Y, max.X, max.Y);
            return;
        }

        foreach (var tile in change.Tiles)
        {
            // The changed texels within the source, one more each way for filtering, placed as the batch places the source.
            var x0 = Math.Max(source.Left, tile.Left - 1) - source.X;
            var x1 = Math.Min(source.Right, tile.Right + 1) - source.X;
            var y0 = Math.Max(source.Top, tile.Top - 1) - source.Y;
            var y1 = Math.Min(source.Bottom, tile.Bottom + 1) - source.Y;
            // The tile lies outside this source even with its extra texel, so this draw doesn't
            // show it.
            if (x0 >= x1 || y0 >= y1)
            {
                continue;
            }

            // A flip mirrors the texels inside the source. For a source 32 to 48 and a tile 40 to
            // 44, the span 7 to 13 becomes 3 to 9.
            if ((effects & SpriteEffects.FlipHorizontally) != 0)
            {
                (x0, x1) = (source.Width - x1, source.Width - x0);
            }

            if ((effects & SpriteEffects.FlipVertically) != 0)
            {
                (y0, y1) = (source.Height - y1, source.Height - y0);
            }

            var tileMin = new Vector2(float.PositiveInfinity);
            var tileMax = new Vector2(float.NegativeInfinity);
            // Each tile gets its own box, so a small change in a large sprite damages only a small
            // area.
            for (var corner = 0; corner < 4; corner++)
            {
                var local = (new Vector2((corner & 1) == 0 ? x0 : x1, (corner >> 1) == 0 ? y0 : y1) - origin) * scale;
                var at = position + new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
                tileMin = Vector2.Min(tileMin, at);
                tileMax = Vector2.Max(tileMax, at);
            }

            recording.AddTextureDamage(tileMin.X, tileMin.Y, tileMax.X, tileMax.Y);
        }
    }
}
