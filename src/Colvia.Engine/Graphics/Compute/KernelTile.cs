namespace Colvia.Engine.Graphics;

/// <summary>
/// One tile of "Result" handed to a kernel body: packed pixels (<see cref="Color32.Packed"/>) with a row stride of
/// <see cref="RenderTarget.TileSize"/>, and the same tile of "Source". Only pixels inside <see cref="Area"/> may be
/// written; with a <see cref="KernelBasis.Result"/> kernel they start as "Result" held them, with a
/// <see cref="KernelBasis.Source"/> kernel they are undefined until the body writes them.
/// </summary>
public readonly ref struct KernelTile
{
    internal KernelTile(int originX, int originY, PixelRect area, Span<uint> pixels, ReadOnlySpan<uint> source)
    {
        OriginX = originX;
        OriginY = originY;
        Area = area;
        Pixels = pixels;
        Source = source;
    }

    /// <summary>Side and row stride of a tile.</summary>
    public const int Stride = RenderTarget.TileSize;

    /// <summary>Target x of the tile's first column.</summary>
    public int OriginX { get; }

    /// <summary>Target y of the tile's first row.</summary>
    public int OriginY { get; }

    /// <summary>The target pixels of this tile the body may write (the reach clipped to the tile and the threads).</summary>
    public PixelRect Area { get; }

    /// <summary>The tile's "Result" pixels, index (y − OriginY) × Stride + (x − OriginX).</summary>
    public Span<uint> Pixels { get; }

    /// <summary>The same tile of "Source" (same indexing); empty when no source was set.</summary>
    public ReadOnlySpan<uint> Source { get; }
}
