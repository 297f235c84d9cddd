using System.Runtime.InteropServices;

namespace Colvia.Engine.Graphics;

/// <summary>
/// A render target's pixels as they stood when taken, held by sharing its tiles (no pixels copied), so that it can
/// be read on any thread while the target goes on being painted, reset or released. The held tiles are frozen:
/// writers clone them first, and none goes back to the free list before the last reader lets go (<see cref="Release"/>).
/// </summary>
public sealed class TileSnapshot : TextureBase
{
    private readonly Tile[] _tiles;
    private readonly int _width;
    private readonly int _height;
    private readonly long _version;
    private int _readers = 1;

    /// <summary>Holds <paramref name="target"/>'s tiles as they are now, for one reader; more come with <see cref="AddReader"/>.</summary>
    public TileSnapshot(RenderTarget target)
    {
        _width = target.Width;
        _height = target.Height;
        _version = target.Version;
        TilesX = target.TilesX;
        _tiles = new Tile[target.TilesX * target.TilesY];
        for (var i = 0; i < _tiles.Length; i++)
        {
            var tile = target.TileAt(i);
            tile.Freeze();
            tile.Hold();
            _tiles[i] = tile;
        }

        Name = "snapshot of " + target.Name;
    }

    /// <inheritdoc />
    public override int Width => _width;

    /// <inheritdoc />
    public override int Height => _height;

    /// <inheritdoc />
    public override long Version => _version;

    /// <summary>Tiles per row.</summary>
    internal int TilesX { get; }

    /// <summary>How many tiles are held.</summary>
    internal int TileCount => _tiles.Length;

    /// <summary>True once every reader has let go: the tiles are no longer held and must not be read.</summary>
    public bool IsReleased => Volatile.Read(ref _readers) <= 0;

    /// <summary>One more reader, who calls <see cref="Release"/> in turn.</summary>
    public void AddReader()
    {
        if (Interlocked.Increment(ref _readers) <= 1)
        {
            throw new ObjectDisposedException(Name, "The snapshot was already released.");
        }
    }

    /// <summary>
    /// A reader lets go; the last one lets go of the tiles (any thread). A tile no target holds any more is left to the
    /// collector rather than recycled: a save often lands after its picture closed, when recycled tiles would only stay behind.
    /// </summary>
    public void Release()
    {
        if (Interlocked.Decrement(ref _readers) != 0)
        {
            return;
        }

        foreach (var tile in _tiles)
        {
            tile.Drop(recycle: false);
        }
    }

    /// <summary>Copies all pixels (rows bottom-up, 4 bytes each) into <paramref name="rgba"/>; any thread, while held.</summary>
    public void ReadPixels(Span<byte> rgba) => ReadRect(0, 0, _width, _height, MemoryMarshal.Cast<byte, uint>(rgba[..(_width * _height * 4)]));

    /// <summary>The held tile in a slot.</summary>
    internal Tile TileAt(int index)
    {
        ObjectDisposedException.ThrowIf(IsReleased, this);
        return _tiles[index];
    }

    /// <inheritdoc />
    public override Color32 GetPixel32(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside {_width} x {_height}.");
        }

        return Color32.FromPacked(TileAt(((y / Tile.Size) * TilesX) + (x / Tile.Size)).Pixels[((y % Tile.Size) * Tile.Size) + (x % Tile.Size)]);
    }

    /// <inheritdoc />
    internal override void ReadRect(int x, int y, int width, int height, Span<uint> destination)
    {
        ObjectDisposedException.ThrowIf(IsReleased, this);
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > _width || y + height > _height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Rectangle ({x}, {y}, {width}, {height}) lies outside {_width} x {_height}.");
        }

        for (var row = 0; row < height; row++)
        {
            var py = y + row;
            var rowStart = (py % Tile.Size) * Tile.Size;
            var tileRow = (py / Tile.Size) * TilesX;
            var done = 0;
            while (done < width)
            {
                var px = x + done;
                var inTile = px % Tile.Size;
                var run = Math.Min(Tile.Size - inTile, width - done);
                _tiles[tileRow + (px / Tile.Size)].Pixels.AsSpan(rowStart + inTile, run).CopyTo(destination.Slice((row * width) + done, run));
                done += run;
            }
        }
    }
}
