/*
 * Paints known strokes with each brush and checks the traits that set it apart, such as hue
 * change, grain, build-up, sparkles or glow. Paint runs the segments through the kernel, copying
 * each result back to the source, and returns the final pixels, which the tests sample by row and
 * column. Most strokes come from Across, a horizontal line at mid-height from column 32 to 288.
 * The thresholds follow from the white paper, the paint colour and a brush radius of 12.8 pixels.
 */
using System.Numerics;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.Testing;
using static Colvia.Engine.Tests.Graphics.PaintKernelDifferentialTests;

namespace Colvia.Engine.Tests.Graphics;

/// <summary>Each drawer brush told by its pixels, on white paper 320 x 96 pixels (one bounds unit is 32 pixels).</summary>
public sealed class StrokeBrushLookTests : WorldTest
{
    private const int W = 320;
    private const int H = 96;
    private const uint White = 0xFFFFFFFFu;
    private static readonly Vector4 _bounds = new(10f, 3f, 0, 0);
    /// <summary>
    /// Its green is 51 against the paper's 255, so the green channel tells how much paper shows
    /// through.
    /// </summary>
    private static readonly Vector4 _red = new(1f, 0.2f, 0.1f, 1f);

    [Fact]
    public void Rainbow_turns_through_the_hues_along_the_stroke_whatever_the_colour()
    {
        var red = Paint("rainbow", _red, Across(1.5f));
        var blue = Paint("rainbow", new Vector4(0.1f, 0.2f, 1f, 1f), Across(1.5f));
        Assert.Equal(red, blue);

        // Row 48 runs along the stroke's centre line, and columns 40 to 279 stay clear of its two
        // ends.
        var hues = Enumerable.Range(40, 240).Select(x => Hue(red[(48 * W) + x])).ToList();
        // The wheel is cut into twelve bins of 30 degrees, of which at least eight must turn up.
        Assert.True(hues.Select(h => (int)(h / 30f)).Distinct().Count() >= 8, "a stroke across shows most of the wheel");

        // Smoothly: neighbours along the stroke differ by a few degrees at most.
        var steps = hues.Zip(hues.Skip(1), (a, b) => Math.Min(Math.Abs(a - b), 360f - Math.Abs(a - b)));
        Assert.True(steps.Max() < 12f, $"largest hue step {steps.Max()} " + string.Join(",", hues.Select(h => (int)h)));
    }

    [Fact]
    public void Crayon_leaves_grain_a_second_stroke_fills_and_the_grain_stays_with_the_picture()
    {
        var once = Paint("crayon", _red, Across(1.5f));
        var middle = Enumerable.Range(40, 200).Select(x => once[(48 * W) + x]).ToList();
        Assert.True(middle.Distinct().Count() > 20, "the middle of a crayon stroke varies with the grain");
        // Full coverage gives green 51 and bare paper 255, so a green above 100 means the wax
        // covers less than about 76 percent.
        var gaps = middle.Count(p => Green(p) > 100);
        Assert.True(gaps > 10, $"{gaps} pixels show paper through the wax");

        // Two separate strokes, each with its own serial, so the second is laid over the first and
        // not merged with it.
        var twice = Paint("crayon", _red, Across(1.5f), Across(1.5f));
        var filled = Enumerable.Range(40, 200).Count(x => Green(twice[(48 * W) + x]) > 100);
        Assert.True(filled < gaps / 2, $"a second stroke leaves {filled} of {gaps} gaps");

        // The same grain on another stroke: not random per frame.
        Assert.Equal(once, Paint("crayon", _red, Across(1.5f)));

        // A soft, uneven edge: rows near the edge are partly covered at some columns and not at others.
        var edgeRow = Enumerable.Range(40, 200).Select(x => once[(35 * W) + x]).ToList();
        // Row 35 has its centre 12.5 pixels from the stroke's line, just inside the 12.8 radius,
        // where the grain decides whether a pixel takes any wax.
        Assert.Contains(edgeRow, p => p == White);
        Assert.Contains(edgeRow, p => p != White);
    }

