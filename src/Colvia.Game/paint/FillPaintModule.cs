using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.PaintSystem;

/// <summary>
/// The bucket: a tap gives the whole part the current colour, or a pattern in it, keeping its transparent pixels
/// transparent. The part's pixels are exact at once (an undo step or a save sees the whole fill), written in one pass;
/// what the screen shows spreads as a circle from the tap for <see cref="FillReveal.Seconds"/>.
/// </summary>
public sealed class FillPaintModule : TexturePaintModule
{
    /// <summary>A pattern's period at the fitted view, in world units (a picture is about ten across); the zoom keeps it so on screen.</summary>
    public const float PatternWorldPeriod = 0.6f;

    public ComputeShader? fillCS;

    /// <summary>The pattern fill's kernel (<see cref="PaintKernels.PatternFill"/>); without it the bucket fills plain.</summary>
    public ComputeShader? patternCS;

    public Color fillColor = Color.White;

    /// <summary>What the bucket fills with.</summary>
    public FillPattern pattern = FillPattern.None;

    /// <summary>The view's zoom: a pattern's period shrinks in the picture as the view closes in, so it looks the same size.</summary>
    public Colvia.SceneManagement.ViewZoom? viewZoom;

    public override void Paint(PaintableObject paintableObject, Vector4 dragLine)
    {
        var patterned = pattern != FillPattern.None && patternCS != null;
        var shader = patterned ? patternCS : fillCS;
        var source = PaintPass.PaintTargetOf(paintableObject, shader, nameof(FillPaintModule));
        if (source == null)
        {
            return;
        }

        var reveal = paintableObject.SceneObject.GetComponent<FillReveal>() ?? paintableObject.SceneObject.AddComponent<FillReveal>();

        // A drag with the bucket hands it every segment: the part is filled once, at the first.
        var fill = (fillColor, patterned ? pattern : FillPattern.None);
        if (reveal.IsRevealing(fill))
        {
            return;
        }

        var size = PaintPass.BoundsSize(paintableObject);
        var centre = new Vector2(dragLine.X / size.X * source.Width, dragLine.Y / size.Y * source.Height);

        // The part as it was, for the screen to show outside the spreading circle: its tiles shared, not copied.
        var before = PaintPass.AcquireResult(source);
        Graphics.Copy(source, before);
        if (patterned)
        {
            var period = (int)MathF.Round(PatternWorldPeriod * (viewZoom?.BrushFactor ?? 1f) * source.Width / size.X);
            FillWithPattern(shader!, pattern, period, fillColor, Ground(before, fillColor), before, source, centre);
        }
        else
        {
            Fill(shader!, fillColor, before, source, centre, FillKernel.Everywhere);
        }

        reveal.Begin(paintableObject, fill, before, centre);
    }

    public override void SetBrushColor(Color col) => fillColor = col;

    public override Color GetBrushColor() => fillColor;

    /// <summary>Writes <paramref name="from"/> filled within <paramref name="radius"/> pixels of <paramref name="centre"/> into <paramref name="to"/>.</summary>
    internal static void Fill(ComputeShader shader, Color colour, RenderTarget from, RenderTarget to, Vector2 centre, float radius)
    {
        var result = PaintPass.AcquireResult(from);
        PaintPass.BindTargets(shader, from, result);
        shader.SetVector("FillColor", new Vector4(colour.R, colour.G, colour.B, colour.A));
        shader.SetVector("Centre", new Vector4(centre, 0, 0));
        shader.SetFloat("Radius", radius);
        PaintPass.Dispatch(shader, from.Width, from.Height);
        PaintPass.CopyBackAndRelease(result, to);
    }

    /// <summary>
    /// Writes <paramref name="from"/> filled with <paramref name="kind"/> of <paramref name="period"/> pixels, in
    /// <paramref name="ink"/> on <paramref name="ground"/>, into <paramref name="to"/>; a motif sits on <paramref name="centre"/>.
    /// </summary>
    internal static void FillWithPattern(ComputeShader shader, FillPattern kind, int period, Color ink, Color32 ground, RenderTarget from, RenderTarget to, Vector2 centre)
    {
        var cells = FillPatterns.Cells(kind, period, ink.ToColor32(), ground);
        period = cells.Height;
        var result = PaintPass.AcquireResult(from);
        PaintPass.BindTargets(shader, from, result);
        shader.SetTexture(PaintPass.Kernel, "Pattern", cells);
        shader.SetInt("PatternPeriod", period);
        shader.SetVector("PatternOrigin", new Vector4(MathF.Floor(centre.X - (period / 2f)), MathF.Floor(centre.Y - (period / 2f)), 0, 0));
        var g = (Color)ground;
        shader.SetVector("GroundColor", new Vector4(g.R, g.G, g.B, 1f));
        PaintPass.Dispatch(shader, from.Width, from.Height);
        PaintPass.CopyBackAndRelease(result, to);
    }

    /// <summary>
    /// What a pattern lies on: the colour most of the part shows now (white on an unpainted part), read from a grid of
    /// samples; white when that is too like the ink for the pattern to show.
    /// </summary>
    internal static Color32 Ground(RenderTarget part, Color ink)
    {
        const int grid = 8;
        Span<uint> seen = stackalloc uint[grid * grid];
        Span<int> counts = stackalloc int[grid * grid];
        var kinds = 0;
        for (var gy = 0; gy < grid; gy++)
        {
            for (var gx = 0; gx < grid; gx++)
            {
                var p = part.GetPixel32((int)((gx + 0.5f) * part.Width / grid), (int)((gy + 0.5f) * part.Height / grid));
                if (p.A < 128)
                {
                    continue;
                }

                var rgb = p.Packed | 0xFF000000u;
                var known = seen[..kinds].IndexOf(rgb);
                if (known < 0)
                {
                    (seen[kinds], counts[kinds]) = (rgb, 0);
                    known = kinds++;
                }

                counts[known]++;
            }
        }

        var white = new Color32(255, 255, 255, 255);
        if (kinds == 0)
        {
            return white;
        }

        var most = 0;
        for (var k = 1; k < kinds; k++)
        {
            most = counts[k] > counts[most] ? k : most;
        }

        var ground = Color32.FromPacked(seen[most]);
        var i = ink.ToColor32();
        var apart = Math.Abs(ground.R - i.R) + Math.Abs(ground.G - i.G) + Math.Abs(ground.B - i.B);
        return apart < 90 ? white : ground;
    }
}
