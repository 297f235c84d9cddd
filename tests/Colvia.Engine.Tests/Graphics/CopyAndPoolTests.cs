/*
 * Checks pixel copies between textures and render targets, scaled blits, the render target pool
 * and one-channel textures. The copy and blit tests fill a source with known pixels, run one or
 * two calls of the Graphics class, then compare the result pixel by pixel with values worked out
 * on a flat array. Targets are stored in tiles of 64 x 64, so sizes such as 67, 150 or 300 are
 * there to leave partial tiles at the right and top edges. Some tests also look at the tiles
 * themselves, to see that areas of one value use a shared tile. The pool tests read counters on
 * RenderTargetPool.Current and need them to start at zero.
 */
using System.Runtime.InteropServices;
using Colvia.Engine.Graphics;
using Colvia.Testing;
using static Colvia.Engine.Tests.Graphics.PaintKernelDifferentialTests;
using G = Colvia.Engine.Graphics.Graphics;

namespace Colvia.Engine.Tests.Graphics;

public sealed class CopyAndPoolTests : WorldTest
{
    /// <summary>
    /// A width of 67 needs a second tile column with 3 real pixels in it, so the round trip crosses
    /// a tile border and a partial tile. The version must differ afterwards, since that is how a
    /// change to the texture's content shows.
    /// </summary>
    [Fact]
    public void Texture_to_target_to_texture_keeps_every_pixel()
    {
        var tex = new Texture(67, 5);
        var pixels = RandomPixels(new Random(3), 67 * 5).Select(Color32.FromPacked).ToArray();
        tex.SetPixels32(pixels);
        var rt = new RenderTarget(67, 5, 24);
        var back = new Texture(67, 5);
        var version = back.Version;

        G.Copy(tex, rt);
        G.Copy(rt, back);

        Assert.Equal(pixels, back.GetPixels32());
        Assert.NotEqual(version, back.Version);
    }

    [Fact]
    public void A_rectangle_copy_moves_only_that_rectangle_and_read_back_lands_at_the_offset()
    {
        var src = new RenderTarget(100, 80, 24);
        var pixels = RandomPixels(new Random(4), 100 * 80);
        Write(src, pixels);
        var dst = new Texture(30, 20);

        // The arguments are the source's x, y, width and height, then the destination's x and y: a
        // 10 x 5 block from (60, 50) lands at (3, 2).
        G.Copy(src, 60, 50, 10, 5, dst, 3, 2);

        Assert.Equal(Color32.FromPacked(pixels[(50 * 100) + 60]), dst.GetPixel32(3, 2));
        // Last pixel of the block: source (60 + 9, 50 + 4) = (69, 54) goes to (3 + 9, 2 + 4) =
        // (12, 6). Column 13 is the first one outside and must keep its initial zero.
        Assert.Equal(Color32.FromPacked(pixels[(54 * 100) + 69]), dst.GetPixel32(12, 6));
        Assert.Equal(default, dst.GetPixel32(13, 6));
        // 95 + 10 = 105 runs past the width of 100, and such a copy must throw rather than be cut
        // to fit.
        Assert.Throws<ArgumentOutOfRangeException>(() => G.Copy(src, 95, 0, 10, 5, dst, 0, 0));

        var read = new Texture(4, 4);
        // The 2 x 2 block at (10, 20) is read to offset (1, 1), so its far corner (11, 21) arrives
        // at (2, 2).
        read.ReadPixels(src, new Rect(10, 20, 2, 2), 1, 1);
        Assert.Equal(Color32.FromPacked(pixels[(21 * 100) + 11]), read.GetPixel32(2, 2));
    }

    /// <summary>
    /// The source is filled through RawData with random bytes, so the comparison is on stored bytes
    /// and does not depend on how a format turns them into colours.
    /// </summary>
    [Theory]
    [InlineData(TextureFormat.Rgba32)]
    [InlineData(TextureFormat.Alpha8)]
    [InlineData(TextureFormat.R8)]
    public void A_rectangle_copied_between_textures_of_one_format_lands_at_the_offset_and_nothing_else_moves(TextureFormat format)
    {
        var src = new Texture(41, 23, format);
        var bytes = new byte[src.RawData.Length];
        new Random(6).NextBytes(bytes);
        bytes.CopyTo(src.RawData);
        var dst = new Texture(19, 11, format);
        var version = dst.Version;

        G.Copy(src, 20, 9, 12, 7, dst, 5, 3);

        var n = src.BytesPerPixel;
        for (var y = 0; y < dst.Height; y++)
        {
            for (var x = 0; x < dst.Width; x++)
            {
                // The 12 x 7 block placed at (5, 3) covers columns 5 to 16 and rows 3 to 9.
                var inside = x >= 5 && x < 17 && y >= 3 && y < 10;
                // Going back from destination to source adds 20 - 5 = 15 to the column and 9 - 3 =
                // 6 to the row. Outside the block the new texture must still hold zeros.
                var want = inside ? src.RawData.Slice((((y + 6) * src.Width) + x + 15) * n, n).ToArray() : new byte[n];
                Assert.Equal(want, dst.RawData.Slice(((y * dst.Width) + x) * n, n).ToArray());
            }
        }

        Assert.NotEqual(version, dst.Version);
    }

