/*
 * Checks how a render target stores its pixels in tiles: layout and edge tiles, creation and
 * release, sharing between copies and snapshots, and the versions that tell which tiles changed.
 * Most tests write known pixels, act on the target through a copy, a kernel or a release, and read
 * the pixels back. Others look at the tile objects or versions themselves, because sharing can't
 * be seen in the pixels. The tests share only a descriptor and the Versions helper, and each makes
 * its own targets.
 */
using System.Numerics;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.Testing;
using static Colvia.Engine.Tests.Graphics.PaintKernelDifferentialTests;
using G = Colvia.Engine.Graphics.Graphics;

namespace Colvia.Engine.Tests.Graphics;

public sealed class RenderTargetTests : WorldTest
{
    /// <summary>
    /// Neither side is a multiple of the 64-pixel tile: 300 = 4 * 64 + 44 and 200 = 3 * 64 + 8. The
    /// last column is therefore 44 pixels wide and the top row 8 high, which brings partial tiles
    /// into the tests.
    /// </summary>
    private static readonly RenderTargetDescriptor _desc300 = new(300, 200, GraphicsFormat.Rgba8UNorm, 24, true);

    [Fact]
    public void Pixels_round_trip_bottom_up_and_edge_tiles_report_only_their_real_pixels()
    {
        var rt = new RenderTarget(_desc300);
        var pixels = RandomPixels(new Random(1), 300 * 200);
        Write(rt, pixels);

        Assert.Equal((5, 4), (rt.TilesX, rt.TilesY));
        Assert.Equal(pixels, Read(rt));
        Assert.Equal(Color32.FromPacked(pixels[(150 * 300) + 299]), rt.GetPixel32(299, 150));
        Assert.Equal((256, 192, 44, 8), rt.GetTileRect(4, 3));

        var tile = new byte[44 * 8 * 4];
        rt.ReadTile(4, 3, tile);
        // The tile's bytes are packed at its real width, 44 pixels a row and not 64. Row 7 is the
        // tile's last, at y = 192 + 7 = 199 in the target.
        var row7 = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(tile).Slice(7 * 44, 44).ToArray();
        Assert.Equal(pixels.AsSpan((199 * 300) + 256, 44).ToArray(), row7);
    }

    [Theory]
    [InlineData("render target")]
    [InlineData("texture")]
    public void Destroying_tells_its_listeners_once_and_a_target_gives_its_pixels_back(string kind)
    {
        // The target is created explicitly, because a new one isn't yet; otherwise the IsCreated
        // check at the end would hold even if destroying gave nothing back.
        TextureBase texture = kind == "texture" ? new Texture(4, 4) : new RenderTarget(70, 70, 24);
        (texture as RenderTarget)?.Create();
        var told = new List<TextureBase>();
        texture.Destroyed += told.Add;

        EngineObject.Destroy(texture);
        EngineObject.Destroy(texture);

        Assert.Equal([texture], told);
        Assert.True(texture.IsDestroyed);
        Assert.False(texture is RenderTarget { IsCreated: true });
    }

    [Fact]
    public void A_new_or_released_target_reads_transparent_black()
    {
        var rt = new RenderTarget(70, 70, 24);
        Assert.False(rt.IsCreated);
        Assert.Equal(default, rt.GetPixel32(69, 69));
        Write(rt, Enumerable.Repeat(0xFFFFFFFFu, 70 * 70).ToArray());
        rt.Release();
        Assert.False(rt.IsCreated);
        Assert.Equal(default, rt.GetPixel32(3, 3));
    }

