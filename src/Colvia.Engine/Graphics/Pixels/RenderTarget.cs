using System.Runtime.InteropServices;

namespace Colvia.Engine.Graphics;

/// <summary>
/// A "GPU" render target: RGBA8 pixels kept in 64 x 64 copy-on-write tiles. Copying a target into another
/// of the same size shares the tiles; a tile is cloned only when one of its holders writes it. Each tile
/// slot has a version so the window uploads only the tiles that changed. Rows are bottom-up. A temporary
/// copied from another target reads through it instead of holding each tile (see RenderTarget.Views.cs); the
/// slots themselves, copy-on-write and sharing are in RenderTarget.TileTable.cs.
/// </summary>
public sealed partial class RenderTarget : TextureBase
{
    /// <summary>Side of a storage tile in pixels.</summary>
    public const int TileSize = Tile.Size;

    // A slot left empty reads the base's tile, or transparent black without a base (only in a temporary: see RenderTarget.Views.cs).
    private Tile?[]? _tiles;
    private readonly long[] _tileVersions;
    private long _version;
    private RenderTargetDescriptor _descriptor;

    /// <summary>Describes a target (not yet created).</summary>
    public RenderTarget(RenderTargetDescriptor descriptor)
    {
        if (descriptor.Width <= 0 || descriptor.Height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(descriptor), $"A render target needs a positive size, not {descriptor.Width} x {descriptor.Height}.");
        }

