using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.PaintSystem;
using Colvia.Testing;

namespace Colvia.Game.Tests.Paint;

/// <summary>The bucket on a part whose bottom rows lie outside its shape.</summary>
public sealed class FillPaintModuleTests : WorldTest
{
    private static Color32 Green => new(0, 200, 80, 255);

    private readonly CustomPaintableObject _part;
    private readonly FillPaintModule _fill;

    public FillPaintModuleTests()
    {
        _part = PaintFixture.Part("part", Vector2.Zero, new Vector2(3, 3), 300, 300);
        _part.SourceRT!.WritePixels(PaintFixture.Solid(300, 300, new Color32(250, 240, 230, 255), transparentBelowY: 70).RawData);
        _fill = DataAsset.Create<FillPaintModule>(m => (m.fillCS, m.fillColor) = (PaintKernels.Fill(), (Color)Green));
    }

    [Fact]
    public void A_tap_fills_exactly_the_opaque_pixels_at_once_while_the_screen_shows_a_growing_circle()
    {
        _fill.Paint(_part, new Vector4(2.5f, 2.5f, 2.5f, 2.5f));

        for (var y = 0; y < 300; y += 7)
        {
            for (var x = 0; x < 300; x += 7)
            {
                var p = PaintFixture.Pixel(_part, x, y);
                Assert.Equal(y < 70 ? Green with { A = 0 } : Green, p);
            }
        }

        // The far corner still shows the old colour; a third of a second later the part shows its own target.
        var shown = (RenderTarget)_part.render!.Material.MainTexture!;
        Assert.NotSame(_part.SourceRT, shown);
        Assert.Equal(new Color32(250, 240, 230, 255), shown.GetPixel32(10, 80));
        TickSeconds(0.35);
        Assert.Same(_part.SourceRT, _part.render.Material.MainTexture);
    }

    [Fact]
    public void A_stroke_over_a_fill_stays_where_it_was_painted()
    {
        // Wholly opaque tiles of a fill share their pixels; painting one of them must not show up in the others.
        _fill.Paint(_part, new Vector4(1.5f, 1.5f, 1.5f, 1.5f));
        var line = DataAsset.Create<LinePaintModule>(m => (m.basicLinePainterShader, m.paintColor, m.brushScale) = (PaintKernels.Line(), new Color(1, 0, 0, 1), 0.1f));
        line.Paint(_part, new Vector4(0.3f, 2.2f, 0.5f, 2.2f));

        Assert.Equal(new Color32(255, 0, 0, 255), PaintFixture.Pixel(_part, 40, 220));
        foreach (var (x, y) in new[] { (40 + 64, 220), (40, 220 - 64), (40 + 128, 220 - 128), (299, 299) })
        {
            Assert.Equal(Green, PaintFixture.Pixel(_part, x, y));
        }
    }

    [Fact]
    public void A_fill_is_one_step_to_undo()
    {
        using var history = new PaintHistory();
        history.Track(_part);
        var before = PaintFixture.Pixel(_part, 150, 150);
        _fill.Paint(_part, new Vector4(1.5f, 1.5f, 1.5f, 1.5f));
        Assert.True(history.Commit());
        TickSeconds(0.35);
        Assert.False(history.Commit());

        history.Undo();
        Assert.Equal(before, PaintFixture.Pixel(_part, 150, 150));
    }

    [Fact]
    public void Fills_cost_the_budget_only_their_distinct_tiles_so_many_are_kept()
    {
        // The part has 25 tile slots; a budget of two such steps would keep two fills if every slot counted.
        using var history = new PaintHistory(budgetBytes: 2 * 25 * RenderTarget.TileSize * RenderTarget.TileSize * 4);
        history.Track(_part);
        for (var i = 0; i < 10; i++)
        {
            _fill.fillColor = i % 2 == 0 ? Color.White : (Color)Green;
            _fill.Paint(_part, new Vector4(1.5f, 1.5f, 1.5f, 1.5f));
            Assert.True(history.Commit());
            TickSeconds(0.35);
        }

        // Each fill holds about seven tiles (one shared tile for the covered slots, the five along the shape's edge, one transparent).
        Assert.InRange(history.UndoCount, 6, 10);
        Assert.True(history.Undo());
        Assert.Equal(new Color32(255, 255, 255, 255), PaintFixture.Pixel(_part, 150, 150));
    }

    [Fact]
    public void The_spreading_circle_writes_only_its_new_ring_and_shows_what_a_fresh_fill_of_its_radius_shows()
    {
        // Alpha that varies from pixel to pixel: no tile of the fill is one value, so every tile written is real work.
        var picture = new byte[300 * 300 * 4];
        for (var i = 0; i < 300 * 300; i++)
        {
            (picture[4 * i], picture[(4 * i) + 1], picture[(4 * i) + 2], picture[(4 * i) + 3]) = (250, (byte)(i % 240), 230, (byte)(120 + (i % 7 * 19)));
        }

        _part.SourceRT!.WritePixels(picture);
        _fill.Paint(_part, new Vector4(1.5f, 1.5f, 1.5f, 1.5f));
        var shown = (RenderTarget)_part.render!.Material.MainTexture!;
        var before = new RenderTarget(_part.SourceRT.Descriptor);
        before.Create();
        before.WritePixels(picture);
        var expected = new RenderTarget(_part.SourceRT.Descriptor);
        expected.Create();
        var frames = 0;
        while (ReferenceEquals(_part.render.Material.MainTexture, shown))
        {
            var versions = Enumerable.Range(0, shown.TilesX * shown.TilesY).Select(i => shown.GetTileVersion(i % shown.TilesX, i / shown.TilesX)).ToArray();
            Tick(1);
            if (!ReferenceEquals(_part.render.Material.MainTexture, shown))
            {
                break;
            }

            frames++;
            // The middle tile (128..192 each way) lies inside the disc from the first frames: it is not written again.
            if (frames > 3)
            {
                Assert.Equal(versions[(2 * shown.TilesX) + 2], shown.GetTileVersion(2, 2));
            }

            var radius = _part.SceneObject.GetComponent<FillReveal>()!.ShownRadius;
            FillPaintModule.Fill(_fill.fillCS!, Green, before, expected, new Vector2(150, 150), radius);
            for (var y = 0; y < 300; y += 3)
            {
                for (var x = 0; x < 300; x += 3)
                {
                    Assert.Equal(expected.GetPixel32(x, y), shown.GetPixel32(x, y));
                }
            }
        }

        Assert.InRange(frames, 5, 40);
        before.Release();
        expected.Release();
    }
}