    [Theory]
    [InlineData("block of a texture")]
    [InlineData("red-channel texture")]
    [InlineData("rows of each tile row")]
    public void A_picture_written_straight_into_tiles_reads_back_exactly_its_one_value_tiles_shared(string from)
    {
        // 300 x 200 (edge tiles 44 wide, 8 high) taken at (17, 29) out of a larger picture of random pixels: a blank
        // stretch, a stretch of many values, and an edge column of one value in its real pixels only.
        const int w = 300, h = 200, sx = 17, sy = 29, pw = 333, ph = 250;
        var red = from == "red-channel texture";
        var random = new Random(5);
        var picture = new uint[pw * ph];
        for (var i = 0; i < picture.Length; i++)
        {
            // Coordinates are relative to the block's corner, so they are negative to the left of
            // it and below it. Pixels outside the block get random values, which makes a copy from
            // a wrong offset show up.
            var (x, y) = ((i % pw) - sx, (i / pw) - sy);
            // For the red-channel case the values have green and blue 0 and alpha 255, because
            // that is what such a texture reads back; other values could not survive the trip.
            var (blank, edge, any) = red ? (0xFF0000C8u, 0xFF000007u, 0xFF000000u | (uint)random.Next(256)) : (0x80FFFFFFu, 0xFF00FF00u, (uint)random.Next());
            var inside = x >= 0 && y >= 0 && x < w && y < h;
            // Within the block, columns 0 to 127 (two tile columns) are blank, 128 to 255 are
            // mixed with about one blank pixel in five, and 256 to 299 hold the edge value.
            picture[i] = !inside ? any : x < 128 ? blank : x >= 256 ? edge : random.Next(5) == 0 ? blank : any;
        }

        // Recycled tiles hold old pixels everywhere.
        var target = new RenderTarget(w, h, 24);
        Tile.EmptyFreeList();
        // The 300 x 200 target has 5 x 4 = 20 tiles, and as many dirty ones are prepared. ToList
        // takes them all before the first is recycled; a lazy sequence could hand out the same
        // tile again and again.
        var dirty = Enumerable.Range(0, 20).Select(_ => Tile.NewUninitialized()).ToList();
        dirty.ForEach(t => { t.Pixels.AsSpan().Fill(0xDEADBEEFu); t.Recycle(); });
        if (from == "rows of each tile row")
        {
            for (var ty = 0; ty < target.TilesY; ty++)
            {
                var (_, y, _, rows) = target.GetTileRect(0, ty);
                // Joins the rows of this tile row into one tightly packed band, w pixels per row.
                // The top band has 200 - 3 * 64 = 8 rows.
                var band = Enumerable.Range(0, rows).SelectMany(r => picture.AsSpan(((sy + y + r) * pw) + sx, w).ToArray()).ToArray();
                target.WriteTileRow(ty, MemoryMarshal.AsBytes(band.AsSpan()));
            }
        }
        else
        {
            var texture = new Texture(pw, ph, red ? TextureFormat.R8 : TextureFormat.Rgba32);
            texture.SetPixels32(picture.Select(Color32.FromPacked).ToArray());
            G.Copy(texture, sx, sy, w, h, target, 0, 0);
        }

        var expected = Enumerable.Range(0, w * h).Select(i => picture[((sy + (i / w)) * pw) + sx + (i % w)]).ToArray();
        Assert.Equal(expected, Read(target));
        // IsPermanent tells a shared one-value tile from a tile with storage of its own. Tile (1,
        // 3) has 8 real rows and still has to be the same object as the full tile (0, 0), and (4,
        // 3) is partial both ways.
        Assert.True(target.TileAt(0, 0).IsPermanent);
        Assert.Same(target.TileAt(0, 0), target.TileAt(1, 3));
        Assert.True(target.TileAt(4, 3).IsPermanent);
        Assert.False(target.TileAt(2, 1).IsPermanent);

        // Storage above the top edge of a tile of many values reads as transparent black.
        Assert.All(target.TileAt(2, 3).Pixels.AsSpan(8 * Tile.Size).ToArray(), p => Assert.Equal(0u, p));
    }

