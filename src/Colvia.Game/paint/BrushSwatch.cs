using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>
/// A drawer button's picture: a wavy stroke painted by the brush's own kernel on a round piece of paper, so each
/// button shows what its brush paints.
/// </summary>
public static class BrushSwatch
{
    /// <summary>The swatch's side in pixels.</summary>
    public const int Side = 128;

    /// <summary>Paints the swatch with <paramref name="shader"/> in <paramref name="colour"/>.</summary>
    public static Sprite Paint(ComputeShader shader, Color colour, string name)
    {
        var desc = PaintPass.PaintTargetDescriptor(Side, Side);
        var source = new RenderTarget(desc);
        var result = new RenderTarget(desc);
        var paper = new uint[Side * Side];
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                var dx = x + 0.5f - (Side / 2f);
                var dy = y + 0.5f - (Side / 2f);
                paper[(y * Side) + x] = (dx * dx) + (dy * dy) <= (Side / 2f) * (Side / 2f) ? 0xFFFFFFFFu : 0x00FFFFFFu;
            }
        }

        source.WritePixels(System.Runtime.InteropServices.MemoryMarshal.AsBytes(paper.AsSpan()));
        var bounds = new Vector4(1f, 1f, 0f, 0f);
        var along = 0f;
        var previous = Wave(0f);
        const int pieces = 24;
        for (var i = 1; i <= pieces; i++)
        {
            var next = Wave(i / (float)pieces);
            var drag = new Vector4(previous, next.X, next.Y);
            PaintPass.BindTargets(shader, source, result);
            shader.SetInt("TextureWidth", Side);
            shader.SetInt("TextureHeight", Side);
            shader.SetVector("PaintColor", new Vector4(colour.R, colour.G, colour.B, colour.A));
            shader.SetFloat("BrushScale", 0.085f);
            shader.SetVector("PaintableBoundsSize", bounds);
            shader.SetVector("DragLine", drag);
            shader.SetInt("StrokeSerial", int.MinValue + 1);
            shader.SetFloat("StrokeDistance", along);
            PaintPass.Dispatch(shader, Side, Side);
            Graphics.Copy(result, source);
            along += Vector2.Distance(previous, next);
            previous = next;
        }

        // The kernel keeps the stroke only while it paints; the swatch is the last it paints.
        Colvia.Engine.Graphics.Kernels.PaintKernels.ForgetStroke(shader);
        var rgba = new byte[Side * Side * 4];
        source.ReadPixels(rgba);
        var texture = new Texture(Side, Side, rgba);
        var sprite = Sprite.Create(texture, new Rect(0, 0, Side, Side), new Vector2(0.5f, 0.5f));
        sprite.Name = "Brush " + name;
        return sprite;
    }

    /// <summary>A pattern drawer button's picture: the round piece of paper filled with <paramref name="pattern"/> in <paramref name="colour"/>.</summary>
    public static Sprite Pattern(Colvia.PaintSystem.FillPattern pattern, Color colour)
    {
        const int period = 44;
        var coverage = pattern == Colvia.PaintSystem.FillPattern.None ? null : Colvia.PaintSystem.FillPatterns.Coverage(pattern, period);
        var ink = colour.ToColor32();
        var rgba = new byte[Side * Side * 4];
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                var dx = x + 0.5f - (Side / 2f);
                var dy = y + 0.5f - (Side / 2f);
                var paper = Math.Clamp((Side / 2f) - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);

                // A motif in the middle, as the bucket lays one under the finger.
                var c = coverage is null ? 255 : coverage[(((y + (period / 2) - (Side / 2)) % period + period) % period * period) + (((x + (period / 2) - (Side / 2)) % period + period) % period)];
                var i = 4 * ((y * Side) + x);
                rgba[i] = (byte)(((ink.R * c) + (255 * (255 - c))) / 255);
                rgba[i + 1] = (byte)(((ink.G * c) + (255 * (255 - c))) / 255);
                rgba[i + 2] = (byte)(((ink.B * c) + (255 * (255 - c))) / 255);
                rgba[i + 3] = (byte)(paper * 255);
            }
        }

        var sprite = Sprite.Create(new Texture(Side, Side, rgba), new Rect(0, 0, Side, Side), new Vector2(0.5f, 0.5f));
        sprite.Name = "Pattern " + Colvia.PaintSystem.FillPatterns.Name(pattern);
        return sprite;
    }

    // Left to right across the paper, two waves up and down.
    private static Vector2 Wave(float t) => new(0.16f + (0.68f * t), 0.5f + (0.2f * MathF.Sin(t * MathF.PI * 2f)));
}
