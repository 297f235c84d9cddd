/*
 * Runs each brush kernel and ReferenceStrokeBrush over the same random segments and compares their
 * pixels after each one. Both start from the same source image, and the kernel's result is copied
 * back to the source so that the next segment paints on top of it. The stroke serial and the
 * distance along the stroke must move in step with the reference's NewStroke, or the two would
 * disagree on where a layer begins. Segment also serves the look tests.
 */
using System.Numerics;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.Testing;
using static Colvia.Engine.Tests.Graphics.PaintKernelDifferentialTests;

namespace Colvia.Engine.Tests.Graphics;

/// <summary>The drawer's brushes: each held to its plain reference, then told apart by what its pixels show.</summary>
public sealed class StrokeBrushKernelTests : WorldTest
{
    public static TheoryData<string, int, int, int> Strokes()
    {
        var data = new TheoryData<string, int, int, int>();
        (int W, int H)[] sizes = [(7, 13), (65, 129), (201, 199)];
        foreach (var name in PaintKernels.BrushNames)
        {
            for (var i = 0; i < sizes.Length; i++)
            {
                // The seed depends on name length and size index, so a case repeats exactly:
                // "neon" at the second size gets 41.
                data.Add(name, sizes[i].W, sizes[i].H, (name.Length * 10) + i);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Strokes))]
    public void Brush_matches_its_plain_reference_over_random_strokes(string name, int width, int height, int seed)
    {
        var random = new Random(seed);
        var shader = PaintKernels.Brush(name)!;
        var reference = new ReferenceStrokeBrush(name);
        var desc = new RenderTargetDescriptor(width, height, GraphicsFormat.Rgba8UNorm, 24, true);
        var source = new RenderTarget(desc);
        var result = new RenderTarget(desc);
        var expected = RandomPixels(random, width * height);
        Write(source, expected);
        // Between 150 and 250 pixels per bounds unit; dividing both sides by it keeps the scale
        // equal in x and y.
        var ppu = 150f + (random.NextSingle() * 100f);
        var bounds = new Vector4(width / ppu, height / ppu, 0, 0);
        var point = Point(random, bounds);
        var along = 0f;
        for (var segment = 0; segment < 14; segment++)
        {
            // A few strokes: the segments of one run on from each other, some doubling back.
            if (segment % 5 == 0)
            {
                reference.NewStroke();
                along = 0f;
            }

            // About one time in four the segment has no length, which exercises the dot case.
            var next = random.Next(4) == 0 ? point : Point(random, bounds);
            var drag = new Vector4(point, next.X, next.Y);
            var scale = random.NextSingle() * 0.12f;
            var color = new Vector4(random.NextSingle(), random.NextSingle(), random.NextSingle(), random.Next(3) == 0 ? 1f : random.NextSingle());
            // Read before the kernel runs, so the reference starts from the very pixels the kernel
            // reads.
            var before = Read(source);
            // Integer division gives segments 0 to 4 serial 0, 5 to 9 serial 1 and the rest serial
            // 2, changing exactly where NewStroke is called.
            Segment(shader, source, result, drag, scale, bounds, color, along, serial: segment / 5);
            expected = reference.Segment(before, width, height, drag, scale, bounds, color, along);
            AssertSamePixels(expected, Read(result), width, $"{name} segment {segment} {drag} scale {scale}");
            Colvia.Engine.Graphics.Graphics.Copy(result, source);
            // Added after painting, because the distance passed is the one at the segment's start.
            along += Vector2.Distance(point, next);
            point = next;
        }
    }

    /// <summary>Runs one segment as the game's brush tool binds it.</summary>
    internal static void Segment(ComputeShader shader, RenderTarget source, RenderTarget result, Vector4 drag, float scale, Vector4 bounds, Vector4 color, float along, int serial)
    {
        shader.SetTexture(0, "Source", source);
        shader.SetTexture(0, "Result", result);
        shader.SetInt("TextureWidth", source.Width);
        shader.SetInt("TextureHeight", source.Height);
        shader.SetVector("PaintColor", color);
        shader.SetFloat("BrushScale", scale);
        shader.SetVector("PaintableBoundsSize", bounds);
        shader.SetVector("DragLine", drag);
        shader.SetInt("StrokeSerial", serial);
        shader.SetFloat("StrokeDistance", along);
        // Rounds up to whole groups of 8 pixels so the right and bottom edges are covered: 201
        // pixels need 26 groups.
        shader.Dispatch(0, (source.Width + 7) / 8, (source.Height + 7) / 8, 1);
    }

    /// <summary>
    /// From -0.1 to 1.1 of the bounds on each axis, so some strokes cross the edges or lie outside.
    /// </summary>
    private static Vector2 Point(Random random, Vector4 bounds) =>
        new((random.NextSingle() * 1.2f - 0.1f) * bounds.X, (random.NextSingle() * 1.2f - 0.1f) * bounds.Y);
}
