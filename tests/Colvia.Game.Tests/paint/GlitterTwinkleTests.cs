/*
 * Follows the stars through the life of some glitter: none on a bare part, none after a plain
 * pencil stroke, some after a glitter stroke, none once the part is reset. The glitter brush and
 * the GlitterTwinkle share one TwinkleSpots asset, which links painting to stars. Hop is called by
 * hand before each check.
 */
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.PaintSystem;
using Colvia.Testing;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Paint;

/// <summary>The stars over the glitter: on the glitter while it shows, gone once it is reset, none without glitter.</summary>
public sealed class GlitterTwinkleTests : WorldTest
{
    [Fact]
    public void Stars_twinkle_on_the_glitter_and_stop_when_it_is_gone()
    {
        var part = PaintFixture.Part("part", Vector2.Zero, new Vector2(4, 2), 400, 200);
        var spots = DataAsset.Create<TwinkleSpots>();
        var twinkle = new SceneObject("twinkle").AddComponent<GlitterTwinkle>(t => (t.spots, t.star) = (spots, GlitterTwinkle.MakeStar()));
        Tick();
        twinkle.Hop();
        Assert.False(twinkle.Twinkling, "stars with no glitter painted");

        var pencil = DataAsset.Create<LinePaintModule>(m => (m.basicLinePainterShader, m.paintColor, m.brushScale) = (PaintKernels.Line(), new Color(0.2f, 0.4f, 1f, 1f), 0.2f));
        pencil.Paint(part, new Vector4(0.5f, 1f, 3.5f, 1f));
        twinkle.Hop();
        Assert.False(twinkle.Twinkling, "the pencil twinkles");

        var glitter = DataAsset.Create<MagicBrushPaintModule>(m => (m.brushName, m.basicLinePainterShader, m.paintColor, m.brushScale, m.twinkleSpots) = ("glitter", PaintKernels.Brush("glitter"), new Color(0.8f, 0.1f, 0.6f, 1f), 0.2f, spots));
        glitter.StartStroke();
        // Six joined segments, 0.5 to 1 up to 3 to 3.5, form one stroke because StartStroke is
        // called only once. Paint measures from the part's corner, so in the world the stroke runs
        // from −1.5 to 1.5, and the check's 1.8 leaves 0.3 beyond each end.
        for (var x = 0.5f; x < 3.5f; x += 0.5f)
        {
            glitter.Paint(part, new Vector4(x, 1f, x + 0.5f, 1f));
        }

        twinkle.Hop();
        Assert.True(twinkle.Twinkling);

        // The part spans −2..2 by −1..1 in the world; the stroke runs along its middle.
        Assert.All(twinkle.StarPositions, p => Assert.True(Math.Abs(p.Y) < 0.35f && p.X > -1.8f && p.X < 1.8f, $"a star at {p}"));

        DataAsset.Create<ResetterPaintModule>(m => m.resetterCS = PaintKernels.Resetter()).Paint(part, Vector4.Zero);
        // Spots are dropped in the course of hopping, not by the reset itself, so hop until none
        // is left; the cap of 200 turns spots that stay into a failure, not an endless loop.
        for (var i = 0; i < 200 && spots.Spots.Count > 0; i++)
        {
            twinkle.Hop();
        }

        twinkle.Hop();
        Assert.False(twinkle.Twinkling, "stars over a reset part");
        Assert.Empty(spots.Spots);
    }
}
