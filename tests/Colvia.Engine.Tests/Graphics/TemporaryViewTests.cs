using System.Numerics;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.Testing;
using static Colvia.Engine.Tests.Graphics.PaintKernelDifferentialTests;
using G = Colvia.Engine.Graphics.Graphics;

namespace Colvia.Engine.Tests.Graphics;

/// <summary>
/// Temporaries read through the target they were copied from instead of holding its tiles. The same random run of
/// paint passes, copies, writes, releases and give-backs goes to pooled temporaries and to plain targets (which
/// hold every tile, as any copy did before), and every target must read the same after each step.
/// </summary>
public sealed class TemporaryViewTests : WorldTest
{
    // Edge tiles narrower and lower than a whole one: 4 x 3 tiles.
    private const int W = 200;
    private const int H = 136;
    private const int Parts = 2;
    private const int Temporaries = 3;
    private static readonly RenderTargetDescriptor _desc = new(W, H, GraphicsFormat.Rgba8UNorm, 24, true);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_random_run_reads_the_same_through_views_as_with_every_tile_held(int seed)
    {
        var random = new Random(seed);
        var viewed = new List<RenderTarget>();
        var held = new List<RenderTarget>();
        for (var i = 0; i < Parts; i++)
        {
            var pixels = RandomPixels(random, W * H);
            viewed.Add(Part(pixels));
            held.Add(Part(pixels));
        }

        for (var i = 0; i < Temporaries; i++)
        {
            viewed.Add(RenderTarget.GetTemporary(_desc));
            held.Add(new RenderTarget(_desc));
        }

        var steps = new List<string>();
        for (var step = 0; step < 400; step++)
        {
            var what = RandomStep(random, viewed, held);
            steps.Add(what);
            for (var i = 0; i < viewed.Count; i++)
            {
                AssertSamePixels(Read(held[i]), Read(viewed[i]), W, $"seed {seed}, target {i} after: {string.Join("; ", steps.TakeLast(6))}");
            }
        }
    }

    [Fact]
    public void A_segment_through_a_pooled_result_shares_none_of_the_parts_other_tiles_until_it_is_discarded()
    {
        var part = Part(RandomPixels(new Random(5), W * H).Select(p => p | 0xFF000000u).ToArray());
        var far = part.TileAt(3, 2);
        var result = RenderTarget.GetTemporary(_desc);

        Line(part, result, new Vector4(0.3f, 0.3f, 0.35f, 0.3f), new Vector4(1, 0, 0, 1));
        G.Copy(result, part);

        // The result reads the part through; the far tile was never handed to it, so the part writes it in place.
        Assert.Same(part, result.ViewBase);
        Assert.Same(far, part.TileAt(3, 2));
        Assert.False(far.Frozen);
        Assert.Equal(new Color32(255, 0, 0, 255), result.GetPixel32(30, 30));
        Assert.Equal(part.GetPixel32(190, 130), result.GetPixel32(190, 130));

        // Discarded (or given back), it follows the part no more; a plain target keeps its pixels.
        result.DiscardContents();
        Assert.Null(result.ViewBase);
        Assert.Equal(default, result.GetPixel32(190, 130));
        var kept = part.GetPixel32(190, 130);
        part.DiscardContents();
        Assert.Equal(kept, part.GetPixel32(190, 130));
        RenderTarget.ReleaseTemporary(result);
    }

    private static RenderTarget Part(uint[] pixels)
    {
        var part = new RenderTarget(_desc);
        Write(part, pixels);
        return part;
    }

    private static string RandomStep(Random random, List<RenderTarget> viewed, List<RenderTarget> held)
    {
        var a = random.Next(viewed.Count);
        var b = random.Next(viewed.Count);
        var temporary = Parts + random.Next(Temporaries);
        switch (random.Next(7))
        {
            case 0 or 1:
            {
                // A paint pass: a segment from a target into a temporary, usually copied back.
                var drag = new Vector4((float)random.NextDouble() * 2, (float)random.NextDouble() * 1.4f, (float)random.NextDouble() * 2, (float)random.NextDouble() * 1.4f);
                var color = new Vector4((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), 1);
                var back = random.Next(4) > 0 && a != temporary;
                Line(viewed[a], viewed[temporary], drag, color);
                Line(held[a], held[temporary], drag, color);
                if (back)
                {
                    G.Copy(viewed[temporary], viewed[a]);
                    G.Copy(held[temporary], held[a]);
                }

                return $"segment {a} -> {temporary}{(back ? " and back" : string.Empty)}";
            }

            case 2:
                if (a != b)
                {
                    G.Copy(viewed[a], viewed[b]);
                    G.Copy(held[a], held[b]);
                }

                return $"copy {a} -> {b}";
            case 3:
            {
                var (x, y) = (random.Next(W - 70), random.Next(H - 70));
                var (w, h) = (1 + random.Next(70), 1 + random.Next(70));
                var pixels = RandomPixels(random, w * h);
                viewed[a].WriteRect(x, y, w, h, pixels);
                held[a].WriteRect(x, y, w, h, pixels);
                return $"write {w} x {h} at ({x}, {y}) into {a}";
            }

            case 4:
                // A temporary given back and taken again reads transparent black, as a new target does.
                RenderTarget.ReleaseTemporary(viewed[temporary]);
                viewed[temporary] = RenderTarget.GetTemporary(_desc);
                held[temporary] = new RenderTarget(_desc);
                return $"give back {temporary}";
            case 5:
                // A part's pixels go (a closed picture) while temporaries may read through it.
                var part = random.Next(Parts);
                viewed[part].Release();
                held[part].Release();
                return $"release {part}";
            default:
            {
                var reset = PaintKernels.Resetter();
                foreach (var (source, result) in new[] { (viewed[a], viewed[temporary]), (held[a], held[temporary]) })
                {
                    reset.SetTexture(0, "Source", source);
                    reset.SetTexture(0, "Result", result);
                    reset.Dispatch(0, (W + 7) / 8, (H + 7) / 8, 1);
                }

                return $"reset {a} -> {temporary}";
            }
        }
    }

    private static void Line(RenderTarget source, RenderTarget result, Vector4 drag, Vector4 color)
    {
        var line = PaintKernels.Line();
        line.SetTexture(0, "Source", source);
        line.SetTexture(0, "Result", result);
        line.SetInt("TextureWidth", W);
        line.SetInt("TextureHeight", H);
        line.SetVector("PaintColor", color);
        line.SetFloat("BrushScale", 0.15f);
        line.SetVector("PaintableBoundsSize", new Vector4(2f, 1.36f, 0, 0));
        line.SetVector("DragLine", drag);
        line.Dispatch(0, (W + 7) / 8, (H + 7) / 8, 1);
    }
}
