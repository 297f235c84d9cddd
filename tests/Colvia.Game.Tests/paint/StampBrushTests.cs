/*
 * Tests how stamp tools build, reuse, replace and release the brush target they cut from a paint
 * brush's sprite, and how a print lands on a part. SetBrush builds the target at once, while a
 * tool configured through its fields builds it on the first Paint. Idle kernels isolate the
 * handling of textures around the dispatch, and the game's own kernels are used where the printed
 * pixels matter.
 */
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.PaintSystem;
using Colvia.Testing;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Paint;

public sealed class StampBrushTests : WorldTest
{
    /// <summary>256 x 256, every pixel encoding its own position: (x, y, x ^ y, 200).</summary>
    private static Texture Atlas()
    {
        var texture = new Texture(256, 256);
        for (var y = 0; y < 256; y++)
        {
            for (var x = 0; x < 256; x++)
            {
                // Encoding the position makes a wrong offset or a flipped row visible. Pixel (138,
                // 40) becomes (138, 40, 162, 200), as 138 ^ 40 is 162.
                texture.SetPixel32(x, y, new Color32((byte)x, (byte)y, (byte)(x ^ y), 200));
            }
        }

        texture.Apply();
        return texture;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_brush_target_is_cut_from_the_sprite_rectangle(bool redChannel)
    {
        StampBrushPaintModule stamp = redChannel ? DataAsset.Create<BrushPaintModuleByRedChannel>() : DataAsset.Create<BrushPaintModuleBySprite>();
        // The rectangle starts at x 128 rather than 0, so a cut that ignored the sprite's offset
        // would give the wrong red values.
        stamp.SetBrush(ToolFactory.Brush(Atlas(), new Rect(128, 0, 64, 64)));

        var brush = stamp.BrushTarget!;
        Assert.Equal((64, 64, 24, true), (brush.Width, brush.Height, brush.DepthBits, brush.EnableRandomWrite));
        foreach (var (x, y) in new[] { (0, 0), (63, 0), (10, 40), (63, 63) })
        {
            // Brush pixel (10, 40) comes from atlas pixel (138, 40), so red must be 138 in both
            // variants. The red-channel tool leaves green and blue at 0; the sprite tool keeps all
            // four channels.
            var p = brush.GetPixel32(x, y);
            Assert.Equal((byte)(128 + x), p.R);
            if (redChannel)
            {
                Assert.Equal((0, 0), (p.G, p.B));
            }
            else
            {
                Assert.Equal(new Color32((byte)(128 + x), (byte)y, (byte)((128 + x) ^ y), 200), p);
            }
        }
    }

    [Fact]
    public void The_first_paint_builds_the_brush_from_the_configured_brush_and_later_paints_reuse_it()
    {
        var kernel = TestKernels.Idle();
        var stamp = (StampBrushPaintModule)ToolFactory.Make(nameof(BrushPaintModuleBySprite), kernel);
        var part = PaintFixture.Part("part", Vector2.Zero, Vector2.One, 16, 16);
        Assert.Null(stamp.BrushTarget);

        // Make assigns the brush field without calling SetBrush, so this first paint has to build
        // the target. The second must find it and keep the same instance.
        stamp.Paint(part, Vector4.Zero);
        var built = stamp.BrushTarget;
        stamp.Paint(part, Vector4.One);

        Assert.NotNull(built);
        Assert.Same(built, stamp.BrushTarget);
        Assert.Same(built, kernel.GetTexture(0, "BrushTexture"));
        // The kernel receives the size of the brush target, here the 16 x 16 default brush of
        // ToolFactory; the part is also 16 x 16.
        Assert.Equal((16, 16), (kernel.GetInt("BrushTextureWidth"), kernel.GetInt("BrushTextureHeight")));
    }

    [Fact]
    public void Setting_the_same_brush_twice_rebuilds_and_frees_the_old_target_each_time()
    {
        var stamp = DataAsset.Create<BrushPaintModuleBySprite>();
        var brush = ToolFactory.Brush();
        stamp.SetBrush(brush);
        var first = stamp.BrushTarget!;
        // Passing the same brush is not a shortcut: the target is rebuilt, so a reference kept
        // from before the call points to a released texture.
        stamp.SetBrush(brush);
        var second = stamp.BrushTarget!;

        Assert.NotSame(first, second);
        Assert.False(first.IsCreated);
        Assert.True(second.IsCreated);
        Assert.Same(brush, stamp.GetPaintBrush());
    }

    [Fact]
    public void The_result_starts_as_a_copy_of_the_paint_target_so_untouched_pixels_keep_their_paint()
    {
        var stamp = ToolFactory.Make(nameof(BrushPaintModuleByRedChannel), TestKernels.Idle());
        var part = PaintFixture.Part("part", Vector2.Zero, Vector2.One, 20, 12, new Color32(10, 20, 30, 128));
        stamp.Paint(part, new Vector4(0.5f, 0.5f, 0.5f, 0.5f));
        // The idle kernel writes nothing, so this colour can only come from the copy made before
        // the dispatch. (19, 11) is the last pixel of the 20 x 12 target, which shows that the
        // copy covers the whole area.
        Assert.Equal(new Color32(10, 20, 30, 128), PaintFixture.Pixel(part, 19, 11));
    }

    [Theory]
    [InlineData(nameof(BrushPaintModuleByRedChannel))]
    [InlineData(nameof(BrushPaintModuleBySprite))]
    public void With_the_game_kernels_a_print_leaves_every_pixel_away_from_it_as_it_was(string tool)
    {
        // The stamp kernels write only under the print, so the result must start as the paint target: a
        // pooled result holds whatever it last held (here another part's paint) and a new one nothing.
        var kernel = tool == nameof(BrushPaintModuleBySprite) ? PaintKernels.SpriteStamp() : PaintKernels.RedMaskStamp();
        var stamp = ToolFactory.Make(tool, kernel);
        ((StampBrushPaintModule)stamp).brushScale = 0.3f;
        var other = PaintFixture.Part("other", new Vector2(5, 0), Vector2.One, 64, 64, new Color32(250, 0, 0, 255));
        var part = PaintFixture.Part("part", Vector2.Zero, Vector2.One, 64, 64, new Color32(10, 20, 30, 255));
        // The order matters: painting the red part first lets its colour remain in a pooled
        // result, which would show up in the second part if the copy were skipped.
        stamp.Paint(other, new Vector4(0.5f, 0.5f, 0.5f, 0.5f));
        stamp.Paint(part, new Vector4(0.5f, 0.5f, 0.5f, 0.5f));

        // The print is centred on the 1 x 1 part at (0.5, 0.5), which is around pixel 32 of 64.
        // Pixels 1 and 62 lie near opposite corners, beyond the reach of a 0.3 brush.
        Assert.NotEqual(new Color32(10, 20, 30, 255), PaintFixture.Pixel(part, 32, 32));
        Assert.Equal(new Color32(10, 20, 30, 255), PaintFixture.Pixel(part, 1, 1));
        Assert.Equal(new Color32(10, 20, 30, 255), PaintFixture.Pixel(part, 62, 62));
        Assert.Equal(new Color32(250, 0, 0, 255), PaintFixture.Pixel(other, 1, 1));
    }

    [Fact]
    public void A_brush_in_an_unreadable_texture_is_reported_and_nothing_is_painted()
    {
        var kernel = TestKernels.Idle();
        var stamp = DataAsset.Create<BrushPaintModuleBySprite>(m => m.brushPaintShader = kernel);
        stamp.SetBrush(ToolFactory.Brush(new Texture(8, 8, readable: false)));
        stamp.Paint(PaintFixture.Part("part", Vector2.Zero, Vector2.One, 8, 8), Vector4.Zero);

        Assert.Null(stamp.BrushTarget);
        // Counting dispatches proves that the paint stopped before the kernel ran, not merely that
        // the picture looked unchanged.
        Assert.Equal(0, kernel.DispatchCount);
        Assert.NotEmpty(Errors);
    }

    [Fact]
    public void A_destroyed_stamp_releases_its_brush_target()
    {
        var stamp = (StampBrushPaintModule)ToolFactory.Make(nameof(BrushPaintModuleBySprite), TestKernels.Idle());
        stamp.Paint(PaintFixture.Part("part", Vector2.Zero, Vector2.One, 8, 8), new Vector4(0.5f, 0.5f, 0.5f, 0.5f));
        // The reference is taken before the destroy because the property is null afterwards, and
        // the texture itself must be checked too.
        var brush = stamp.BrushTarget!;

        EngineObject.Destroy(stamp);

        Assert.True(brush.IsDestroyed);
        Assert.Null(stamp.BrushTarget);
    }
}
