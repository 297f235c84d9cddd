using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Colvia.Engine.Graphics;

/// <summary>
/// The tiles one change replaced in a target: for each slot, the tile before and the tile after. An older change
/// may be packed (<see cref="Pack"/>): its own tiles are kept deflated, a painted tile's 16 kB some hundreds of bytes,
/// and come back, pixel for pixel, the next time the change is applied.
/// </summary>
public sealed class TileChange : IDisposable
{
    private readonly long _unpackedBytes;
    private Tile[] _before;
    private Tile[] _after;
    private Packed? _packed;
    private bool _disposed;

    internal TileChange(int[] slots, Tile[] before, Tile[] after)
    {
        Slots = slots;
        _before = before;
        _after = after;
        _unpackedBytes = (long)before.Distinct(ReferenceEqualityComparer.Instance).Count() * Tile.PixelCount * 4;
    }

    /// <summary>Number of tiles the change replaced.</summary>
    public int TileCount => Slots.Length;

    /// <summary>
    /// Bytes of pixels the change keeps alive on its own side: one tile per distinct earlier tile (a fill puts one
    /// tile into every wholly covered slot, and the change after it holds that tile once); once packed, the bytes it keeps.
    /// </summary>
    public long Bytes => _packed?.Bytes ?? _unpackedBytes;

    /// <summary>True while the change's tiles are kept deflated.</summary>
    public bool IsPacked => _packed is not null;

    internal int[] Slots { get; }

    internal Tile[] Before => Unpacked()._before;

    internal Tile[] After => Unpacked()._after;

    /// <summary>Keeps the change's tiles deflated until it is next applied (one-value tiles, free to share, stay as they are).</summary>
    public void Pack()
    {
        if (_packed is not null || _disposed)
        {
            return;
        }

        var blobs = new Dictionary<Tile, byte[]>(ReferenceEqualityComparer.Instance);
        _packed = new Packed(PackSide(_before, blobs), PackSide(_after, blobs), blobs.Values.Sum(b => (long)b.Length));
        Drop(_before);
        Drop(_after);
        _before = _after = [];
    }

    /// <summary>Lets go of the change's tiles.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Drop(_before);
        Drop(_after);
        _packed = null;
    }

    private static void Drop(Tile[] tiles)
    {
        foreach (var tile in tiles)
        {
            tile.Drop();
        }
    }

    // Each distinct tile deflated once: the slots a fill covered share one tile, and share it again when unpacked.
    private static object[] PackSide(Tile[] tiles, Dictionary<Tile, byte[]> blobs)
    {
        var side = new object[tiles.Length];
        for (var k = 0; k < tiles.Length; k++)
        {
            var tile = tiles[k];
            if (tile.IsPermanent)
            {
                side[k] = tile;
                continue;
            }

            if (!blobs.TryGetValue(tile, out var blob))
            {
                var packed = new MemoryStream();
                using (var zip = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                {
                    zip.Write(MemoryMarshal.AsBytes(tile.Pixels.AsSpan()));
                }

                blobs[tile] = blob = packed.ToArray();
            }

            side[k] = blob;
        }

        return side;
    }

    private TileChange Unpacked()
    {
        if (_packed is not { } packed)
        {
            return this;
        }

        var tiles = new Dictionary<byte[], Tile>(ReferenceEqualityComparer.Instance);
        _before = UnpackSide(packed.Before, tiles);
        _after = UnpackSide(packed.After, tiles);
        _packed = null;
        return this;
    }

    // The change holds each of its slots' tiles once per slot, as it did before it was packed.
    private static Tile[] UnpackSide(object[] side, Dictionary<byte[], Tile> tiles)
    {
        var result = new Tile[side.Length];
        for (var k = 0; k < side.Length; k++)
        {
            if (side[k] is Tile permanent)
            {
                result[k] = permanent;
                continue;
            }

            var blob = (byte[])side[k];
            if (!tiles.TryGetValue(blob, out var tile))
            {
                tile = Tile.NewUninitialized();
                using (var zip = new ZLibStream(new MemoryStream(blob), CompressionMode.Decompress))
                {
                    zip.ReadExactly(MemoryMarshal.AsBytes(tile.Pixels.AsSpan()));
                }

                tile.Freeze();
                tiles[blob] = tile;
            }

            tile.Hold();
            result[k] = tile;
        }

        return result;
    }

    private sealed record Packed(object[] Before, object[] After, long Bytes);
}