        _descriptor = descriptor;
        TilesX = (descriptor.Width + TileSize - 1) / TileSize;
        TilesY = (descriptor.Height + TileSize - 1) / TileSize;
        _tileVersions = new long[TilesX * TilesY];
        _version = VersionCounter.Next();
    }

    /// <summary>Describes a target of the given size (not yet created).</summary>
    public RenderTarget(int width, int height, int depthBits, GraphicsFormat format = GraphicsFormat.Rgba8UNorm)
        : this(new RenderTargetDescriptor(width, height, format, depthBits, false))
    {
    }

    /// <inheritdoc />
    public override int Width => _descriptor.Width;

    /// <inheritdoc />
    public override int Height => _descriptor.Height;

    /// <inheritdoc />
    public override long Version => _version;

    /// <summary>Size, format, depth bits and random-write flag.</summary>
    public RenderTargetDescriptor Descriptor => _descriptor;

    /// <summary>The pixel format.</summary>
    public GraphicsFormat Format => _descriptor.Format;

    /// <summary>The depth buffer bits (recorded only).</summary>
    public int DepthBits => _descriptor.DepthBits;

    /// <summary>Whether kernels may write the target.</summary>
    public bool EnableRandomWrite
    {
        get => _descriptor.EnableRandomWrite;
        set => _descriptor = _descriptor with { EnableRandomWrite = value };
    }

    /// <summary>True between <see cref="Create"/> (or first use) and <see cref="Release"/>.</summary>
    public bool IsCreated => _tiles is not null;

    /// <summary>Number of tile columns.</summary>
    public int TilesX { get; }

    /// <summary>Number of tile rows.</summary>
    public int TilesY { get; }

    /// <summary>A temporary target from the current world's pool.</summary>
    public static RenderTarget GetTemporary(RenderTargetDescriptor descriptor) => RenderTargetPool.Current.Acquire(descriptor);

    /// <summary>Gives a temporary target back to the current world's pool.</summary>
    public static void ReleaseTemporary(RenderTarget? target) => RenderTargetPool.Current.Release(target);

    /// <summary>Allocates the pixels (transparent black); does nothing when already created.</summary>
    public void Create()
    {
        if (Volatile.Read(ref _tiles) is not null)
        {
            return;
        }

        // A fresh target's first use may be a parallel write of its tiles (a blit, a kernel): every thread must find
        // the one table, or what a thread wrote into a table another then replaced would read as transparent black.
        lock (_tileVersions)
        {
            if (_tiles is not null)
            {
                return;
            }

            var tiles = new Tile?[TilesX * TilesY];
            Array.Fill(tiles, Tile.Zero);
            var v = VersionCounter.Next();
            Array.Fill(_tileVersions, v);
            _version = v;
            Volatile.Write(ref _tiles, tiles);
        }
    }

    /// <summary>Frees the pixels; the next use creates the target again, transparent black.</summary>
    public void Release()
    {
        if (_tiles is null)
        {
            return;
        }

        Forget();
        _tiles = null;
    }

    /// <summary>The pixel rectangle of a tile: a tile on the right or top edge may be smaller than <see cref="TileSize"/>.</summary>
    public (int X, int Y, int Width, int Height) GetTileRect(int tx, int ty)
    {
        CheckTile(tx, ty);
        var x = tx * TileSize;
        var y = ty * TileSize;
        return (x, y, Math.Min(TileSize, Width - x), Math.Min(TileSize, Height - y));
    }

    /// <summary>True, with the value, when every pixel holds one value (every slot shares one permanent tile, as an unpainted backdrop does).</summary>
    public bool TryGetUniformValue(out Color32 value)
    {
        value = default;
        if (_tiles is null || !TileAt(0).IsPermanent)
        {
            return false;
        }

        var first = TileAt(0);
        for (var i = 1; i < _tiles.Length; i++)
        {
            if (!ReferenceEquals(TileAt(i), first))
            {
                return false;
            }
        }

        value = Color32.FromPacked(first.UniformValue);
        return true;
    }

    /// <summary>The version of one tile; it changes whenever that tile's pixels change.</summary>
    public long GetTileVersion(int tx, int ty)
    {
        CheckTile(tx, ty);
        EnsureCreated();
        var index = (ty * TilesX) + tx;
        return _tiles![index] is null && _base is not null ? _base._tileVersions[index] : _tileVersions[index];
    }

    /// <summary>
    /// Copies one tile's real pixels (see <see cref="GetTileRect"/>: w x h, rows bottom-up, w x 4 bytes per row)
    /// into <paramref name="rgba"/>, which needs at least w x h x 4 bytes.
    /// </summary>
    public void ReadTile(int tx, int ty, Span<byte> rgba)
    {
        var (_, _, w, h) = GetTileRect(tx, ty);
        var pixels = TileAt(tx, ty).Pixels;
        var dst = MemoryMarshal.Cast<byte, uint>(rgba[..(w * h * 4)]);
        for (var row = 0; row < h; row++)
        {
            pixels.AsSpan(row * TileSize, w).CopyTo(dst.Slice(row * w, w));
        }
    }

    /// <summary>Copies all pixels (rows bottom-up, 4 bytes each) into <paramref name="rgba"/>.</summary>
    public void ReadPixels(Span<byte> rgba) => ReadRect(0, 0, Width, Height, MemoryMarshal.Cast<byte, uint>(rgba[..(Width * Height * 4)]));

    /// <summary>Replaces all pixels (rows bottom-up, 4 bytes each).</summary>
    public void WritePixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < Width * Height * 4)
        {
            throw new ArgumentException($"Expected {Width * Height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        }

        WriteRect(0, 0, Width, Height, MemoryMarshal.Cast<byte, uint>(rgba[..(Width * Height * 4)]));
    }

    /// <summary>One pixel as a colour.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    /// <inheritdoc />
    public override Color32 GetPixel32(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside {Width} x {Height}.");
        }

        return Color32.FromPacked(TileAt(x / TileSize, y / TileSize).Pixels[((y % TileSize) * TileSize) + (x % TileSize)]);
    }

    /// <inheritdoc />
    internal override void ReadRect(int x, int y, int width, int height, Span<uint> destination)
    {
        foreach (var r in new TileRuns(this, x, y, width, height))
        {
            TileAt(r.Tile).Pixels.AsSpan(r.TileOffset, r.Length).CopyTo(destination.Slice(r.RectOffset, r.Length));
        }
    }

    /// <summary>Writes a rectangle of packed pixels, cloning shared tiles first.</summary>
    internal void WriteRect(int x, int y, int width, int height, ReadOnlySpan<uint> source)
    {
        var lastTile = -1;
        Tile? writable = null;
        foreach (var r in new TileRuns(this, x, y, width, height))
        {
            if (r.Tile != lastTile)
            {
                writable = WritableTile(r.Tile);
                lastTile = r.Tile;
            }

            source.Slice(r.RectOffset, r.Length).CopyTo(writable!.Pixels.AsSpan(r.TileOffset, r.Length));
        }

        _version = VersionCounter.Next();
    }

    /// <summary>
    /// Replaces the pixels of tile row <paramref name="tileRow"/> (target rows from tileRow x <see cref="TileSize"/>,
    /// as many as the row is high: see <see cref="GetTileRect"/>) with <paramref name="rgba"/>: those rows, bottom-up,
    /// <see cref="TextureBase.Width"/> x 4 bytes each. A tile whose pixels all hold one value becomes the shared
    /// permanent tile of that value. A decoder can so fill a target band by band without a whole picture in between.
    /// </summary>
    public void WriteTileRow(int tileRow, ReadOnlySpan<byte> rgba)
    {
        var (_, y, _, rows) = GetTileRect(0, tileRow);
        if (rgba.Length < Width * rows * 4)
        {
            throw new ArgumentException($"Tile row {tileRow} needs {Width * rows * 4} bytes, got {rgba.Length}.", nameof(rgba));
        }

        WriteTileRows(tileRow, tileRow + 1, MemoryMarshal.Cast<byte, uint>(rgba), -y * Width, Width);
    }

    /// <summary>Puts one shared permanent tile in place of each tile whose pixels all hold one value (a blank picture then takes almost no memory).</summary>
    public void ShareUniformTiles()
    {
        EnsureCreated();
        var version = VersionCounter.Next();
        for (var i = 0; i < _tiles!.Length; i++)
        {
            var (_, _, w, h) = GetTileRect(i % TilesX, i / TilesX);
            // An empty slot of a view reads its base's tile, which is the base's to share.
            if (_tiles[i] is { IsPermanent: false } tile && tile.IsUniform(w, h, out var value) && Tile.Uniform(value) is { } uniform)
            {
                ShareTile(i, uniform, version);
            }
        }
    }

    /// <summary>Marks the whole target changed (after a kernel wrote some of its tiles).</summary>
    internal void Touch() => _version = VersionCounter.Next();

    /// <inheritdoc />
    protected override void FreePixels() => Release();

    private void EnsureCreated()
    {
        if (_tiles is null)
        {
            Create();
        }
    }

    private void CheckTile(int tx, int ty)
    {
        if ((uint)tx >= (uint)TilesX || (uint)ty >= (uint)TilesY)
        {
            throw new ArgumentOutOfRangeException(nameof(tx), $"Tile ({tx}, {ty}) lies outside {TilesX} x {TilesY}.");
        }
    }
}