    [Fact]
    public void Marker_builds_up_where_strokes_cross_and_doubles_back_but_not_segment_by_segment()
    {
        var whole = Paint("marker", _red, Across(1.5f));
        // Each piece is 6.4 pixels long, shorter than the radius, so neighbouring pieces overlap
        // heavily and any darkening at the joins would show.
        var inSteps = Paint("marker", _red, Across(1.5f, pieces: 40));
        // The same stroke in forty pieces: the joins may round a byte the other way, no more.
        Assert.True(whole.Zip(inSteps).All(p => Enumerable.Range(0, 4).All(c => Math.Abs((int)((p.First >> (8 * c)) & 0xFF) - (int)((p.Second >> (8 * c)) & 0xFF)) <= 1)), "a stroke darkens where its segments meet " + string.Join(" ", whole.Zip(inSteps).Select((p, i) => (p, i)).Where(q => q.p.First != q.p.Second).Take(10).Select(q => $"{q.i % W},{q.i / W}:{q.p.First:X8}/{q.p.Second:X8}")));

        var middle = whole[(48 * W) + 160];
        Assert.True(Green(middle) is > 60 and < 220, $"see-through ink, green {Green(middle)}");
        Assert.True(Green(whole[(48 * W) + 160 + (44 * W)]) == 255, "the paper below the stroke");
        // Rows 48 to 59 lie 0.5 to 11.5 pixels from the line, from the middle out to just inside
        // the edge.
        var rim = Enumerable.Range(0, 12).Select(d => Green(whole[((48 + d) * W) + 160])).ToList();
        Assert.True(rim.Min() < Green(middle), "the rim is darker than the middle");

        // A vertical stroke through column 160. It reaches only about 13 pixels to each side, so
        // column 60 must keep exactly the colour it had after the first stroke.
        var crossed = Paint("marker", _red, Across(1.5f), [new Vector4(5f, 0.2f, 5f, 2.8f)]);
        Assert.True(Green(crossed[(48 * W) + 160]) < Green(middle) - 20, "a second stroke darkens where it crosses");
        Assert.Equal(whole[(48 * W) + 60], crossed[(48 * W) + 60]);

        // One stroke, not two: it passes column 160 after 128 pixels and again after 384, so the
        // build-up must come from the distance along the stroke, as the serial stays the same.
        var back = Paint("marker", _red, [new Vector4(1f, 1.5f, 9f, 1.5f), new Vector4(9f, 1.5f, 3f, 1.5f)]);
        Assert.True(Green(back[(48 * W) + 160]) < Green(middle) - 20, "coming back over itself darkens");
    }

    [Fact]
    public void Glitter_speckles_sparkles_brighter_than_its_colour()
    {
        var blue = new Vector4(0.1f, 0.3f, 0.9f, 1f);
        var pixels = Paint("glitter", blue, Across(1.5f));
        var inside = Enumerable.Range(40, 240).Select(x => pixels[(48 * W) + x]).ToList();
        var plain = Brightness(0.1f * 255, 0.3f * 255, 0.9f * 255);
        // The plain colour sums to 331.5 over its three channels, so a sparkle needs more than
        // 451.5.
        var sparkles = inside.Count(p => Brightness(p & 0xFF, (p >> 8) & 0xFF, (p >> 16) & 0xFF) > plain + 120);
        // At least 3 and at most 60 of the 240 pixels: sparkles must be there but stay speckles.
        Assert.InRange(sparkles, 3, inside.Count / 4);
    }

    [Fact]
    public void Neon_has_a_bright_core_and_a_glow_past_the_brush()
    {
        var pixels = Paint("neon", _red, Across(1.5f));
        var core = pixels[(48 * W) + 160];
        Assert.True(Green(core) > 51 + 60, "the core is lighter than the colour");
        var radius = 0.4f * 32;
        // 12.8 * 1.3 truncates to 16, so this is row 64, whose centre is 16.5 pixels from the line
        // and so outside the brush radius.
        var glow = pixels[((48 + (int)(radius * 1.3f)) * W) + 160];
        Assert.NotEqual(White, glow);
        Assert.True(Green(glow) > 51, "the glow fades towards the paper");
        // Row 75, 27.5 pixels from the line, is past the end of the glow and must be untouched
        // paper.
        Assert.Equal(White, pixels[((48 + (int)(radius * 2f) + 2) * W) + 160]);
    }

