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

        // On screen the far corner still shows the old colour; a third of a second later the fill shows everywhere.
        var screen = Screen();
        Tick(1);
        Assert.Equal(Green, Shown(screen, 250, 250));
        Assert.Equal(new Color32(250, 240, 230, 255), Shown(screen, 10, 80));
        TickSeconds(0.35);
        Assert.False(_part.SceneObject.GetComponent<FillReveal>()!.Revealing);
        Assert.Equal(Green, Shown(screen, 10, 80));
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
    public void The_screen_shows_the_fill_inside_the_growing_circle_and_the_part_as_it_was_outside_without_writing_the_part_again()
    {
        // Alpha that varies from pixel to pixel: no tile of the fill is one value.
        var picture = new byte[300 * 300 * 4];
        for (var i = 0; i < 300 * 300; i++)
        {
            (picture[4 * i], picture[(4 * i) + 1], picture[(4 * i) + 2], picture[(4 * i) + 3]) = (250, (byte)(i % 240), 230, (byte)(160 + (i % 5 * 19)));
        }

        _part.SourceRT!.WritePixels(picture);
        var screen = Screen();
        var unfilled = Snapshot(screen);

        // Off the screen's pixel grid: a pixel centre exactly on an edge between two triangles may be missed by both in the
        // software renderer's float arithmetic (a GPU snaps to its grid).
        _fill.Paint(_part, new Vector4(1.537f, 1.468f, 1.537f, 1.468f));
        var reveal = _part.SceneObject.GetComponent<FillReveal>()!;
        var frames = 0;
        for (; reveal.Revealing; frames++)
        {
            var radius = reveal.ShownRadius;
            var version = _part.SourceRT.Version;
            var shown = Snapshot(screen);
            foreach (var ((x, y), colour) in shown)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(153.7f, 146.8f));
                if (d > radius + 4)
                {
                    Assert.True(unfilled[(x, y)] == colour, $"({x}, {y}) outside the circle of {radius} shows {colour}, not {unfilled[(x, y)]}");
                }

                else if (d < radius - 4)
                {
                    Assert.NotEqual(unfilled[(x, y)], colour);
                }
            }

            Tick(1);
            Assert.Equal(version, _part.SourceRT.Version);
        }

        Assert.InRange(frames, 5, 40);
        Assert.All(Snapshot(screen), p => Assert.NotEqual(unfilled[p.Key], p.Value));
    }

    // A camera seeing the part's 3 x 3 units as 60 x 60 screen pixels, each 5 of the part's pixels.
    private static Camera Screen()
    {
        var o = new SceneObject("screen");
        o.Transform.Position = new Vector3(0, 0, -10);
        return o.AddComponent<Camera>(c => (c.OrthographicSize, c.BackgroundColor, c.TargetTexture) = (1.5f, Color.Black, new RenderTarget(60, 60, 24)));
    }

    // What the screen shows over the part's pixel (x, y).
    private static Color32 Shown(Camera screen, int x, int y)
    {
        screen.Render();
        return screen.TargetTexture!.GetPixel32(x / 5, y / 5);
    }

    private static Dictionary<(int, int), Color32> Snapshot(Camera screen)
    {
        screen.Render();
        var pixels = new Dictionary<(int, int), Color32>();
        for (var y = 0; y < 60; y += 2)
        {
            for (var x = 0; x < 60; x += 2)
            {
                pixels[((x * 5) + 2, (y * 5) + 2)] = screen.TargetTexture!.GetPixel32(x, y);
            }
        }

        return pixels;
    }
}
