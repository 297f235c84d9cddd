using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Colvia.Engine.Graphics;

/// <summary>Reads one packed pixel (<see cref="Color32.Packed"/>) at integer coordinates inside the texture.</summary>
internal interface ITexels
{
    uint At(int x, int y);
}

/// <summary>Pixels in a plain packed array, rows bottom-up.</summary>
internal readonly struct PackedTexels(uint[] pixels, int width) : ITexels
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint At(int x, int y) => pixels[(y * width) + x];
}

/// <summary>A CPU texture's own bytes, read in place (RGBA, R8 read as opaque red, Alpha8 as white with that alpha).</summary>
internal readonly struct TextureTexels(byte[] data, int width, TextureFormat format) : ITexels
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint At(int x, int y)
    {
        var i = (y * width) + x;
        return format switch
        {
            TextureFormat.R8 => data[i] | 0xFF000000u,
            TextureFormat.Alpha8 => 0x00FFFFFFu | ((uint)data[i] << 24),
            _ => MemoryMarshal.Read<uint>(data.AsSpan(i * 4, 4)),
        };
    }
}

/// <summary>
/// A render target's tiles, read in place. The tile arrays are gathered once; they stay valid while nothing
/// writes the target (a draw reads them and returns before anyone can).
/// </summary>
internal readonly struct TileTexels : ITexels
{
    private readonly uint[][] _tiles;
    private readonly int _tilesX;

    public TileTexels(RenderTarget target)
    {
        _tilesX = target.TilesX;
        _tiles = new uint[target.TilesX * target.TilesY][];
        for (var i = 0; i < _tiles.Length; i++)
        {
            _tiles[i] = target.TileAt(i).Pixels;
        }
    }

    public TileTexels(TileSnapshot snapshot)
    {
        _tilesX = snapshot.TilesX;
        _tiles = new uint[snapshot.TileCount][];
        for (var i = 0; i < _tiles.Length; i++)
        {
            _tiles[i] = snapshot.TileAt(i).Pixels;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint At(int x, int y)
    {
        uint ux = (uint)x, uy = (uint)y;
        return _tiles[(int)((uy / Tile.Size * (uint)_tilesX) + (ux / Tile.Size))][(int)((uy % Tile.Size * Tile.Size) + (ux % Tile.Size))];
    }
}
