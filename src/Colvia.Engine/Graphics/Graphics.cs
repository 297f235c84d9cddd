using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Colvia.Engine.Graphics;

/// <summary>Copies between textures and render targets: whole, by rectangle, and scaled.</summary>
public static class Graphics
{
    /// <summary>Copies every pixel of <paramref name="src"/> into <paramref name="dst"/> (same size); targets share tiles, and one-value tiles are shared.</summary>
    public static void Copy(TextureBase src, TextureBase dst)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(dst);
        if (src.Width != dst.Width || src.Height != dst.Height)
        {
            throw new ArgumentException($"A full copy needs equal sizes, not {src.Width} x {src.Height} into {dst.Width} x {dst.Height}.", nameof(dst));
        }

        if (src is RenderTarget s && dst is RenderTarget d)
        {
            d.ShareAllFrom(s);
            return;
        }

        if (dst is RenderTarget target)
        {
            target.WriteAllFrom(src);
            return;
        }

        CopyPixels(src, 0, 0, src.Width, src.Height, dst, 0, 0);
    }

    /// <summary>Copies a rectangle of <paramref name="src"/> into <paramref name="dst"/> at (dstX, dstY); it must fit both.</summary>
    public static void Copy(TextureBase src, int srcX, int srcY, int width, int height, TextureBase dst, int dstX, int dstY)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(dst);
        if (srcX < 0 || srcY < 0 || dstX < 0 || dstY < 0 || width < 0 || height < 0
            || srcX + width > src.Width || srcY + height > src.Height || dstX + width > dst.Width || dstY + height > dst.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Rectangle ({srcX}, {srcY}, {width}, {height}) to ({dstX}, {dstY}) does not fit {src.Width} x {src.Height} and {dst.Width} x {dst.Height}.");
        }

        if (src is RenderTarget s && dst is RenderTarget d && ReferenceEquals(s, d) is false
            && s.Width == d.Width && s.Height == d.Height && srcX == 0 && srcY == 0 && dstX == 0 && dstY == 0
            && width == s.Width && height == s.Height)
        {
            d.ShareAllFrom(s);
            return;
        }

        if (dst is RenderTarget whole && src is not RenderTarget && dstX == 0 && dstY == 0 && width == whole.Width && height == whole.Height)
        {
            // A part opening from its layer's block of a picture: straight into the tiles, no copy of the block in between.
            whole.WriteAllFrom(src, srcX, srcY);
            return;
        }

        CopyPixels(src, srcX, srcY, width, height, dst, dstX, dstY);
    }

    /// <summary>Draws <paramref name="src"/> scaled to the whole of <paramref name="dst"/>, sampling bilinearly (edges clamped).</summary>
    public static void Blit(TextureBase src, RenderTarget dst)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(dst);
        if (src.Width == dst.Width && src.Height == dst.Height)
        {
            Copy(src, dst);
            return;
        }

        if (UniformValue(src) is { } value && Tile.Uniform(value) is { } one)
        {
            // One colour scaled up (the backdrop's little square) is that colour everywhere: one shared tile, no texture-sized block.
            var version = VersionCounter.Next();
            for (var i = 0; i < dst.TilesX * dst.TilesY; i++)
            {
                dst.ShareTile(i, one, version);
            }

            dst.Touch();
            return;
        }

        // Sampled where the pixels are and written straight into the target's tiles: no copy of either texture.
        switch (src)
        {
            case Texture t:
                BlitSampled(new TextureTexels(t.Bytes, t.Width, t.Format), src, dst);
                break;
            case RenderTarget rt:
                BlitSampled(new TileTexels(rt), src, dst);
                break;
            case TileSnapshot held:
                BlitSampled(new TileTexels(held), src, dst);
                break;
            default:
                var source = new uint[src.Width * src.Height];
                src.ReadRect(0, 0, src.Width, src.Height, source);
                BlitSampled(new PackedTexels(source, src.Width), src, dst);
                break;
        }
    }

    /// <summary>The one value every pixel of a texture or render target holds, or null when they differ (or it is costly to tell).</summary>
    private static uint? UniformValue(TextureBase src)
    {
        switch (src)
        {
            case RenderTarget rt:
                return rt.TryGetUniformValue(out var c) ? c.Packed : null;
            case Texture t:
                var bytes = t.Bytes.AsSpan(0, t.Width * t.Height * t.BytesPerPixel);
                var uniform = t.BytesPerPixel == 4
                    ? !MemoryMarshal.Cast<byte, uint>(bytes).ContainsAnyExcept(MemoryMarshal.Read<uint>(bytes))
                    : !bytes.ContainsAnyExcept(bytes[0]);
                return uniform ? new TextureTexels(t.Bytes, t.Width, t.Format).At(0, 0) : null;
            default:
                return null;
        }
    }

    private static void BlitSampled<TTexels>(TTexels texels, TextureBase src, RenderTarget dst)
        where TTexels : struct, ITexels
    {
        var sampler = new BilinearSampler<TTexels>(texels, src.Width, src.Height);
        var version = VersionCounter.Next();

        // Optimised at once: a blit runs rarely, and cold code would take several times as long.
        Parallel.For(0, dst.TilesX * dst.TilesY, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (i) =>
        {
            var (x0, y0, w, h) = dst.GetTileRect(i % dst.TilesX, i / dst.TilesX);
            Tile tile;
            if (w == Tile.Size && h == Tile.Size)
            {
                tile = Tile.NewUninitialized();
                dst.PutOwnedTile(i, tile, version);
            }
            else
            {
                tile = dst.WritableTile(i, version);
            }

            var pixels = tile.Pixels;
            for (var y = 0; y < h; y++)
            {
                var v = (y0 + y + 0.5f) / dst.Height;
                for (var x = 0; x < w; x++)
                {
                    pixels[(y * Tile.Size) + x] = sampler.Sample((x0 + x + 0.5f) / dst.Width, v);
                }
            }
        });
        dst.Touch();
    }

    private static void CopyBytes(Texture src, int srcX, int srcY, int width, int height, Texture dst, int dstX, int dstY)
    {
        var bytesPerPixel = src.BytesPerPixel;
        var from = src.RawData;
        var to = dst.RawData;
        for (var row = 0; row < height; row++)
        {
            var source = (((srcY + row) * src.Width) + srcX) * bytesPerPixel;
            var target = (((dstY + row) * dst.Width) + dstX) * bytesPerPixel;
            from.Slice(source, width * bytesPerPixel).CopyTo(to.Slice(target, width * bytesPerPixel));
        }

        dst.Touch();
    }

    private static void CopyPixels(TextureBase src, int srcX, int srcY, int width, int height, TextureBase dst, int dstX, int dstY)
    {
        if (width == 0 || height == 0)
        {
            return;
        }

        if (src is Texture from && dst is Texture to && from.Format == to.Format)
        {
            // Same layout: the bytes row by row, without a packed copy of the whole block in between (a picture's
            // outline is 2000 x 2000, and the packed block alone was 16 MB).
            CopyBytes(from, srcX, srcY, width, height, to, dstX, dstY);
            return;
        }

        if (dst is not RenderTarget and not Texture)
        {
            throw new NotSupportedException($"Cannot copy into {dst.GetType().Name}.");
        }

        // Row by row: a texture-sized block in between would only be garbage a moment later. Within one texture, a block
        // moved up is copied from its top row down, so no row is overwritten before it is read.
        var row = new uint[width];
        var upwards = ReferenceEquals(src, dst) && dstY > srcY;
        for (var i = 0; i < height; i++)
        {
            var y = upwards ? height - 1 - i : i;
            src.ReadRect(srcX, srcY + y, width, 1, row);
            if (dst is RenderTarget rt)
            {
                rt.WriteRect(dstX, dstY + y, width, 1, row);
            }
            else
            {
                ((Texture)dst).WriteRect(dstX, dstY + y, width, 1, row);
            }
        }

        if (dst is Texture tex)
        {
            tex.Touch();
        }
    }
}