    /// <summary>
    /// The two cases move the block up and down. A plain row-by-row copy in one fixed order would
    /// overwrite rows it has yet to read in one of them.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    public void A_block_copied_within_one_target_over_itself_arrives_as_it_was(int fromY, int toY)
    {
        // 70 rows across two rows of tiles, every pixel its own value; the block moves by 10 rows, onto itself.
        var target = new RenderTarget(90, 80, 24);
        // The index stays below 7200, so it fits in the colour bits and the alpha added on top
        // cannot make two pixels equal.
        var pixels = Enumerable.Range(0, 90 * 80).Select(i => (uint)i | 0xFF000000u).ToArray();
        target.WriteRect(0, 0, 90, 80, pixels);

        G.Copy(target, 5, fromY, 80, 70, target, 5, toY);

        Assert.All(Enumerable.Range(0, 80 * 70), i =>
        {
            var (x, y) = (5 + (i % 80), i / 80);
            Assert.Equal(pixels[((fromY + y) * 90) + x], target.GetPixel32(x, toY + y).Packed);
        });
    }

    [Fact]
    public void Blit_scales_bilinearly_with_clamped_edges()
    {
        var src = new Texture(2, 1);
        src.SetPixel32(0, 0, new Color32(0, 0, 0, 255));
        src.SetPixel32(1, 0, new Color32(255, 255, 255, 255));
        var dst = new RenderTarget(4, 1, 24);

        // The inner pixels lie a quarter and three quarters of the way between the two texels: 255
        // * 0.25 = 63.75 gives 64 and 255 * 0.75 = 191.25 gives 191. The outer two lie beyond the
        // texel centres and take the edge value.
        G.Blit(src, dst);

        // Texel centres at 0.25 and 0.75 of the width; destination centres at 1/8, 3/8, 5/8, 7/8.
        Assert.Equal(new byte[] { 0, 64, 191, 255 }, Enumerable.Range(0, 4).Select(x => dst.GetPixel32(x, 0).R).ToArray());
    }

    [Theory]
    [InlineData("texture")]
    [InlineData("coverage texture")]
    [InlineData("render target")]
    [InlineData("snapshot")]
    public void Blit_samples_every_kind_of_source_in_place_into_every_tile_edges_included(string kind)
    {
        // 150 x 70 scaled to 200 x 130: whole tiles, and partial ones on the right and top edges.
        var random = new Random(3);
        var picture = new Texture(150, 70, kind == "coverage texture" ? TextureFormat.Alpha8 : TextureFormat.Rgba32);
        random.NextBytes(picture.RawData);
        // Read through GetPixel32, so the coverage texture's single byte is already widened to the
        // colour that sampling has to see.
        var packed = Enumerable.Range(0, 150 * 70).Select(i => picture.GetPixel32(i % 150, i / 150).Packed).ToArray();
        var held = new RenderTarget(150, 70, 24);
        G.Copy(picture, held);
        // The snapshot is taken from the filled target and has to be released after the blit; for
        // the other kinds the cast below gives null and nothing is released.
        TextureBase src = kind switch { "render target" => held, "snapshot" => new TileSnapshot(held), _ => picture };
        var dst = new RenderTarget(200, 130, 24);

        G.Blit(src, dst);
        (src as TileSnapshot)?.Release();

        // Expected values come from BilinearSampler over a flat array, taken at destination pixel
        // centres scaled to 0..1. This holds Blit to that sampler for each source kind; the
        // filter's own numbers are pinned by the small 2-to-4 pixel test.
        var sampler = new BilinearSampler<PackedTexels>(new PackedTexels(packed, 150), 150, 70);
        Assert.All(Enumerable.Range(0, 200 * 130), i =>
        {
            var (x, y) = (i % 200, i / 200);
            Assert.Equal(sampler.Sample((x + 0.5f) / 200, (y + 0.5f) / 130), dst.GetPixel32(x, y).Packed);
        });
    }