    [Fact]
    public void A_new_target_first_written_from_many_threads_at_once_keeps_every_tile()
    {
        // A blit or a kernel writes a fresh target's tiles in parallel: the first writes must all land in one table.
        const int threads = 8;
        using var start = new Barrier(threads);
        // Only the first writes to a fresh target can race to set up its table, so each round
        // needs a new target, and many rounds give a rare interleaving its chance.
        for (var round = 0; round < 300; round++)
        {
            var rt = new RenderTarget(Tile.Size * threads, Tile.Size, 24);
            var version = VersionCounter.Next();
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
            {
                // Holds the iterations until all eight have arrived, so that their first writes
                // collide. The barrier's count must equal the loop's, or the loop would hang.
                start.SignalAndWait();
                // Each tile gets its own value, 0xFF000001 for tile 0 up to 0xFF000008 for tile 7,
                // so a lost or swapped tile shows when read.
                rt.WritableTile(i, version).Pixels.AsSpan().Fill(0xFF000000u | (uint)(i + 1));
            });

            Assert.All(Enumerable.Range(0, threads), i => Assert.Equal(0xFF000000u | (uint)(i + 1), rt.GetPixel32(i * Tile.Size, 0).Packed));
        }
    }

    [Fact]
    public void A_copy_shares_tiles_and_writing_one_side_leaves_the_other_alone()
    {
        var a = new RenderTarget(_desc300);
        var b = new RenderTarget(_desc300);
        var pixels = RandomPixels(new Random(2), 300 * 200);
        Write(a, pixels);
        G.Copy(a, b);
        var version = b.GetTileVersion(1, 1);

        // Copying again with nothing changed must leave the version alone, or whoever compares
        // versions would redo work for equal pixels.
        G.Copy(a, b);
        Assert.Equal(version, b.GetTileVersion(1, 1));

        var white = Enumerable.Repeat(0xFFFFFFFFu, 300 * 200).ToArray();
        Write(a, white);
        Assert.Equal(pixels, Read(b));
        Assert.Equal(white, Read(a));
    }

    [Theory]
    [InlineData("stroke")]
    [InlineData("reset")]
    [InlineData("closed")]
    public void A_snapshot_keeps_its_pixels_whatever_happens_to_the_target_until_its_last_reader_lets_go(string after)
    {
        var target = new RenderTarget(_desc300);
        var pixels = RandomPixels(new Random(5), 300 * 200);
        Write(target, pixels);
        var snapshot = new TileSnapshot(target);
        // The snapshot starts with one reader and this adds a second, which is why the first
        // Release below leaves it readable and the second ends it.
        snapshot.AddReader();

        var white = Enumerable.Repeat(0xFFFFFFFFu, 300 * 200).ToArray();
        switch (after)
        {
            case "stroke":
                Write(target, RandomPixels(new Random(6), 300 * 200));
                break;
            case "reset":
                Write(target, white);
                break;
            default:
                target.Release();
                break;
        }

        // Tiles let go of by the target must not come back from the free list to other targets.
        for (var k = 0; k < 4; k++)
        {
            // These seeds differ from the snapshot's seed 5, so a tile reused too early would show
            // as wrong pixels below.
            Write(new RenderTarget(_desc300), RandomPixels(new Random(10 + k), 300 * 200));
        }

        var read = new uint[300 * 200];
        snapshot.ReadPixels(System.Runtime.InteropServices.MemoryMarshal.AsBytes(read.AsSpan()));
        Assert.Equal(pixels, read);
        Assert.Equal(Color32.FromPacked(pixels[(150 * 300) + 299]), snapshot.GetPixel32(299, 150));

        snapshot.Release();
        Assert.False(snapshot.IsReleased);
        snapshot.Release();
        Assert.True(snapshot.IsReleased);
        Assert.Throws<ObjectDisposedException>(() => snapshot.GetPixel32(0, 0));
    }

    [Fact]
    public void A_segment_and_its_copy_back_change_only_the_tiles_the_brush_reaches()
    {
        var source = new RenderTarget(new RenderTargetDescriptor(640, 640, GraphicsFormat.Rgba8UNorm, 24, true));
        Write(source, Enumerable.Repeat(0xFFFFFFFFu, 640 * 640).ToArray());
        var before = Versions(source);
        var sourceVersion = source.Version;
        var result = RenderTarget.GetTemporary(source.Descriptor);
        var line = PaintKernels.Line();
        line.SetTexture(0, "Source", source);
        line.SetTexture(0, "Result", result);
        line.SetInt("TextureWidth", 640);
        line.SetInt("TextureHeight", 640);
        line.SetVector("PaintColor", new Vector4(1, 0, 0, 1));
        line.SetFloat("BrushScale", 0.1f);
        // 640 pixels over 3.2 units is 200 pixels a unit, so 0.5 falls on pixel 100 and 0.1 makes
        // 20 pixels. The dot spans 80 to 120, inside tile 1's 64 to 127 on both axes.
        line.SetVector("PaintableBoundsSize", new Vector4(3.2f, 3.2f, 0, 0));
        // A dot at pixel (100, 100) with a 20-pixel radius: tiles (1, 1) only.
        line.SetVector("DragLine", new Vector4(0.5f, 0.5f, 0.5f, 0.5f));
        line.Dispatch(0, 80, 80, 1);
        G.Copy(result, source);
        RenderTarget.ReleaseTemporary(result);

        var after = Versions(source);
        // Versions lists tiles row by row and 640 / 64 = 10 tiles make a row, so index 11 decodes
        // to (1, 1).
        var changed = Enumerable.Range(0, before.Length).Where(i => before[i] != after[i]).Select(i => (i % 10, i / 10)).ToArray();
        Assert.Equal([(1, 1)], changed);
        Assert.NotEqual(sourceVersion, source.Version);
        Assert.Equal(new Color32(255, 0, 0, 255), source.GetPixel32(100, 100));
        // 25 pixels from the centre: in the changed tile but outside the brush, so it must stay
        // white.
        Assert.Equal(new Color32(255, 255, 255, 255), source.GetPixel32(100, 125));
    }

    [Fact]
    public void Dispatch_records_its_sizes_and_threads_beyond_the_groups_write_nothing()
    {
        var source = new RenderTarget(20, 20, 24);
        var result = new RenderTarget(20, 20, 24);
        Write(source, Enumerable.Repeat(0x80000000u, 400).ToArray());
        Write(result, Enumerable.Repeat(0x12345678u, 400).ToArray());
        var reset = PaintKernels.Resetter();
        reset.SetTexture(0, "Source", source);
        reset.SetTexture(0, "Result", result);

        // A group covers 8 by 8 pixels, so 1 by 2 groups write x 0 to 7 and y 0 to 15. The checks
        // below take the last pixel inside and one just past each limit.
        reset.Dispatch(0, 1, 2, 1);

        Assert.Equal((1, (1, 2, 1)), (reset.DispatchCount, reset.LastDispatchGroups));
        Assert.Equal(0x80FFFFFFu, result.GetPixel32(7, 15).Packed);
        Assert.Equal(0x12345678u, result.GetPixel32(8, 3).Packed);
        Assert.Equal(0x12345678u, result.GetPixel32(3, 16).Packed);
    }

    [Fact]
    public void One_value_tiles_are_shared_for_good_and_neither_a_write_nor_a_reset_changes_them()
    {
        // 300 x 200: whole tiles of one value, tiles of many (some all opaque), and edge tiles of one value in their real pixels.
        var pixels = RandomPixels(new Random(3), 300 * 200);
        for (var i = 0; i < pixels.Length; i++)
        {
            var (x, y) = (i % 300, i / 300);
            // By tile column: 0 and 1 hold one value, as does the 44-wide column 4. Columns 2 and
            // 3 hold one opaque value in row 0, random but opaque pixels in row 2, and random
            // colour and alpha in rows 1 and 3.
            pixels[i] = x < 128 ? 0x80FFFFFFu : x >= 256 ? 0x40302010u : y < 64 ? 0xFF102030u : y is >= 128 and < 192 ? pixels[i] | 0xFF000000u : pixels[i];
        }

        var a = new RenderTarget(_desc300);
        Write(a, pixels);
        a.ShareUniformTiles();
        Assert.Equal(pixels, Read(a));
        Assert.Same(a.TileAt(0, 0), a.TileAt(1, 3));
        Assert.True(a.TileAt(4, 3).IsPermanent);
        Assert.False(a.TileAt(2, 1).IsPermanent);

        var b = new RenderTarget(_desc300);
        G.Copy(a, b);
        // a and b now refer to the same permanent tiles, so this write has to give a other tiles
        // instead of filling the shared ones.
        Write(a, Enumerable.Repeat(0xFF0000FFu, 300 * 200).ToArray());
        Assert.Equal(pixels, Read(b));

        var reset = PaintKernels.Resetter();
        var result = new RenderTarget(_desc300);
        reset.SetTexture(0, "Source", b);
        reset.SetTexture(0, "Result", result);
        // Rounds up to whole groups: 307 / 8 = 38 and 207 / 8 = 25. Plain 300 / 8 = 37 would stop
        // at x = 296 and miss the last four columns.
        reset.Dispatch(0, (300 + 7) / 8, (200 + 7) / 8, 1);

        Assert.Equal(pixels.Select(p => (p & 0xFF000000u) | 0x00FFFFFFu).ToArray(), Read(result));
        Assert.Equal(pixels, Read(b));
        // The reset keeps alpha and turns colour white. Tile (2, 2) had many colours but full
        // alpha throughout, so it ends up as one value; tile (2, 1) keeps its mixed alphas and
        // can't be shared.
        Assert.All(new[] { (0, 0), (2, 0), (2, 2), (4, 3) }, t => Assert.True(result.TileAt(t.Item1, t.Item2).IsPermanent));
        Assert.False(result.TileAt(2, 1).IsPermanent);
    }

    private static long[] Versions(RenderTarget rt)
    {
        var v = new long[rt.TilesX * rt.TilesY];
        for (var i = 0; i < v.Length; i++)
        {
            v[i] = rt.GetTileVersion(i % rt.TilesX, i / rt.TilesX);
        }

        return v;
    }
}
