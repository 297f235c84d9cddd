namespace Colvia.Engine.Graphics;

/// <summary>Pixels that can be drawn and copied: CPU textures and render targets.</summary>
public abstract class TextureBase : EngineObject
{
    /// <summary>Width in pixels.</summary>
    public abstract int Width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int Height { get; }

    /// <summary>Changes whenever the pixels change; the host re-uploads when it differs from what it uploaded.</summary>
    public abstract long Version { get; }

    /// <summary>One pixel, (0, 0) being the lower-left corner.</summary>
    public abstract Color32 GetPixel32(int x, int y);

    /// <summary>Reads a rectangle of pixels packed as <see cref="Color32.Packed"/>, rows bottom-up, <paramref name="width"/> per row.</summary>
    internal abstract void ReadRect(int x, int y, int width, int height, Span<uint> destination);

    /// <summary>Copies all pixels (4 bytes each) with the top row first, as image files keep them, into <paramref name="rgba"/>.</summary>
    public void ReadPixelsTopDown(Span<byte> rgba)
    {
        var rows = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba[..(Width * Height * 4)]);
        for (var y = 0; y < Height; y++)
        {
            ReadRect(0, y, Width, 1, rows.Slice((Height - 1 - y) * Width, Width));
        }
    }

    /// <summary>Raised once when the texture is destroyed, on the thread that destroyed it (the host frees its GPU copy).</summary>
    public event Action<TextureBase>? Destroyed;

    /// <inheritdoc />
    protected sealed override void OnDestroyRequested()
    {
        FreePixels();
        MarkDestroyed();
        Destroyed?.Invoke(this);
        Destroyed = null;
    }

    /// <summary>Gives the pixels back as the texture is destroyed; nothing for one that keeps no memory of its own.</summary>
    protected virtual void FreePixels()
    {
    }
}
