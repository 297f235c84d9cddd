/*
 * Pins down how a picture is reduced to one ink: TileInk.Of turns a tile's pixel bytes into a
 * shared colour, None or Mixed, and TileInk.Common combines those results for the whole picture.
 */
using Colvia.Desktop.Rendering;

namespace Colvia.Desktop.Tests;

/// <summary>Which pictures may be held on the GPU as their coverage alone (no window needed).</summary>
public sealed class TileInkTests
{
    private const long White = 0xFFFFFF;

    [Theory]
    [InlineData("an unpainted part's edge: white at any coverage, the clear pixels any colour", new uint[] { 0xFFFFFFFF, 0x0AFFFFFF, 0x00000000, 0x00123456 }, White)]
    [InlineData("one faint pixel of another colour", new uint[] { 0xFFFFFFFF, 0x01FFFFFE }, TileInk.Mixed)]
    [InlineData("nothing shows", new uint[] { 0x00000000, 0x00FFFFFF }, TileInk.None)]
    [InlineData("a fill's colour with the part's coverage", new uint[] { 0xFF3B30FF, 0x803B30FF, 0x00000000 }, 0x3B30FF)]
    public void A_tile_has_one_ink_only_when_every_pixel_that_shows_has_it(string tile, uint[] pixels, long expected)
    {
        // BlockCopy counts in bytes, four to a pixel. On a little-endian machine 0x803B30FF
        // becomes FF 30 3B 80, so coverage is the last byte of each pixel.
        var bytes = new byte[pixels.Length * 4];
        Buffer.BlockCopy(pixels, 0, bytes, 0, bytes.Length);
        Assert.True(expected == TileInk.Of(bytes), tile);
    }

    /// <summary>
    /// None tiles do not count against the others, and a picture with nothing but None tiles comes
    /// out White, not None.
    /// </summary>
    [Theory]
    [InlineData(new long[] { TileInk.None, White, White }, White)]
    [InlineData(new long[] { TileInk.None, TileInk.None }, White)]
    [InlineData(new long[] { White, 0x3B30FF }, TileInk.Mixed)]
    [InlineData(new long[] { White, TileInk.Mixed, White }, TileInk.Mixed)]
    public void A_picture_has_one_ink_when_every_tile_that_shows_agrees(long[] tiles, long expected) =>
        Assert.Equal(expected, TileInk.Common(tiles));
}
