/*
 * Runs the fill kernel over random pixels and compares the result with a per-pixel formula
 * computed in the test. Cases supplies target sizes and radii; the test writes a source, binds it
 * with a separate result target, dispatches once and reads the result back. Mix computes the
 * expected colour on the circle's soft edge, where a pixel is partly covered.
 */
using System.Numerics;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.Testing;
using static Colvia.Engine.Tests.Graphics.PaintKernelDifferentialTests;

namespace Colvia.Engine.Tests.Graphics;

/// <summary>The bucket's circle, pixel by pixel: whatever the spans, shared tiles and radii, each pixel is what its distance says.</summary>
public sealed class FillKernelTests : WorldTest
{
    public static TheoryData<int, int, float> Cases()
    {
        var data = new TheoryData<int, int, float>();
        foreach (var (w, h) in new[] { (1, 1), (65, 129), (201, 199), (300, 260) })
        {
            // Includes a radius of 0, which covers nothing, one larger than the targets, and the
            // kernel's own value for filling without a distance test.
            foreach (var radius in new[] { 0f, 0.5f, 1f, 1.5f, 7.3f, 64f, 100.5f, 2000f, FillKernel.Everywhere })
            {
                data.Add(w, h, radius);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_pixel_takes_the_colour_by_its_distance_from_the_centre_and_keeps_its_alpha(int width, int height, float radius)
    {
        // The radius is capped before the cast, so a very large one still gives a valid seed.
        var random = new Random((width * 1000) + (int)Math.Min(radius, 9999f));
        var desc = new RenderTargetDescriptor(width, height, GraphicsFormat.Rgba8UNorm, 24, true);
        var source = new RenderTarget(desc);

        // Whole tiles of one alpha (shared by the fill) beside random ones.
        var before = RandomPixels(random, width * height);
        for (var i = 0; i < before.Length; i++)
        {
            var (x, y) = (i % width, i / width);
            if ((x / 64) % 2 == 0 && (y / 64) % 2 == 0)
            {
                // Tile columns 0 and 4 become opaque and column 2 clear, in even tile rows; the
                // other tiles keep mixed alpha.
                before[i] = (before[i] & 0x00FFFFFFu) | ((x / 64) % 4 == 0 ? 0xFF000000u : 0u);
            }
        }

        Write(source, before);
        var result = new RenderTarget(desc);
        // The centre ranges from 20% outside one edge to 20% outside the other, so circles cut off
        // by the target are covered too.
        var centre = new Vector2((random.NextSingle() * 1.4f - 0.2f) * width, (random.NextSingle() * 1.4f - 0.2f) * height);
        var colour = new Vector4(0.2f, 0.8f, 0.3f, 1f);
        var shader = PaintKernels.Fill();
        shader.SetTexture(0, "Source", source);
        shader.SetTexture(0, "Result", result);
        shader.SetVector("FillColor", colour);
        shader.SetVector("Centre", new Vector4(centre, 0, 0));
        shader.SetFloat("Radius", radius);
        // Groups are 8 x 8 pixels and the count is rounded up: a width of 65 needs 9 groups.
        shader.Dispatch(0, (width + 7) / 8, (height + 7) / 8, 1);

        var rgb = new Color(colour.X, colour.Y, colour.Z, 1f).ToColor32().Packed & 0x00FFFFFFu;
        var expected = new uint[before.Length];
        for (var i = 0; i < before.Length; i++)
        {
            var dx = (i % width) + 0.5f - centre.X;
            var dy = (i / width) + 0.5f - centre.Y;
            // Cover falls from 1 to 0 over the last pixel inside the radius: with radius 7.3, a
            // distance of 6.3 or less is full, 6.8 is half and 7.3 is none.
            var cover = radius == FillKernel.Everywhere ? 1f : Math.Clamp(radius - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
            expected[i] = cover >= 1f ? (before[i] & 0xFF000000u) | rgb : cover <= 0f ? before[i] : Mix(before[i], rgb, cover);
        }

        AssertSamePixels(expected, Read(result), width, $"radius {radius} about {centre}");
    }

    private static uint Mix(uint from, uint rgb, float cover)
    {
        var keep = 1f - cover;
        // Each channel is mixed as a float and rounded once: 200 towards 100 at cover 0.25 gives
        // 175.
        uint Channel(int shift) => (uint)MathF.Round((((from >> shift) & 0xFF) * keep) + (((rgb >> shift) & 0xFF) * cover)) << shift;
        return (from & 0xFF000000u) | Channel(16) | Channel(8) | Channel(0);
    }
}
