using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Colvia.Engine.Graphics;

/// <summary>
/// The tile table behind a render target: which tile each slot holds, the slot versions, copy-on-write for a
/// writer, sharing tiles between targets, and filling whole tile rows from other pixels. The public face is in
/// RenderTarget.cs; a temporary's reading through its base is in RenderTarget.Views.cs.
/// </summary>
public sealed partial class RenderTarget
{
    /// <summary>The tile in a slot, for reading only.</summary>
    internal Tile TileAt(int tx, int ty) => TileAt((ty * TilesX) + tx);

    internal Tile TileAt(int index)
    {
        EnsureCreated();
        return _tiles![index] ?? BaseTile(index);
    }

    /// <summary>The tile in a slot, cloned first when shared; the slot's version changes. Safe for distinct slots in parallel.</summary>
    internal Tile WritableTile(int index) => WritableTile(index, VersionCounter.Next());

    /// <summary>As <see cref="WritableTile(int)"/>, the slot taking <paramref name="version"/> (one new version serves a whole batch of slots).</summary>
    internal Tile WritableTile(int index, long version)
    {
        EnsureCreated();
        BeforeSlotChanges(index);
        var tile = _tiles![index];
        if (tile is null)
        {
            // A slot read through a base (or blank): the writer gets a copy of its own.
            tile = BaseTile(index).Clone();
            Replace(index, tile);
        }
        else if (tile.Frozen)
        {
            var clone = tile.Clone();
            Replace(index, clone);
            tile = clone;
        }

        // Whoever asked writes pixels of its own: what was known of their alpha no longer holds.
        tile.KnownAlpha = Tile.AlphaUnknown;
        _tileVersions[index] = version;
        return tile;
    }

    /// <summary>Puts a tile into a slot by reference (freezing it when another slot holds it too).</summary>
    internal void ShareTile(int index, Tile tile) => ShareTile(index, tile, VersionCounter.Next());

    /// <summary>As <see cref="ShareTile(int, Tile)"/>, the slot taking <paramref name="version"/>. Safe for distinct slots in parallel.</summary>
    internal void ShareTile(int index, Tile tile, long version)
    {
        EnsureCreated();
        if (ReferenceEquals(TileAt(index), tile))
        {
            return;
        }

        tile.Freeze();
        Replace(index, tile);
        _tileVersions[index] = version;
    }

    /// <summary>Puts a fresh, unshared tile into a slot (a kernel's output), the slot taking <paramref name="version"/>.</summary>
    internal void PutOwnedTile(int index, Tile tile, long version)
    {
        EnsureCreated();
        Replace(index, tile);
        _tileVersions[index] = version;
    }

    private void Replace(int index, Tile tile)
    {
        BeforeSlotChanges(index);
        tile.Hold();
        var old = _tiles![index];
        _tiles[index] = tile;
        old?.Drop();
    }

    /// <summary>Makes every tile of this target the same as <paramref name="source"/>'s (same size required).</summary>
    internal void ShareAllFrom(RenderTarget source)
    {
        if (ShareAllFromExcept(source, default))
        {
            _version = VersionCounter.Next();
        }
    }

    // This and the table walk below run once per pass or part switch: optimised at once, as in RenderTarget.Views.cs.
    /// <summary>
    /// Shares <paramref name="source"/>'s tiles (same size required) everywhere except a block of tiles (in tile
    /// units); true when a slot changed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool ShareAllFromExcept(RenderTarget source, PixelRect skippedTiles)
    {
        if (ReferenceEquals(source, this))
        {
            return false;
        }

        EnsureCreated();
        source.EnsureCreated();
        if (ReferenceEquals(source._base, this))
        {
            return TakeOwnTilesOf(source, skippedTiles);
        }

        if (CanReadThrough)
        {
            return ReadThrough(source, skippedTiles);
        }

        // A view's empty slots read as its base's tiles, so they differ from ours as words but may not as tiles.
        var mine = _tiles!;
        var theirs = source._tiles!;
        var changed = false;
        var version = VersionCounter.Next();
        for (var i = NextDifference(mine, theirs, 0); i < mine.Length; i = NextDifference(mine, theirs, i + 1))
        {
            if (!InBlock(i, skippedTiles) && !ReferenceEquals(mine[i], source.TileAt(i)))
            {
                ShareTile(i, source.TileAt(i), version);
                changed = true;
            }
        }

        return changed;
    }