    [Fact]
    public void Blit_of_one_colour_fills_the_target_with_its_shared_tile()
    {
        var paper = new Color32(255, 248, 235, 255);
        var src = new Texture(4, 4);
        src.SetPixels32(Enumerable.Repeat(paper, 16).ToArray());
        var dst = new RenderTarget(150, 70, 24);
        var version = dst.Version;

        G.Blit(src, dst);

        Assert.All(Enumerable.Range(0, 150 * 70), i => Assert.Equal(paper, dst.GetPixel32(i % 150, i / 150)));
        // Equal colours are not enough here: the 3 x 2 tiles must be the very object Tile.Uniform
        // returns for that colour, the partial ones included.
        Assert.All(Enumerable.Range(0, dst.TilesX * dst.TilesY), i => Assert.Same(Tile.Uniform(paper.Packed), dst.TileAt(i)));
        Assert.NotEqual(version, dst.Version);
    }

    [Fact]
    public void The_pool_reuses_targets_by_description_and_counts_its_traffic()
    {
        var pool = RenderTargetPool.Current;
        var desc = new RenderTargetDescriptor(33, 17, GraphicsFormat.Rgba8UNorm, 24, true);
        var a = RenderTarget.GetTemporary(desc);
        RenderTarget.ReleaseTemporary(a);
        var b = RenderTarget.GetTemporary(desc);
        // A different depth makes a different description, so the target in use cannot serve and a
        // second one is allocated.
        var c = RenderTarget.GetTemporary(desc with { DepthBits = 0 });

        Assert.Same(a, b);
        Assert.NotSame(b, c);
        // Three acquires and one release leave two in use; the second acquire reused the first
        // target, hence two allocations.
        Assert.Equal((3, 1, 2, 2), (pool.AcquireCount, pool.ReleaseCount, pool.InUse, pool.AllocationCount));
        Assert.True(b.IsCreated);

        // This target did not come from the pool, so releasing it must leave the count at 1 and
        // log a warning that names it.
        pool.Release(new RenderTarget(desc) { Name = "stray" });
        Assert.Equal(1, pool.ReleaseCount);
        Assert.Contains(Warnings, w => w.Contains("stray"));
    }

    [Fact]
    public void The_pool_keeps_only_a_few_free_targets_and_lets_go_of_all_when_memory_is_given_back()
    {
        var pool = RenderTargetPool.Current;
        var desc = new RenderTargetDescriptor(70, 70, GraphicsFormat.Rgba8UNorm, 0, true);
        // Widths from 1 up give each target its own description, so none can be reused for another
        // and MaxFree + 3 separate targets come back.
        var many = Enumerable.Range(1, RenderTargetPool.MaxFree + 3).Select(i => RenderTarget.GetTemporary(desc with { Width = i })).ToList();
        many.ForEach(RenderTarget.ReleaseTemporary);
        Assert.Equal(RenderTargetPool.MaxFree, pool.FreeCount);
        // Targets are released in list order, and the free list overflows by three: the first one
        // released has been destroyed, while the last one is still kept.
        Assert.True(many[0].IsDestroyed);
        Assert.False(many[^1].IsDestroyed);

        World.ReleaseUnusedMemory();
        Assert.Equal(0, pool.FreeCount);
        Assert.True(many[^1].IsDestroyed);
    }

    [Theory]
    [InlineData(TextureFormat.R8, 128, 0, 0, 255)]
    [InlineData(TextureFormat.Alpha8, 255, 255, 255, 51)]
    public void One_channel_textures_keep_one_byte_and_read_it_back_in_their_own_channel(TextureFormat format, int r, int g, int b, int a)
    {
        var tex = new Texture(2, 2, format);
        // 0.5 * 255 = 127.5 is stored as 128 in R8, and 0.2 * 255 = 51 in Alpha8. The channels
        // without storage read back as 0 with alpha 255 for R8, and as white for Alpha8.
        tex.SetPixel(1, 1, new Color(0.5f, 0.9f, 0.9f, 0.2f));
        var expected = new Color32((byte)r, (byte)g, (byte)b, (byte)a);
        Assert.Equal(expected, tex.GetPixel32(1, 1));
        Assert.Equal(4, tex.RawData.Length);

        // A copy through a render target and back keeps the byte.
        var target = new RenderTarget(2, 2, 0);
        G.Copy(tex, target);
        Assert.Equal(expected, target.GetPixel32(1, 1));
        var back = new Texture(2, 2, format);
        back.ReadPixels(target, new Rect(0, 0, 2, 2), 0, 0);
        Assert.Equal(tex.RawData.ToArray(), back.RawData.ToArray());
    }
}
