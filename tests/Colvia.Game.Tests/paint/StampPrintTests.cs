/*
 * Checks what the stamp tool leaves in a part's texture by reading the pixels back. The
 * constructor makes one stamp tool with a blue colour; a test then picks a brush and size, makes a
 * white part, and paints through Tap or Drag, which both open a stroke before they paint. Pixels
 * copies the texture out, and Painted, Hues and Runs turn that copy into counts, hue buckets and
 * column ranges for the assertions. Brush, size and colour live on the shared tool, so they carry
 * over from one part to the next within a test.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.Engine.Graphics;
using Colvia.Testing;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Paint;

/// <summary>The game's stamp with the game's stamp pictures, printed on a white part: how its prints look and where they lie.</summary>
public sealed class StampPrintTests : WorldTest
{
    // 100 pixels a world unit; the part's bounds coordinates are its world offsets from the lower-left corner.
    private const int PixelsPerUnit = 100;

    /// <summary>
    /// Holds its brush, size and colour between calls; a test that switches only the brush keeps
    /// the size it set earlier.
    /// </summary>
    private readonly StampBrushPaintModule _stamp;

    public StampPrintTests()
    {
        _stamp = PaintTools.Stamp(null);
        _stamp.SetBrushColor(UiBuild.Hex("#1E6FFF"));
    }

    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Single makes a missing or doubled brush name fail here, before anything is painted.
    /// </summary>
    private PaintBrush Stamp(string name) => Brushes.Stamps(World, ContentRoot).Single(b => b.Name == name);

    /// <summary>
    /// The texture size is cut to whole pixels, so a width of 4 gives 400 pixels; sizes in whole
    /// units keep the scale exact.
    /// </summary>
    private static PaintableObject WhitePart(float width, float height) =>
        PaintFixture.Part("part", Vector2.Zero, new Vector2(width, height), (int)(width * PixelsPerUnit), (int)(height * PixelsPerUnit));

    /// <summary>
    /// Four bytes a pixel, row after row, so the pixel at column x of row y is element y * width +
    /// x; Runs and the tap test rely on that order.
    /// </summary>
    private static Color32[] Pixels(PaintableObject part)
    {
        var target = part.SourceRT!;
        var rgba = new byte[target.Width * target.Height * 4];
        target.ReadPixels(rgba);
        return Enumerable.Range(0, target.Width * target.Height).Select(i => new Color32(rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3])).ToArray();
    }

    /// <summary>
    /// White is 255 in all three channels, and one channel under 250 is enough to count as painted;
    /// alpha is not looked at.
    /// </summary>
    private static bool Painted(Color32 p) => p.R < 250 || p.G < 250 || p.B < 250;

    /// <summary>Hues of the well-coloured painted pixels, in 20-degree buckets, with how many pixels each has.</summary>
    private static Dictionary<int, int> Hues(IEnumerable<Color32> pixels)
    {
        var hues = new Dictionary<int, int>();
        foreach (var p in pixels)
        {
            var (r, g, b) = (p.R / 255f, p.G / 255f, p.B / 255f);
            var max = MathF.Max(r, MathF.Max(g, b));
            var min = MathF.Min(r, MathF.Min(g, b));
            // Weakly coloured pixels, such as white, grey and pale blended edges, have no
            // dependable hue. Leaving them out also keeps d above zero in the divisions below.
            if (max - min < 0.35f)
            {
                continue;
            }

            var d = max - min;
            // Standard hue in sixths of a turn. For #1E6FFF blue is largest, so h = 4 + (30 - 111)
            // / 225 = 3.64, which is 218 degrees and falls in bucket 10.
            var h = max == r ? (g - b) / d : max == g ? 2 + ((b - r) / d) : 4 + ((r - g) / d);
            // Adding 360 before the remainder lifts the negative hues of reds that lean to blue,
            // so buckets run from 0 to 17.
            var bucket = (int)(((h * 60) + 360) % 360 / 20);
            hues[bucket] = hues.GetValueOrDefault(bucket) + 1;
        }

        return hues;
    }

    private void Tap(PaintableObject part, Vector2 at)
    {
        _stamp.StartStroke();
        // A segment of no length: start and end are the same point.
        _stamp.Paint(part, new Vector4(at, at.X, at.Y));
    }

    /// <summary>A drag along y from x0 to x1 in <paramref name="segments"/> equal segments.</summary>
    private void Drag(PaintableObject part, float x0, float x1, float y, int segments)
    {
        // One stroke covers all the segments, so the spacing of prints has to carry over from one
        // Paint call to the next.
        _stamp.StartStroke();
        var previous = new Vector2(x0, y);
        for (var i = 1; i <= segments; i++)
        {
            var next = new Vector2(x0 + ((x1 - x0) * i / segments), y);
            _stamp.Paint(part, new Vector4(previous, next.X, next.Y));
            previous = next;
        }
    }

    /// <summary>The runs of painted pixels along one row of the part.</summary>
    private static List<(int From, int To)> Runs(PaintableObject part, int row)
    {
        var pixels = Pixels(part);
        var width = part.SourceRT!.Width;
        var runs = new List<(int, int)>();
        var start = -1;
        // Goes one column past the row's end, where painted is false, so a run touching the right
        // edge is closed too.
        for (var x = 0; x <= width; x++)
        {
            var painted = x < width && Painted(pixels[(row * width) + x]);
            if (painted && start < 0)
            {
                start = x;
            }
            else if (!painted && start >= 0)
            {
                runs.Add((start, x - 1));
                start = -1;
            }
        }

        return runs;
    }

    [Fact]
    public void A_picture_stamp_prints_in_its_own_colours_and_a_shape_in_the_chosen_one()
    {
        var rainbow = WhitePart(4, 4);
        _stamp.SetBrush(Stamp("sprite-rainbow"));
        _stamp.SetBrushSize(1f);
        Tap(rainbow, new Vector2(2, 2));
        // Buckets of 50 pixels or fewer are dropped, so that a few blended pixels do not count as
        // a hue.
        var hues = Hues(Pixels(rainbow)).Where(h => h.Value > 50).ToList();
        Assert.True(hues.Count >= 4, "the rainbow printed " + hues.Count + " hues");

        var star = WhitePart(4, 4);
        _stamp.SetBrush(Stamp("mask-star"));
        Tap(star, new Vector2(2, 2));
        var starHues = Hues(Pixels(star));
        // The expected bucket comes from the same Hues method, fed one pixel of the chosen colour,
        // so it follows any change in bucket size.
        var blue = Hues([UiBuild.Hex("#1E6FFF").ToColor32()]).Keys.Single();
        Assert.Equal([blue], starHues.Where(h => h.Value > 50).Select(h => h.Key));
    }

    /// <summary>
    /// Over the 11 units of the drag these give steps of about 3.67, 0.275 and 0.0275 units, and
    /// the prints must come out alike for all three.
    /// </summary>
    public static TheoryData<int> SegmentCounts => new() { 3, 40, 400 };

    [Theory]
    [MemberData(nameof(SegmentCounts))]
    public void A_big_star_drag_lays_separate_stars_a_width_apart_however_fast_the_finger(int segments)
    {
        var part = WhitePart(14, 3);
        _stamp.SetBrush(Stamp("mask-star"));
        _stamp.SetBrushSize(1f);
        var width = _stamp.BrushWorldWidth;
        Drag(part, 1.5f, 12.5f, 1.5f, segments);

        // Through the stars' middles: one run a star, with white between them, their starts a print width apart.
        var runs = Runs(part, (int)(1.5f * PixelsPerUnit));
        // One print at the start and one for each full width that fits in 11 units; a width of 2
        // would give 5 + 1 = 6.
        var expected = (int)MathF.Floor(11f / width) + 1;
        Assert.Equal(expected, runs.Count);
        for (var i = 1; i < runs.Count; i++)
        {
            // Starts may be off by 2 pixels, or 0.02 units, which leaves room for rounding to
            // whole pixels.
            Assert.Equal(width * PixelsPerUnit, runs[i].From - runs[i - 1].From, 2.0);
        }
    }

    [Fact]
    public void A_tap_prints_one_stamp_even_where_the_last_stroke_or_tap_ended()
    {
        var part = WhitePart(8, 4);
        part.KeepAsUnpainted();
        _stamp.SetBrush(Stamp("mask-star"));
        _stamp.SetBrushSize(0.2f);
        // Ends at (6, 2), exactly where the taps land, so a position left over from this stroke
        // would show up in the first tap.
        Drag(part, 5f, 6f, 2f, 1);
        for (var tap = 0; tap < 2; tap++)
        {
            // Wipes the earlier prints, so the pixels read below come from this tap alone.
            Assert.True(part.ResetPaints());
            Tap(part, new Vector2(6, 2));
            var width = part.SourceRT!.Width;
            var painted = Pixels(part).Select((p, i) => (p, i)).Where(t => Painted(t.p)).Select(t => t.i % width).ToList();
            Assert.NotEmpty(painted);
            // The drag ran along x, so a second print spaced along it would widen the span of
            // painted columns beyond one brush width.
            Assert.True(painted.Max() - painted.Min() <= _stamp.BrushWorldWidth * PixelsPerUnit, "the tap printed more than one stamp");
        }
    }
}
