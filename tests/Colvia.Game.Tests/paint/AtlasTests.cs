/*
 * Checks cutting a rectangle, given in fractions of an atlas, into a texture of its own and
 * showing it on a part. Atlas paints pixels that tell where they came from, and Cutter builds a
 * part with the wanted rectangle, so size and position can be read off the result. The tests also
 * pin down who destroys which texture, and that TextureExtractorFromAtlas does its cut in its
 * first frame.
 */
using System.Numerics;
using Colvia.Engine.Graphics;
using Colvia.PaintSystem;
using Colvia.Testing;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Paint;

public sealed class AtlasTests : WorldTest
{
    /// <summary>Every pixel encodes its position: (x / 4, y / 4, 0, 255).</summary>
    private static Texture Atlas(int width, int height)
    {
        var t = new Texture(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Dividing by 4 keeps coordinates up to 1023 within a byte, since 1023 / 4 = 255;
                // a larger atlas would wrap around.
                t.SetPixel32(x, y, new Color32((byte)(x / 4), (byte)(y / 4), 0, 255));
            }
        }

        t.Apply();
        return t;
    }

    private static PaintableObjectFromAtlas Cutter(float x, float y, float w, float h)
    {
        var p = PaintFixture.Paintable<PaintableObjectFromAtlas>("atlas part", Vector2.Zero, Vector2.One);
        (p.xCoord, p.yCoord, p.width, p.height) = (x, y, w, h);
        return p;
    }

    [Fact]
    public void The_rectangle_is_cut_out_shown_and_scaled()
    {
        var p = Cutter(0.5f, 0.25f, 0.25f, 0.125f);
        var tex = p.ExportTextureFromAtlas(Atlas(1024, 1024))!;

        Assert.Equal((256, 128), (tex.Width, tex.Height));
        // Four neighbouring pixels share a value, but the two corners together fix the place: 512
        // = 0.5 * 1024 on the left and 767 = 512 + 256 - 1 on the right.
        Assert.Equal(new Color32(512 / 4, 256 / 4, 0, 255), tex.GetPixel32(0, 0));
        Assert.Equal(new Color32(767 / 4, 383 / 4, 0, 255), tex.GetPixel32(255, 127));
        Assert.Same(tex, p.Renderer!.Material.MainTexture);
        // 256 pixels become 0.512 units and 128 become 0.256, which is 500 pixels to a unit.
        Assert.Equal(0.512f, p.Transform.LocalScale.X, 5);
        Assert.Equal(0.256f, p.Transform.LocalScale.Y, 5);
    }

    /// <summary>
    /// The atlas is 1000 pixels wide. A request for 10 pixels is refused and one for 11 passes, yet
    /// 200 requested at 995 are clipped to 5 and kept, so the minimum applies before clipping. The
    /// -1 stands for a null result.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.2f, 100)]
    [InlineData(0.5f, 0.011f, 11)]
    [InlineData(0.995f, 0.2f, 5)]
    [InlineData(1.5f, 0.2f, -1)]
    [InlineData(0f, 0.01f, -1)]
    public void The_rectangle_is_clipped_to_the_atlas_and_refused_when_too_small(float x, float width, int expectedWidth)
    {
        var p = Cutter(x, 0f, width, 0.5f);
        var old = new Texture(4, 4);
        p.Renderer!.Material.MainTexture = old;

        var tex = p.ExportTextureFromAtlas(Atlas(1000, 100));

        Assert.Equal(expectedWidth, tex?.Width ?? -1);
        // The old texture goes even when the rectangle is refused, unlike the case without an
        // atlas below.
        Assert.True(old.IsDestroyed);
    }

    [Fact]
    public void Nothing_is_cut_without_an_atlas()
    {
        var p = Cutter(0f, 0f, 1f, 1f);
        var old = new Texture(4, 4);
        p.Renderer!.Material.MainTexture = old;
        Assert.Null(p.ExportTextureFromAtlas(null));
        Assert.False(old.IsDestroyed);
    }

    [Fact]
    public void Init_takes_the_given_texture_over_and_leaves_the_material_texture_alone()
    {
        var p = Cutter(0f, 0f, 1f, 1f);
        var shown = p.ExportTextureFromAtlas(Atlas(64, 64))!;
        var given = PaintFixture.Solid(16, 8, new Color32(5, 6, 7, 8));
        p.Init(given);

        // Init owns the texture passed to it and destroys it after taking its pixels; the cut-out
        // survives although the material no longer shows it.
        Assert.True(given.IsDestroyed);
        Assert.False(shown.IsDestroyed);
        Assert.Equal((16, 8), (p.SourceRT!.Width, p.SourceRT.Height));
        Assert.Same(p.SourceRT, p.Renderer!.Material.MainTexture);
    }

    [Fact]
    public void The_extractor_shows_its_rectangle_from_its_first_frame()
    {
        var o = PaintFixture.Paintable<PaintableObject>("holder", Vector2.Zero, Vector2.One).SceneObject;
        var extractor = o.AddComponent<TextureExtractorFromAtlas>(e =>
        {
            e.render = o.GetComponent<Renderer>();
            e.atlas = Atlas(1000, 1000);
            (e.xCoord, e.yCoord, e.width, e.height) = (0.1f, 0.2f, 0.5f, 0.25f);
        });
        // Adding the component must not cut anything yet; the texture appears with the tick that
        // follows.
        Assert.Null(extractor.render!.Material.MainTexture);

        Tick();

        var tex = extractor.render.Material.MainTexture!;
        Assert.Equal((500, 250), (tex.Width, tex.Height));
        Assert.Equal(new Vector3(1f, 0.5f, 1f), o.Transform.LocalScale);
    }
}
