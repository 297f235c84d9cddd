/*
 * Paints strokes with each fast paint kernel and compares the pixels left with those
 * ReferenceKernels computes from the same bytes. A test fills render targets with random pixels,
 * binds them and the stroke's numbers by name through Bind, dispatches the kernel, reads the
 * result back and hands both arrays to an assertion. The picture stamp gets a narrow allowance for
 * rounding; the other tools must match byte for byte. Randomness comes from a Random with a fixed
 * seed, so a failure repeats, but adding, dropping or reordering a draw changes all data drawn
 * after it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.Testing;

namespace Colvia.Engine.Tests.Graphics;

/// <summary>Holds each fast paint kernel to its full-pass reference over random strokes, dots, brush sizes and odd target sizes.</summary>
public sealed class PaintKernelDifferentialTests : WorldTest
{
    /// <summary>How close to a half an unrounded channel must lie for a fixed-point mix to round it the other way.</summary>
    private const float RoundingBand = 0.1f;

    /// <summary>
    /// The numeric values feed the random seeds, so reordering the members gives every tool
    /// different strokes.
    /// </summary>
    public enum Tool
    {
        Line,
        SteppedLine,
        Eraser,
        RedMaskStamp,
        SpriteStamp,
        Reset,
    }

    /// <summary>
    /// Crosses the six tools with the six sizes and adds one large reset, 37 cases in all. The
    /// sizes run from a single pixel to shapes whose sides are not multiples of 8, so the last
    /// dispatch group is only partly filled.
    /// </summary>
    public static TheoryData<Tool, int, int, int> Cases()
    {
        var data = new TheoryData<Tool, int, int, int>();
        (int W, int H)[] sizes = [(1, 1), (7, 13), (37, 53), (65, 129), (130, 70), (201, 199)];
        foreach (var tool in Enum.GetValues<Tool>())
        {
            for (var i = 0; i < sizes.Length; i++)
            {
                // The seed is unique to the pair: SpriteStamp (4) at 130 x 70 (index 4) gets 404.
                // Reset uses 500 to 505, which leaves 599 free for the large case below.
                data.Add(tool, sizes[i].W, sizes[i].H, (int)tool * 100 + i);
            }
        }

        // A whole-target pass of over a million pixels, whose tiles do not divide it evenly.
        data.Add(Tool.Reset, 1030, 1024, 599);

        return data;
    }

    /// <summary>
    /// Paints eight segments in a row, each starting from the bytes the kernel left in the one
    /// before, and checks the result after each.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Fast_kernel_matches_the_full_pass_over_a_random_stroke(Tool tool, int width, int height, int seed)
    {
        var random = new Random(seed);
        var shader = tool switch
        {
            Tool.Line => PaintKernels.Line(),
            Tool.SteppedLine => PaintKernels.SteppedLine(),
            Tool.Eraser => PaintKernels.Eraser(),
            Tool.RedMaskStamp => PaintKernels.RedMaskStamp(),
            Tool.SpriteStamp => PaintKernels.SpriteStamp(),
            _ => PaintKernels.Resetter(),
        };
        var desc = new RenderTargetDescriptor(width, height, GraphicsFormat.Rgba8UNorm, 24, true);
        var source = new RenderTarget(desc);
        var expected = RandomPixels(random, width * height);
        Write(source, expected);
        // The result target is kept from segment to segment, as the game's line tool does.
        var result = new RenderTarget(desc);
        // The result starts with noise unlike the source, so in the first segment a pixel that a
        // line, eraser or reset kernel leaves unwritten shows up as a difference.
        Write(result, RandomPixels(random, width * height));

        // Between 150 and 250 pixels make one unit across. The height below uses the same figure
        // changed by up to 5 percent, so the two axes scale slightly differently and a kernel that
        // mixes them up is caught.
        var ppu = 150f + (random.NextSingle() * 100f);
        var bounds = new Vector4(width / ppu, height / (ppu * (0.95f + (random.NextSingle() * 0.1f))), 0, 0);
        var (brush, brushW, brushH) = RandomBrush(random);
        var brushTarget = new RenderTarget(brushW, brushH, 24);
        Write(brushTarget, brush);

        var point = RandomPoint(random, bounds);
        for (var segment = 0; segment < 8; segment++)
        {
            // About one segment in four ends where it starts, which makes it a dot of length zero.
            var next = random.Next(4) == 0 ? point : RandomPoint(random, bounds);
            if (random.Next(6) == 0)
            {
                // A very short drag, at most 0.02 units or about 5 pixels, which replaces the end
                // point chosen above.
                next = point + new Vector2(random.NextSingle() * 0.02f, 0);
            }

            var drag = new Vector4(point, next.X, next.Y);
            // One brush in five is under 0.01 units, at most about 2.5 pixels; the stamps get
            // twice the scale, here and in the reference call.
            var scale = random.Next(5) == 0 ? random.NextSingle() * 0.01f : random.NextSingle() * 0.3f;
            // The fourth component is the paint's strength, and a third of the segments use
            // exactly 1 so that full cover is tested too.
            var color = new Vector4(random.NextSingle(), random.NextSingle(), random.NextSingle(), random.Next(3) == 0 ? 1f : random.NextSingle());
            // One step for each started 0.01 units: a distance of 0.255 gives 26, and a dot gives
            // 0, which the stepped reference treats as a single point.
            var loops = (int)MathF.Ceiling(Vector2.Distance(point, next) / 0.01f);

            // From what the kernel itself left: a stamp's bytes may differ from the reference's by one, and that is
            // allowed once per segment, not compounded over the stroke.
            var sourceBefore = Read(source);
            // Three floats per pixel, filled by the reference. For the other tools it stays null,
            // and AssertNearPixels then accepts only equal pixels.
            var exact = tool == Tool.SpriteStamp ? new float[width * height * 3] : null;
            var resultBefore = Read(result);
            Bind(shader, source, result, brushTarget, tool is Tool.RedMaskStamp or Tool.SpriteStamp ? scale * 2 : scale, color, bounds, drag);
            shader.SetInt("TextureWidth", width);
            shader.SetInt("TextureHeight", height);
            shader.SetVector("PaintColor", color);
            shader.SetInt("TotalPaintLoop", loops);
            if (tool is Tool.RedMaskStamp or Tool.SpriteStamp)
            {
                // A stamp leaves the pixels outside its prints as the result holds them, so the
                // result must first equal the source. The reference gets the same starting bytes
                // through resultBefore.
                Colvia.Engine.Graphics.Graphics.Copy(source, result);
                resultBefore = sourceBefore;
            }

            // Groups cover 8 x 8 pixels, and adding 7 rounds up so that the right and bottom edges
            // are reached: 201 pixels need 26 groups, where plain division would give 25.
            shader.Dispatch(0, (width + 7) / 8, (height + 7) / 8, 1);

            // The reference must get the same drag, scale, bounds and colour as Bind was given,
            // and the bytes read before the dispatch.
            expected = tool switch
            {
                Tool.Line => ReferenceKernels.Line(sourceBefore, width, height, drag, scale, bounds, color),
                Tool.SteppedLine => ReferenceKernels.SteppedLine(sourceBefore, width, height, drag, scale, bounds, color, loops),
                Tool.Eraser => ReferenceKernels.Eraser(sourceBefore, width, height, drag, scale, bounds),
                Tool.RedMaskStamp => ReferenceKernels.Stamp(sourceBefore, resultBefore, width, height, brush, brushW, brushH, drag, scale * 2, bounds, color, redMask: true),
                Tool.SpriteStamp => ReferenceKernels.Stamp(sourceBefore, resultBefore, width, height, brush, brushW, brushH, drag, scale * 2, bounds, color, redMask: false, exact),
                _ => ReferenceKernels.Reset(sourceBefore),
            };

            var painted = Read(result);
            AssertNearPixels(expected, painted, exact, width, $"segment {segment} {drag} scale {scale}");
            // Makes this segment's outcome the next one's source. The check after it holds the
            // copy itself to account, so a fault there is not blamed on the next segment's kernel.
            Colvia.Engine.Graphics.Graphics.Copy(result, source);
            AssertSamePixels(painted, Read(source), width, $"copy back of segment {segment}");
            point = next;
        }
    }

    /// <summary>
    /// A saved painting is read tile row by tile row, and what its tiles' alpha is gets known on the way and handed on
    /// by every tool: painted, reset and filled, it must come out exactly as the same pixels written plainly (nothing
    /// known, every tile read). Tiles all opaque or all clear in random colours, tiles of mixed alpha, edge tiles.
    /// </summary>
    [Theory]
    [InlineData(Tool.Line)]
    [InlineData(Tool.SteppedLine)]
    [InlineData(Tool.Eraser)]
    [InlineData(Tool.RedMaskStamp)]
    [InlineData(Tool.SpriteStamp)]
    public void A_painting_read_by_tile_rows_paints_resets_and_fills_as_one_whose_tiles_are_read(Tool tool)
    {
        const int width = 200;
        const int height = 150;
        var random = new Random(40 + (int)tool);
        var pixels = RandomPixels(random, width * height);
        for (var i = 0; i < pixels.Length; i++)
        {
            // Columns 0 to 63 become opaque, 64 to 127 clear with their random colours kept, and
            // 128 to 199 stay mixed.
            var x = i % width;
            pixels[i] = x < 64 ? pixels[i] | 0xFF000000u : x < 128 ? pixels[i] & 0x00FFFFFFu : pixels[i];
        }

        var desc = new RenderTargetDescriptor(width, height, GraphicsFormat.Rgba8UNorm, 24, true);
        var read = new RenderTarget(desc);
        var bytes = MemoryMarshal.AsBytes(pixels.AsSpan());
        for (var row = 0; row < read.TilesY; row++)
        {
            // The tile row's first line and its line count come from the target, so the slices, at
            // four bytes a pixel, follow its own tiling.
            var (_, y, _, rows) = read.GetTileRect(0, row);
            read.WriteTileRow(row, bytes.Slice(y * width * 4, rows * width * 4));
        }

        var plain = new RenderTarget(desc);
        Write(plain, pixels);
        var shader = tool switch
        {
            Tool.Line => PaintKernels.Line(),
            Tool.SteppedLine => PaintKernels.SteppedLine(),
            Tool.Eraser => PaintKernels.Eraser(),
            Tool.RedMaskStamp => PaintKernels.RedMaskStamp(),
            _ => PaintKernels.SpriteStamp(),
        };
        var (brush, brushW, brushH) = RandomBrush(random);
        var brushTarget = new RenderTarget(brushW, brushH, 24);
        Write(brushTarget, brush);
        var bounds = new Vector4(1, height / (float)width, 0, 0);
        // ToArray draws the strokes once. Left lazy, the query would draw new random numbers each
        // time After runs, and the two targets would be painted with different strokes.
        var strokes = Enumerable.Range(0, 4).Select(_ => (Drag: new Vector4(RandomPoint(random, bounds), RandomPoint(random, bounds).X, RandomPoint(random, bounds).Y), Scale: 0.05f + (random.NextSingle() * 0.2f))).ToArray();
        var fill = PaintKernels.Fill();
        var reset = PaintKernels.Resetter();

        // Paints all the strokes into the given part, copying each result back, then runs the last
        // kernel from the part into the result and returns that. The part keeps its strokes; the
        // reset or fill never reaches it.
        uint[] After(RenderTarget part, ComputeShader last)
        {
            var result = new RenderTarget(desc);
            foreach (var (drag, scale) in strokes)
            {
                Bind(shader, part, result, brushTarget, scale, new Vector4(0.2f, 0.7f, 0.4f, 0.8f), bounds, drag);
                shader.SetInt("TextureWidth", width);
                shader.SetInt("TextureHeight", height);
                shader.SetVector("PaintColor", new Vector4(0.2f, 0.7f, 0.4f, 0.8f));
                shader.SetInt("TotalPaintLoop", (int)MathF.Ceiling(Vector2.Distance(new(drag.X, drag.Y), new(drag.Z, drag.W)) / 0.01f));
                if (tool is Tool.RedMaskStamp or Tool.SpriteStamp)
                {
                    // A stamp prints over the result, which its tool starts from the part.
                    Colvia.Engine.Graphics.Graphics.Copy(part, result);
                }

                shader.Dispatch(0, (width + 7) / 8, (height + 7) / 8, 1);
                Colvia.Engine.Graphics.Graphics.Copy(result, part);
            }

            last.SetTexture(0, "Source", part);
            last.SetTexture(0, "Result", result);
            last.SetInt("TextureWidth", width);
            last.SetInt("TextureHeight", height);
            last.SetVector("FillColor", new Vector4(0.9f, 0.3f, 0.1f, 1f));
            last.SetVector("Centre", new Vector4(100, 75, 0, 0));
            last.SetFloat("Radius", FillKernel.Everywhere);
            last.Dispatch(0, (width + 7) / 8, (height + 7) / 8, 1);
            return Read(result);
        }

        // The second round paints over the strokes of the first, on both targets alike, so the two
        // stay comparable without being written again.
        foreach (var last in new[] { reset, fill })
        {
            var known = After(read, last);
            AssertSamePixels(After(plain, last), known, width, $"{tool} then {(last == reset ? "a reset" : "a fill")}");
            // Compares with the alpha of the first pixels of all: no stroke, reset or fill may
            // change it, even though the fill colour carries an alpha of its own.
            Assert.Equal(pixels.Select(p => p >> 24).ToArray(), known.Select(p => p >> 24).ToArray());
        }
    }

    /// <summary>
    /// Stamps whose picture is about as fine as the pixels, twice as fine (the most that is read without a gather)
    /// and finer; a wide picture so that 8 pixels reach as many texels as they can.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1.6f, true)]
    [InlineData(1.99f, true)]
    [InlineData(2f, false)]
    [InlineData(2.01f, true)]
    [InlineData(3.7f, false)]
    public void Stamp_matches_the_full_pass_whatever_the_texels_per_pixel(float texelsPerPixel, bool redMask)
    {
        const int width = 150;
        const int height = 90;
        const int brushW = 96;
        const int brushH = 20;
        var random = new Random((int)(texelsPerPixel * 100));
        var desc = new RenderTargetDescriptor(width, height, GraphicsFormat.Rgba8UNorm, 24, true);
        var source = new RenderTarget(desc);
        var before = RandomPixels(random, width * height);
        Write(source, before);
        var result = new RenderTarget(desc);
        Colvia.Engine.Graphics.Graphics.Copy(source, result);
        var brush = RandomPixels(random, brushW * brushH);
        var brushTarget = new RenderTarget(brushW, brushH, 24);
        Write(brushTarget, brush);

        // Exactly 100 pixels to the unit on both axes, so the drag below runs from pixel (30, 40)
        // to (110, 55).
        var bounds = new Vector4(width / 100f, height / 100f, 0, 0);
        // Works back from the wanted density to a print width in units: 96 texels at 1.6 per pixel
        // are 60 pixels, or 0.6 units.
        var scale = brushW / texelsPerPixel / 100f;
        var drag = new Vector4(0.3f, 0.4f, 1.1f, 0.55f);
        var color = new Vector4(0.2f, 0.7f, 0.4f, 0.8f);
        var shader = redMask ? PaintKernels.RedMaskStamp() : PaintKernels.SpriteStamp();
        Bind(shader, source, result, brushTarget, scale, color, bounds, drag);
        // PrintSpacing and FirstPrintAt are left unset here, so what the kernel does without them
        // must agree with the reference's default arguments, 0.25 and 0.
        shader.Dispatch(0, (width + 7) / 8, (height + 7) / 8, 1);

        var exact = redMask ? null : new float[width * height * 3];
        var expected = ReferenceKernels.Stamp(before, before, width, height, brush, brushW, brushH, drag, scale, bounds, color, redMask, exact);
        // Proves that the stroke paints something; two untouched pictures would also match and the
        // test would show nothing.
        Assert.NotEqual(before, expected);
        AssertNearPixels(expected, Read(result), exact, width, $"{texelsPerPixel} texels per pixel");
    }

    /// <summary>
    /// A stroke spaces its prints by their own width and hands the distance to the next print on to its next segment:
    /// the first print lies that far along, the others a spacing apart, and a segment shorter than the distance prints none.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false)]
    [InlineData(1f, 0.6f, false)]
    [InlineData(0.9f, 0.35f, true)]
    [InlineData(1f, 1.2f, true)]
    [InlineData(1f, 9f, false)]
    public void Stamp_prints_where_the_spacing_and_the_distance_to_the_first_print_put_them(float spacing, float firstAt, bool redMask)
    {
        const int width = 160;
        const int height = 80;
        const int brushW = 24;
        const int brushH = 24;
        var random = new Random((int)((spacing * 100) + (firstAt * 10)));
        var desc = new RenderTargetDescriptor(width, height, GraphicsFormat.Rgba8UNorm, 24, true);
        var source = new RenderTarget(desc);
        var before = RandomPixels(random, width * height);
        Write(source, before);
        var result = new RenderTarget(desc);
        Colvia.Engine.Graphics.Graphics.Copy(source, result);
        var brush = RandomPixels(random, brushW * brushH);
        var brushTarget = new RenderTarget(brushW, brushH, 24);
        Write(brushTarget, brush);

        var bounds = new Vector4(width / 100f, height / 100f, 0, 0);
        const float scale = 0.2f;
        // From pixel (15, 30) to (142, 52), about 128.9 pixels, with prints 20 pixels wide. At
        // spacing 1, a first print at 0 gives 7 prints, one at 1.2 gives 6, and one at 9 would lie
        // 180 pixels along, past the end.
        var drag = new Vector4(0.15f, 0.3f, 1.42f, 0.52f);
        var color = new Vector4(0.2f, 0.7f, 0.4f, 0.8f);
        var shader = redMask ? PaintKernels.RedMaskStamp() : PaintKernels.SpriteStamp();
        Bind(shader, source, result, brushTarget, scale, color, bounds, drag);
        shader.SetFloat("PrintSpacing", spacing);
        shader.SetFloat("FirstPrintAt", firstAt);
        shader.Dispatch(0, (width + 7) / 8, (height + 7) / 8, 1);

        var exact = redMask ? null : new float[width * height * 3];
        var expected = ReferenceKernels.Stamp(before, before, width, height, brush, brushW, brushH, drag, scale, bounds, color, redMask, exact, spacing, firstAt);
        // The case with the first print at 9 must leave the picture as it was, so a change is
        // demanded only of the others.
        if (firstAt < 5)
        {
            Assert.NotEqual(before, expected);
        }

        AssertNearPixels(expected, Read(result), exact, width, $"every {spacing} widths from {firstAt}");
    }

    /// <summary>Binds the targets and the parameters every brush kernel reads (the brush picture's for the stamps).</summary>
    private static void Bind(ComputeShader shader, RenderTarget source, RenderTarget result, RenderTarget brush, float scale, Vector4 color, Vector4 bounds, Vector4 drag)
    {
        // TextureWidth, TextureHeight, PaintColor and TotalPaintLoop are not set here; the tests
        // that run the line tools add them after this call.
        shader.SetTexture(0, "Source", source);
        shader.SetTexture(0, "Result", result);
        shader.SetTexture(0, "BrushTexture", brush);
        shader.SetInt("Width", source.Width);
        shader.SetInt("Height", source.Height);
        shader.SetInt("BrushTextureWidth", brush.Width);
        shader.SetInt("BrushTextureHeight", brush.Height);
        shader.SetFloat("BrushScale", scale);
        shader.SetVector("BrushColor", color);
        shader.SetVector("PaintableBoundsSize", bounds);
        shader.SetVector("DragLine", drag);
    }

    /// <summary>
    /// Packs red into the low byte and alpha into the top one.
    /// </summary>
    internal static uint[] RandomPixels(Random random, int count)
    {
        var pixels = new uint[count];
        for (var i = 0; i < count; i++)
        {
            // A quarter of the pixels are clear, a quarter opaque and the rest take any alpha, so
            // the two extremes come up far more often than by even chance.
            var alpha = random.Next(4) switch { 0 => 0u, 1 => 255u, _ => (uint)random.Next(256) };
            pixels[i] = ((uint)random.Next(1 << 24)) | (alpha << 24);
        }

        return pixels;
    }

    /// <summary>
    /// Hands over the array's own memory as bytes, four to a pixel, so the array must hold width
    /// times height pixels.
    /// </summary>
    internal static void Write(RenderTarget target, uint[] pixels) => target.WritePixels(MemoryMarshal.AsBytes(pixels.AsSpan()));

    /// <summary>
    /// Returns a new array on each call, so a picture read before a dispatch stays as it was while
    /// the target changes.
    /// </summary>
    internal static uint[] Read(RenderTarget target)
    {
        var pixels = new uint[target.Width * target.Height];
        target.ReadPixels(MemoryMarshal.AsBytes(pixels.AsSpan()));
        return pixels;
    }

    internal static void AssertSamePixels(uint[] expected, uint[] actual, int width, string because)
    {
        for (var i = 0; i < expected.Length; i++)
        {
            if (expected[i] != actual[i])
            {
                // Counted only once a pixel has failed, so a passing comparison walks the arrays a
                // single time.
                var wrong = expected.Where((e, j) => e != actual[j]).Count();
                Assert.Fail($"{because}: pixel ({i % width}, {i / width}) is {actual[i]:X8}, expected {expected[i]:X8} ({wrong} pixels differ).");
            }
        }
    }

    /// <summary>
    /// Every pixel as expected, except that where <paramref name="exact"/> gives the unrounded colours (the picture
    /// stamp, which mixes in fixed point) a colour byte may be the other neighbour of a value lying within
    /// <see cref="RoundingBand"/> of the half between them. Alpha always matches.
    /// </summary>
    internal static void AssertNearPixels(uint[] expected, uint[] actual, float[]? exact, int width, string because)
    {
        bool Near(int i)
        {
            if (expected[i] == actual[i])
            {
                return true;
            }

            if (exact is null || (expected[i] >> 24) != (actual[i] >> 24))
            {
                return false;
            }

            for (var c = 0; c < 3; c++)
            {
                var (e, a) = ((int)((expected[i] >> (8 * c)) & 0xFF), (int)((actual[i] >> (8 * c)) & 0xFF));
                // With an exact value of 99.45, bytes 99 and 100 both pass, being 0.05 from the
                // half; at 99.3 only equal bytes do. The negated comparison also refuses NaN,
                // which marks an unpainted pixel, so those must match exactly.
                if (e != a && (Math.Abs(e - a) != 1 || !(Math.Abs(exact[(i * 3) + c] - (Math.Min(e, a) + 0.5f)) <= RoundingBand)))
                {
                    return false;
                }
            }

            return true;
        }

        for (var i = 0; i < expected.Length; i++)
        {
            if (!Near(i))
            {
                var wrong = Enumerable.Range(0, expected.Length).Count(j => !Near(j));
                Assert.Fail($"{because}: pixel ({i % width}, {i / width}) is {actual[i]:X8}, expected {expected[i]:X8} ({wrong} pixels differ by more than rounding).");
            }
        }
    }

    /// <summary>
    /// Each coordinate runs from -0.1 to 1.1 of the bounds, so strokes also start, end or lie
    /// outside the target.
    /// </summary>
    private static Vector2 RandomPoint(Random random, Vector4 bounds) =>
        new((random.NextSingle() * 1.2f - 0.1f) * bounds.X, (random.NextSingle() * 1.2f - 0.1f) * bounds.Y);

    private static (uint[] Pixels, int W, int H) RandomBrush(Random random)
    {
        // The upper limit is exclusive: sides are 3 to 39 texels, drawn apart so that most
        // pictures are not square.
        var w = random.Next(3, 40);
        var h = random.Next(3, 40);
        var pixels = RandomPixels(random, w * h);
        return (pixels, w, h);
    }
}
