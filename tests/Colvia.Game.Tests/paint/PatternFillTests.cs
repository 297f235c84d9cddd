/*
 * Checks the bucket's pattern fills by reading pixels back: their period, colours, limits, place
 * under the finger and size when zoomed. Most parts are 300 pixels over 3 units, so one world unit
 * is 100 pixels and a tap at (1, 2) lands on pixel (100, 200). Taps call the fill module directly
 * with a part, without going through input. The last two tests take a filled part through the undo
 * history and through saving and reopening a picture.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.Game.Tests.Levels;
using Colvia.PaintSystem;
using Colvia.SceneManagement;
using Colvia.Testing;

namespace Colvia.Game.Tests.Paint;

/// <summary>The bucket's patterns, told by their pixels.</summary>
public sealed class PatternFillTests : WorldTest
{
    private static readonly Color32 _ink = new(30, 90, 220, 255);
    private static readonly Color32 _white = new(255, 255, 255, 255);

    public static TheoryData<FillPattern> Patterns() => [.. FillPatterns.All.Where(p => p != FillPattern.None)];

    [Theory]
    [MemberData(nameof(Patterns))]
    public void A_pattern_repeats_at_its_period_in_the_ink_on_white_inside_its_part(FillPattern pattern)
    {
        // 300 pixels over 3 units: at the fitted view a period is 60 pixels.
        var part = PaintFixture.Part("part", Vector2.Zero, new Vector2(3, 3), 300, 300);
        // Replaces the part's pixels with white whose lowest 70 rows are transparent, giving the
        // fill a border inside the part that it must not cross.
        part.SourceRT!.WritePixels(PaintFixture.Solid(300, 300, _white, transparentBelowY: 70).RawData);
        var neighbour = PaintFixture.Part("neighbour", new Vector2(3, 0), new Vector2(3, 3), 300, 300);
        Tap(Bucket(pattern), part, 1.4f, 1.9f);

        // Rounded before the cast, since a cast drops the fraction and a product just under 60
        // would become 59.
        var period = (int)MathF.Round(FillPaintModule.PatternWorldPeriod * 100);
        var (inked, ground) = (0, 0);
        for (var y = 70; y < 300; y += 3)
        {
            for (var x = 0; x < 300; x += 3)
            {
                var p = PaintFixture.Pixel(part, x, y);
                Assert.Equal(255, p.A);
                AssertBetweenInkAndWhite(p, x, y);
                inked += p == _ink ? 1 : 0;
                ground += p == _white ? 1 : 0;
                // Points whose partner one period on would fall outside the part are skipped; the
                // same goes for the rows below.
                if (x + period < 300)
                {
                    Assert.Equal(p, PaintFixture.Pixel(part, x + period, y));
                }

                if (y + period < 300)
                {
                    Assert.Equal(p, PaintFixture.Pixel(part, x, y + period));
                }
            }
        }

        // Each pattern shows both its ink and its ground, neither all of the part.
        var total = (230 / 3 + 1) * 100;
        Assert.InRange(inked, total / 20, total * 3 / 5);
        Assert.InRange(ground, total / 5, total * 19 / 20);
        // Row 30 lies in the transparent band and must stay empty; the neighbour touches the
        // part's right side and must stay white.
        Assert.Equal(0, PaintFixture.Pixel(part, 150, 30).A);
        Assert.Equal(_white, PaintFixture.Pixel(neighbour, 150, 150));
    }

    [Fact]
    public void Each_pattern_has_a_look_of_its_own()
    {
        var looks = new HashSet<string>();
        foreach (var pattern in FillPatterns.All)
        {
            var part = PaintFixture.Part(pattern.ToString(), Vector2.Zero, new Vector2(3, 3), 300, 300);
            Tap(Bucket(pattern), part, 1.5f, 1.5f);
            // Kept as text because a set compares byte arrays by reference, so equal pictures
            // would still count as different.
            looks.Add(Convert.ToHexString(PictureFixture.PixelsOf(part.SourceRT!)));
        }

        // Two patterns that drew the same pixels would fall together in the set and make it
        // smaller.
        Assert.Equal(FillPatterns.All.Count, looks.Count);
    }

    [Fact]
    public void On_a_filled_part_the_pattern_lies_on_its_colour_and_a_motif_sits_under_the_finger()
    {
        var red = new Color32(230, 40, 40, 255);
        var part = PaintFixture.Part("part", Vector2.Zero, new Vector2(3, 3), 300, 300, red);
        Tap(Bucket(FillPattern.Dots), part, 1.0f, 2.0f);

        // The tap's own pixel is fully ink, so a dot has its middle there and not at some fixed
        // grid point.
        Assert.Equal(_ink, PaintFixture.Pixel(part, 100, 200));
        // Row 230 is half a period of 60 above the tapped row, which puts it between two rows of
        // dots.
        var grounds = Enumerable.Range(0, 300).Select(x => PaintFixture.Pixel(part, x, 200 + 30)).Count(p => p == red);
        Assert.True(grounds > 150, $"{grounds} of a row between the dots show the part's red");
    }

    [Fact]
    public void The_period_keeps_its_size_on_screen_when_the_view_closes_in()
    {
        var part = PaintFixture.Part("part", Vector2.Zero, new Vector2(3, 3), 300, 300);
        // At zoom 2 a world length looks twice as large, so the period in the part has to halve to
        // keep its size on screen.
        var zoom = DataAsset.Create<ViewZoom>(z => z.Zoom = 2f);
        var bucket = Bucket(FillPattern.Checks);
        bucket.viewZoom = zoom;
        Tap(bucket, part, 1.5f, 1.5f);

        // Checks of half a period: at twice the zoom a period is 30 pixels of the part.
        Assert.Equal(PaintFixture.Pixel(part, 100, 100), PaintFixture.Pixel(part, 130, 100));
        // 15 pixels is half of the halved period, which is one check further and so the other
        // colour.
        Assert.NotEqual(PaintFixture.Pixel(part, 100, 100), PaintFixture.Pixel(part, 115, 100));
    }

    [Fact]
    public void A_pattern_fill_is_one_step_that_undo_takes_back_and_redo_brings_again()
    {
        var part = PaintFixture.Part("part", Vector2.Zero, new Vector2(3, 3), 300, 300, new Color32(250, 240, 230, 255));
        using var history = new PaintHistory();
        history.Track(part);
        var before = PictureFixture.PixelsOf(part.SourceRT!);
        Tap(Bucket(FillPattern.Hearts), part, 1.5f, 1.5f);
        var hearts = PictureFixture.PixelsOf(part.SourceRT!);
        Assert.True(history.Commit());
        // Lets time pass after the commit. A second Commit then finds nothing, which shows that
        // the fill makes no late change that would become a step of its own.
        TickSeconds(0.35);
        Assert.False(history.Commit());

        Assert.True(history.Undo());
        Assert.Equal(before, PictureFixture.PixelsOf(part.SourceRT!));
        Assert.True(history.Redo());
        Assert.Equal(hearts, PictureFixture.PixelsOf(part.SourceRT!));
    }

    [Fact]
    public void A_pattern_fill_is_kept_when_the_picture_is_left_and_shows_again_when_it_reopens()
    {
        var picture = new PictureFixture(Path.Combine(Temp.Path, "drawings"));
        var level = picture.NewLevelData();
        var holder = PictureFixture.Place(level);
        // The part is available after a tick, so this comes before the part is looked up.
        Tick();
        var part = holder.GetLevelImagePart(0)!.PartPaintableObject;
        var size = part.Renderer!.Bounds.Size;
        // The size is read from the renderer, and half of it is the middle of the part in bounds
        // coordinates.
        Tap(Bucket(FillPattern.Stars), part, size.X / 2, size.Y / 2);
        var painted = PictureFixture.PixelsOf(part.SourceRT!);
        TickSeconds(0.35);

        Channels.Get<MenuTransitionStarted>().Broadcast();
        // The level is destroyed and reopened only once saving has ended, so the second one reads
        // a finished drawing from the same folder.
        TickUntil(() => !level.IsSaving, PictureFixture.SlowDisk);
        EngineObject.Destroy(holder.SceneObject);
        Tick();

        var reopened = PictureFixture.Place(picture.NewLevelData());
        TickUntil(() => reopened.IsBuilt, PictureFixture.SlowDisk);
        Assert.Equal(painted, PictureFixture.PixelsOf(reopened.GetLevelImagePart(0)!.PartPaintableObject.SourceRT!));
    }

    private static FillPaintModule Bucket(FillPattern pattern) => DataAsset.Create<FillPaintModule>(m =>
        (m.fillCS, m.patternCS, m.fillColor, m.pattern) = (PaintKernels.Fill(), PaintKernels.PatternFill(), (Color)_ink, pattern));

    /// <summary>
    /// The start and end of the line are the same point, as for a tap of the finger.
    /// </summary>
    private static void Tap(FillPaintModule bucket, QumoTools.TexturePaintSystem.Core.PaintableObject part, float x, float y) => bucket.Paint(part, new Vector4(x, y, x, y));

    // A soft edge mixes the ink with the ground: every channel lies between the two, by one share.
    private static void AssertBetweenInkAndWhite(Color32 p, int x, int y)
    {
        // Red gives the share of ink because it differs most from white, by 225. With R = 142 the
        // share is 113 / 225, about 0.502, so G must be near 255 - 0.502 * 165 = 172 and B near
        // 237, each within about 3 for rounding.
        var share = (255f - p.R) / (255f - _ink.R);
        Assert.True(share is >= -0.01f and <= 1.01f, $"({x}, {y}) {p} is no mix of the ink and white");
        // The limits are held to 0 to 255 before the cast: for pure white the upper one would be
        // 258, which does not fit a byte.
        Assert.InRange(p.G, (byte)Math.Max(0, 255 - (share * (255 - _ink.G)) - 3), (byte)Math.Min(255, 255 - (share * (255 - _ink.G)) + 3));
        Assert.InRange(p.B, (byte)Math.Max(0, 255 - (share * (255 - _ink.B)) - 3), (byte)Math.Min(255, 255 - (share * (255 - _ink.B)) + 3));
    }
}
