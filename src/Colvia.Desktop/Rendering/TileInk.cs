using System.Runtime.InteropServices;

namespace Colvia.Desktop.Rendering;

/// <summary>
/// Whether the pixels of a tile that show (alpha above zero) are all one colour: an unpainted part is white with
/// its own coverage, a filled one the fill's colour with it. Such a picture needs only its coverage on the GPU.
/// </summary>
internal static class TileInk
{
    /// <summary>No pixel of the tile shows.</summary>
    public const long None = -1;

    /// <summary>The pixels that show have more than one colour.</summary>
    public const long Mixed = -2;

    /// <summary>The one colour (0xBBGGRR) of the pixels that show, <see cref="None"/> or <see cref="Mixed"/>.</summary>
    public static long Of(ReadOnlySpan<byte> rgba)
    {
        var ink = None;
        foreach (var p in MemoryMarshal.Cast<byte, uint>(rgba))
        {
            if (p >> 24 == 0)
            {
                continue;
            }

            var colour = p & 0x00FFFFFFu;
            if (ink == None)
            {
                ink = colour;
            }
            else if (ink != colour)
            {
                return Mixed;
            }
        }

        return ink;
    }

    /// <summary>The colour every tile that shows agrees on (white when none shows), or <see cref="Mixed"/>.</summary>
    public static long Common(ReadOnlySpan<long> tiles)
    {
        var ink = None;
        foreach (var tile in tiles)
        {
            if (tile == None)
            {
                continue;
            }

            if (tile == Mixed || (ink != None && ink != tile))
            {
                return Mixed;
            }

            ink = tile;
        }

        return ink == None ? 0x00FFFFFF : ink;
    }
}
