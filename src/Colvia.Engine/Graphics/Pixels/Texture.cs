using System.Runtime.InteropServices;

namespace Colvia.Engine.Graphics;

/// <summary>Pixel layout of a CPU texture.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes per pixel: red, green, blue, alpha.</summary>
    Rgba32,

    /// <summary>One byte per pixel, read as the red channel.</summary>
    R8,

    /// <summary>One byte per pixel: coverage, read as white with that alpha (the renderer's tint gives it its colour).</summary>
    Alpha8,
}

/// <summary>A CPU texture: pixels in memory, rows bottom-up. <see cref="Apply"/> publishes changes.</summary>
public sealed partial class Texture : TextureBase
{
    private long _version;

    /// <summary>Creates a transparent black texture.</summary>
    public Texture(int width, int height, TextureFormat format = TextureFormat.Rgba32, bool readable = true)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} x {height}.");
        }

        TextureWidth = width;
        TextureHeight = height;
        Format = format;
        IsReadable = readable;
        _data = new byte[width * height * BytesPerPixel];
        _version = VersionCounter.Next();
    }

    /// <summary>An RGBA texture over <paramref name="rgba"/> (rows bottom-up) without copying it; the array must not change afterwards.</summary>
    public Texture(int width, int height, byte[] rgba)
        : this(width, height, TextureFormat.Rgba32, rgba)
    {
    }

    /// <summary>A texture of <paramref name="format"/> over <paramref name="pixels"/> (rows bottom-up) without copying them; the array must not change afterwards.</summary>
    public Texture(int width, int height, TextureFormat format, byte[] pixels)
    {
        var bytesPerPixel = format == TextureFormat.Rgba32 ? 4 : 1;
        if (width <= 0 || height <= 0 || pixels.Length != width * height * bytesPerPixel)
        {
            throw new ArgumentOutOfRangeException(nameof(pixels), $"{width} x {height} {format} pixels need {width * height * bytesPerPixel} bytes, not {pixels.Length}.");
        }

        TextureWidth = width;
        TextureHeight = height;
        Format = format;
        IsReadable = true;
        _data = pixels;
        _version = VersionCounter.Next();
    }

    /// <inheritdoc />
    public override int Width => TextureWidth;

    /// <inheritdoc />
    public override int Height => TextureHeight;

    /// <inheritdoc />
    public override long Version => _version;

    /// <summary>The pixel layout.</summary>
    public TextureFormat Format { get; }

    /// <summary>True when the CPU may read the pixels (the stamp brushes need it).</summary>
    public bool IsReadable { get; }

    /// <summary>True after <see cref="Compress"/>.</summary>
    public bool IsCompressed { get; private set; }

    /// <summary>Bytes per pixel: 4 for <see cref="TextureFormat.Rgba32"/>, 1 for the one-channel formats.</summary>
    public int BytesPerPixel => Format == TextureFormat.Rgba32 ? 4 : 1;

    /// <summary>The pixel bytes, rows bottom-up; call <see cref="Apply"/> after writing.</summary>
    public Span<byte> RawData => Data;

    /// <summary>The pixel bytes themselves, for readers that must not copy them (the software renderer).</summary>
    internal byte[] Bytes => Data;

    /// <summary>The pixel bytes, rows bottom-up, for an upload that reads them where they are instead of copying them first.</summary>
    public ReadOnlyMemory<byte> PixelMemory => Data;

    private int TextureWidth { get; }

    private int TextureHeight { get; }

    /// <summary>One pixel as a colour; an R8 texture reads as (r, 0, 0, 1), an Alpha8 one as (1, 1, 1, a).</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    /// <inheritdoc />
    public override Color32 GetPixel32(int x, int y)
    {
        var i = Index(x, y);
        var data = Data;
        return Format switch
        {
            TextureFormat.R8 => new Color32(data[i], 0, 0, 255),
            TextureFormat.Alpha8 => new Color32(255, 255, 255, data[i]),
            _ => new Color32(data[i], data[i + 1], data[i + 2], data[i + 3]),
        };
    }

    /// <summary>Sets one pixel (an R8 texture keeps the red channel only, an Alpha8 one the alpha).</summary>
    public void SetPixel(int x, int y, Color color) => SetPixel32(x, y, color.ToColor32());

    /// <summary>Sets one pixel from bytes.</summary>
    public void SetPixel32(int x, int y, Color32 c)
    {
        var i = Index(x, y);
        var data = Data;
        data[i] = Format == TextureFormat.Alpha8 ? c.A : c.R;
        if (Format == TextureFormat.Rgba32)
        {
            data[i + 1] = c.G;
            data[i + 2] = c.B;
            data[i + 3] = c.A;
        }
    }

    /// <summary>All pixels, rows bottom-up.</summary>
    public Color32[] GetPixels32()
    {
        var result = new Color32[Width * Height];
        var data = Data;
        if (Format == TextureFormat.Rgba32)
        {
            data.AsSpan().CopyTo(MemoryMarshal.AsBytes(result.AsSpan()));
        }
        else
        {
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = Color32.FromPacked(Unpack(data[i]));
            }
        }

        return result;
    }

    /// <summary>Replaces all pixels, rows bottom-up.</summary>
    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != Width * Height)
        {
            throw new ArgumentException($"Expected {Width * Height} pixels, got {pixels.Length}.", nameof(pixels));
        }

        var data = Data;
        if (Format == TextureFormat.Rgba32)
        {
            MemoryMarshal.AsBytes(pixels.AsSpan()).CopyTo(data);
        }
        else
        {
            for (var i = 0; i < pixels.Length; i++)
            {
                data[i] = Pack(pixels[i].Packed);
            }
        }
    }

    /// <summary>Publishes the pixels written since the last call (bumps <see cref="TextureBase.Version"/>).</summary>
    public void Apply() => _version = VersionCounter.Next();

    /// <summary>Reads a rectangle of a render target into this texture at (destX, destY); call <see cref="Apply"/> to publish.</summary>
    public void ReadPixels(RenderTarget source, Rect sourceRect, int destX, int destY)
    {
        var sx = (int)sourceRect.X;
        var sy = (int)sourceRect.Y;
        var w = Math.Min((int)sourceRect.Width, Math.Min(source.Width - sx, Width - destX));
        var h = Math.Min((int)sourceRect.Height, Math.Min(source.Height - sy, Height - destY));
        if (w <= 0 || h <= 0 || sx < 0 || sy < 0 || destX < 0 || destY < 0)
        {
            return;
        }

        if (Format == TextureFormat.Rgba32)
        {
            // Straight into this texture's rows: a thumbnail reads megabytes here.
            for (var row = 0; row < h; row++)
            {
                source.ReadRect(sx, sy + row, w, 1, MemoryMarshal.Cast<byte, uint>(Data.AsSpan(Index(destX, destY + row), w * 4)));
            }

            return;
        }

        var buffer = new uint[w * h];
        source.ReadRect(sx, sy, w, h, buffer);
        WriteRect(destX, destY, w, h, buffer);
    }

    /// <summary>Stands in for GPU block compression: marks the texture compressed; the pixels stay as they are.</summary>
    public void Compress() => IsCompressed = true;

    /// <inheritdoc />
    internal override void ReadRect(int x, int y, int width, int height, Span<uint> destination)
    {
        var data = Data;
        for (var row = 0; row < height; row++)
        {
            var dst = destination.Slice(row * width, width);
            var start = Index(x, y + row);
            if (Format == TextureFormat.Rgba32)
            {
                MemoryMarshal.Cast<byte, uint>(data.AsSpan(start, width * 4)).CopyTo(dst);
            }
            else
            {
                for (var i = 0; i < width; i++)
                {
                    dst[i] = Unpack(data[start + i]);
                }
            }
        }
    }

    /// <summary>Writes a rectangle of packed pixels (no version bump: callers decide).</summary>
    internal void WriteRect(int x, int y, int width, int height, ReadOnlySpan<uint> source)
    {
        var data = Data;
        for (var row = 0; row < height; row++)
        {
            var src = source.Slice(row * width, width);
            var start = Index(x, y + row);
            if (Format == TextureFormat.Rgba32)
            {
                src.CopyTo(MemoryMarshal.Cast<byte, uint>(data.AsSpan(start, width * 4)));
            }
            else
            {
                for (var i = 0; i < width; i++)
                {
                    data[start + i] = Pack(src[i]);
                }
            }
        }
    }

    internal void Touch() => _version = VersionCounter.Next();

    // A one-channel pixel as a packed colour, and back.
    private uint Unpack(byte value) => Format == TextureFormat.Alpha8 ? 0x00FFFFFFu | ((uint)value << 24) : value | 0xFF000000u;

    private byte Pack(uint packed) => (byte)(Format == TextureFormat.Alpha8 ? packed >> 24 : packed);

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside {Width} x {Height}.");
        }

        return ((y * Width) + x) * BytesPerPixel;
    }
}