    [Theory]
    [InlineData("crayon")]
    [InlineData("marker")]
    [InlineData("glitter")]
    [InlineData("rainbow")]
    [InlineData("neon")]
    public void Every_brush_keeps_the_part_s_alpha(string name)
    {
        // The part covers the left half: the right half's pixels are not the part's.
        var paper = Enumerable.Range(0, W * H).Select(i => (i % W) < W / 2 ? White : 0x00FFFFFFu).ToArray();
        var pixels = Paint(name, _red, Across(1.5f), paper: paper);
        // Compares both halves, so paint may neither lower the part's alpha nor raise it where the
        // stroke runs over the transparent half.
        Assert.True(pixels.Where((p, i) => (p >> 24) != (paper[i] >> 24)).Count() == 0, "alpha changed");
        // Guards against passing with nothing painted: some opaque pixel must have changed colour.
        Assert.Contains(pixels.Take(W * H), p => p != White && (p >> 24) == 0xFF);
    }

    /// <summary>Each list of segments is one stroke; the strokes follow one another.</summary>
    private static uint[] Paint(string name, Vector4 colour, params Vector4[][] strokes) => Paint(name, colour, null, strokes);

    private static uint[] Paint(string name, Vector4 colour, Vector4[] stroke, uint[] paper) => Paint(name, colour, paper, [stroke]);

    /// <summary>
    /// Serial changes and distance restarts at 0 for each stroke, while the segments within a
    /// stroke share the serial and add up their lengths. After the last copy the source holds the
    /// finished picture, so that is what is read. Null paper means plain white.
    /// </summary>
    private static uint[] Paint(string name, Vector4 colour, uint[]? paper, Vector4[][] strokes)
    {
        var shader = PaintKernels.Brush(name)!;
        var desc = new RenderTargetDescriptor(W, H, GraphicsFormat.Rgba8UNorm, 24, true);
        var source = new RenderTarget(desc);
        var result = new RenderTarget(desc);
        Write(source, paper ?? Enumerable.Repeat(White, W * H).ToArray());
        var serial = 0;
        foreach (var stroke in strokes)
        {
            serial++;
            var along = 0f;
            foreach (var drag in stroke)
            {
                StrokeBrushKernelTests.Segment(shader, source, result, drag, 0.4f, _bounds, colour, along, serial);
                Colvia.Engine.Graphics.Graphics.Copy(result, source);
                along += Vector2.Distance(new Vector2(drag.X, drag.Y), new Vector2(drag.Z, drag.W));
            }
        }

        return Read(source);
    }

    /// <summary>
    /// Splits the line from x 1 to 9 into equal pieces. The end of piece i and the start of piece i
    /// + 1 come from the same formula, so the pieces join without a gap.
    /// </summary>
    private static Vector4[] Across(float y, int pieces = 1) =>
        Enumerable.Range(0, pieces).Select(i => new Vector4(1f + (8f * i / pieces), y, 1f + (8f * (i + 1) / pieces), y)).ToArray();

    private static int Green(uint p) => (int)((p >> 8) & 0xFF);

    private static float Brightness(float r, float g, float b) => r + g + b;

    /// <summary>
    /// Hue in degrees from 0 up to 360, with red in the low byte. Greys have no hue and return 0,
    /// which also avoids dividing by zero. Adding 360 before the remainder lifts negative angles:
    /// (200, 0, 100) gives -0.5, then -30, then 330.
    /// </summary>
    private static float Hue(uint p)
    {
        float r = p & 0xFF, g = (p >> 8) & 0xFF, b = (p >> 16) & 0xFF;
        var max = Math.Max(r, Math.Max(g, b));
        var min = Math.Min(r, Math.Min(g, b));
        if (max == min)
        {
            return 0f;
        }

        var h = max == r ? (g - b) / (max - min) : max == g ? 2f + ((b - r) / (max - min)) : 4f + ((r - g) / (max - min));
        return ((h * 60f) + 360f) % 360f;
    }
}
