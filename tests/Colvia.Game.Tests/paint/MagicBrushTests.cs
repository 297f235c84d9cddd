/*
 * Runs the magic brushes over real picture parts and plain fixture parts, and compares the
 * resulting pixels. The first two tests paint, broadcast the menu transition to start a save, wait
 * for it, destroy the picture and place it again from new level data. The last two compare strokes
 * laid in one piece or many, to pin down what a brush carries between segments. Stroke and Brush
 * at the end supply the strokes for all of them.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.Game.Tests.Levels;
using Colvia.LevelSystem;
using Colvia.PaintSystem;
using Colvia.Testing;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Paint;

/// <summary>The drawer's brushes as the game runs them: through the line's paint pass onto a picture's parts.</summary>
public sealed class MagicBrushTests : WorldTest
{
    private static readonly Color _blue = new(0.2f, 0.4f, 1f, 1f);

    public static TheoryData<string> Names => [.. PaintKernels.BrushNames];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_brush_stroke_is_kept_when_the_picture_is_left_and_shows_again_when_it_reopens(string name)
    {
        var picture = new PictureFixture(Path.Combine(Temp.Path, "drawings"));
        var level = picture.NewLevelData();
        var holder = PictureFixture.Place(level);
        Tick();
        var part = holder.GetLevelImagePart(0)!.PartPaintableObject;
        var before = PictureFixture.PixelsOf(part.SourceRT!);
        Stroke(Brush(name), part, 0.2f, 0.8f);
        var painted = PictureFixture.PixelsOf(part.SourceRT!);
        Assert.NotEqual(before, painted);

        // The broadcast sets off the save, which runs on over later frames; the picture is
        // destroyed only after IsSaving has cleared.
        Channels.Get<MenuTransitionStarted>().Broadcast();
        TickUntil(() => !level.IsSaving, PictureFixture.SlowDisk);
        EngineObject.Destroy(holder.SceneObject);
        Tick();

        // New level data from the same fixture shares its storer and id, so the painted pixels
        // must come back through the save and not from the destroyed holder.
        var reopened = PictureFixture.Place(picture.NewLevelData());
        TickUntil(() => reopened.IsBuilt, PictureFixture.SlowDisk);
        Assert.Equal(painted, PictureFixture.PixelsOf(reopened.GetLevelImagePart(0)!.PartPaintableObject.SourceRT!));
    }

    [Theory]
    [InlineData("glitter", true)]
    [InlineData("crayon", false)]
    [InlineData("neon", false)]
    public void Glitter_reopened_from_its_saving_twinkles_again_and_other_brushes_do_not(string name, bool twinkles)
    {
        var spots = DataAsset.Create<TwinkleSpots>();
        // The twinkle gets the spawn channel before any picture is placed, as that is how it hears
        // of the reopened one.
        var twinkle = new SceneObject("twinkle").AddComponent<GlitterTwinkle>(t => (t.spots, t.star, t.onPictureSpawned) = (spots, GlitterTwinkle.MakeStar(), Channels.Get<LevelImageSpawned>()));
        var picture = new PictureFixture(Path.Combine(Temp.Path, "drawings"));
        var level = picture.NewLevelData();
        var holder = PictureFixture.Place(level);
        Tick();
        var brush = Brush(name);
        brush.brushScale = 0.4f;
        Stroke(brush, holder.GetLevelImagePart(0)!.PartPaintableObject, 0.2f, 0.8f);
        Channels.Get<MenuTransitionStarted>().Broadcast();
        TickUntil(() => !level.IsSaving, PictureFixture.SlowDisk);
        EngineObject.Destroy(holder.SceneObject);
        Tick();
        // Emptied so that any star seen later comes from reopening the picture, not from the first
        // painting.
        spots.Clear();

        var reopened = PictureFixture.Place(picture.NewLevelData());
        TickUntil(() => reopened.IsBuilt, PictureFixture.SlowDisk);
        Tick();
        twinkle.Hop();

        Assert.Equal(twinkles, twinkle.Twinkling);
        var part = reopened.GetLevelImagePart(0)!.PartPaintableObject;
        foreach (var star in twinkle.StarPositions)
        {
            // A star has only X and Y, so it borrows the Z of the part's centre and the test
            // depends on its place in the plane.
            Assert.True(part.Renderer!.Bounds.Contains(new Vector3(star, part.Renderer.Bounds.Center.Z)), $"a star at {star} off its part");
        }
    }

    [Fact]
    public void A_marker_darkens_over_an_earlier_stroke_but_not_over_its_own_segments()
    {
        var part = PaintFixture.Part("part", Vector2.Zero, new Vector2(4, 2), 400, 200);
        var marker = Brush("marker");

        // One stroke laid down in many short segments, and the same line again without lifting the finger.
        Stroke(marker, part, 0.1f, 0.9f, pieces: 30);
        // Pixel (200, 100) is the middle of the part, on the stroke's line. The paint's green is
        // 0.4, so each further layer lowers G, which serves as the measure of darkness.
        var once = PaintFixture.Pixel(part, 200, 100);
        Assert.True(once.G < 250, "the marker painted nothing");
        // Paint is called without StartStroke, so this is still the same stroke, going back from
        // 0.9 to 0.1 of the width.
        marker.Paint(part, new Vector4(3.6f, 1f, 0.4f, 1f));
        Assert.True(PaintFixture.Pixel(part, 200, 100).G < once.G, "coming back over the stroke is a second layer");

        var fresh = PaintFixture.Part("fresh", new Vector2(0, 3), new Vector2(4, 2), 400, 200);
        Stroke(marker, fresh, 0.1f, 0.9f, pieces: 30);
        // The same marker gives exactly the same colour on another part, so nothing of the earlier
        // stroke carries over past StartStroke.
        Assert.Equal(once, PaintFixture.Pixel(fresh, 200, 100));
        Stroke(marker, fresh, 0.1f, 0.9f, pieces: 30);
        Assert.True(PaintFixture.Pixel(fresh, 200, 100).G < once.G - 20, "a second stroke builds up");
    }

    [Fact]
    public void The_rainbow_carries_its_hue_along_the_stroke_from_segment_to_segment()
    {
        var whole = PaintFixture.Part("whole", Vector2.Zero, new Vector2(4, 2), 400, 200);
        var inPieces = PaintFixture.Part("pieces", new Vector2(0, 3), new Vector2(4, 2), 400, 200);
        // Each part gets its own brush, so no hue is handed from one stroke to the other.
        Stroke(Brush("rainbow"), whole, 0.1f, 0.9f);
        Stroke(Brush("rainbow"), inPieces, 0.1f, 0.9f, pieces: 20);
        for (var x = 60; x < 340; x += 20)
        {
            // The strokes cover pixels 40 to 360 and the samples run from 60 to 320, clear of both
            // ends. Up to 2 levels of difference per channel are allowed between one long segment
            // and twenty of 16 pixels.
            var (a, b) = (PaintFixture.Pixel(whole, x, 100), PaintFixture.Pixel(inPieces, x, 100));
            Assert.True(Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2, $"at {x}: {a} against {b}");
        }
    }

    private static MagicBrushPaintModule Brush(string name) =>
        DataAsset.Create<MagicBrushPaintModule>(m => (m.brushName, m.basicLinePainterShader, m.paintColor, m.brushScale) = (name, PaintKernels.Brush(name), _blue, 0.15f));

    /// <summary>One stroke across the middle of the part, from <paramref name="from"/> to <paramref name="to"/> of its width.</summary>
    private static void Stroke(MagicBrushPaintModule brush, PaintableObject part, float from, float to, int pieces = 1)
    {
        var size = part.Renderer!.Bounds.Size;
        // Called once, ahead of the loop: inside it each piece would count as a new stroke, and
        // the marker would darken over its own segments.
        brush.StartStroke();
        for (var i = 0; i < pieces; i++)
        {
            // Both ends come from the index, not a running sum, so each piece starts where the
            // last one ended. From 0.1 to 0.9 in 20 pieces, the first runs from 0.1 to 0.14, which
            // is 0.4 to 0.56 units on a part 4 wide.
            var a = from + ((to - from) * i / pieces);
            var b = from + ((to - from) * (i + 1) / pieces);
            brush.Paint(part, new Vector4(a * size.X, size.Y / 2, b * size.X, size.Y / 2));
        }
    }
}