    /// <summary>
    /// The first slot from <paramref name="start"/> on where the two tile tables hold different tiles (the length when none).
    /// After a stroke segment only a handful of slots differ, so the tables are compared as plain words, many at a time;
    /// a word mismatch is confirmed as references before it counts.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int NextDifference(Tile?[] mine, Tile?[] theirs, int start)
    {
        var a = AsWords(mine);
        var b = AsWords(theirs);
        var i = start;
        while (i < a.Length)
        {
            i += a[i..].CommonPrefixLength(b[i..]);
            if (i >= a.Length || !ReferenceEquals(mine[i], theirs[i]))
            {
                return i;
            }

            // A collection moved both tiles between the two reads: they are the same.
            i++;
        }

        return a.Length;
    }

    // Only ever compared, never written or turned back into references.
    private static ReadOnlySpan<nint> AsWords(Tile?[] tiles) =>
        MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<Tile?, nint>(ref MemoryMarshal.GetArrayDataReference(tiles)), tiles.Length);

    /// <summary>
    /// Writes the block of <paramref name="source"/> whose lower-left corner is (<paramref name="sourceX"/>,
    /// <paramref name="sourceY"/>) and whose size is this target's, tile by tile; a tile whose pixels all hold one
    /// value becomes the shared permanent tile of that value, so a blank picture costs neither memory nor a copy per tile.
    /// </summary>
    internal void WriteAllFrom(TextureBase source, int sourceX = 0, int sourceY = 0)
    {
        if (source is Texture { Format: TextureFormat.Rgba32 } texture)
        {
            // Straight from the texture's rows: a one-value block is spotted before anything is written.
            WriteTileRows(0, TilesY, MemoryMarshal.Cast<byte, uint>(texture.Bytes.AsSpan()), (sourceY * texture.Width) + sourceX, texture.Width);
            return;
        }

        // Other layouts are converted one tile row at a time.
        var band = ArrayPool<uint>.Shared.Rent(Width * TileSize);
        try
        {
            for (var ty = 0; ty < TilesY; ty++)
            {
                var (_, y, _, rows) = GetTileRect(0, ty);
                source.ReadRect(sourceX, sourceY + y, Width, rows, band);
                WriteTileRows(ty, ty + 1, band, -y * Width, Width);
            }
        }
        finally
        {
            ArrayPool<uint>.Shared.Return(band);
        }
    }

    // Target pixel (x, y) is texels[origin + (y x stride) + x]. Each tile's block is checked where it lies and copied
    // only when it holds more than one value, so the source is read while it is hot and a blank stretch writes nothing.
    private void WriteTileRows(int firstRow, int endRow, ReadOnlySpan<uint> texels, int origin, int stride)
    {
        EnsureCreated();
        var version = VersionCounter.Next();
        for (var ty = firstRow; ty < endRow; ty++)
        {
            for (var tx = 0; tx < TilesX; tx++)
            {
                var (x, y, w, h) = GetTileRect(tx, ty);
                var block = texels[(origin + (y * stride) + x)..];
                var index = (ty * TilesX) + tx;
                if (IsUniform(block, stride, w, h) && Tile.Uniform(block[0]) is { } uniform)
                {
                    ShareTile(index, uniform, version);
                    continue;
                }

                var tile = Tile.NewUninitialized();
                if (w < TileSize || h < TileSize)
                {
                    // Storage past the target's edge reads as transparent black, as in a tile written in place.
                    tile.Pixels.AsSpan().Clear();
                }

                for (var row = 0; row < h; row++)
                {
                    block.Slice(row * stride, w).CopyTo(tile.Pixels.AsSpan(row * TileSize, w));
                }

                // Looked at while hot: a reset or a fill of a saved painting then knows which tiles are wholly inside.
                tile.KnownAlpha = Kernels.TileAlpha.Uniform(tile.Pixels, w, h) is { } alpha ? (int)(alpha >> 24) : Tile.AlphaMixed;
                PutOwnedTile(index, tile, version);
            }
        }

        _version = version;
    }

    private static bool IsUniform(ReadOnlySpan<uint> block, int stride, int width, int height)
    {
        var value = block[0];
        for (var row = 0; row < height; row++)
        {
            if (block.Slice(row * stride, width).ContainsAnyExcept(value))
            {
                return false;
            }
        }

        return true;
    }
}
