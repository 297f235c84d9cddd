using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.PaintSystem;

/// <summary>
/// The bucket: a tap gives the whole part the current colour, keeping its transparent pixels transparent.
/// The part's pixels are exact at once (an undo step or a save sees the whole fill); what the screen shows
/// spreads as a circle from the tap for <see cref="FillReveal.Seconds"/>.
/// </summary>
public sealed class FillPaintModule : TexturePaintModule
{
    public ComputeShader? fillCS;

    public Color fillColor = Color.White;

    public override void Paint(PaintableObject paintableObject, Vector4 dragLine)
    {
        var source = PaintPass.PaintTargetOf(paintableObject, fillCS, nameof(FillPaintModule));
        if (source == null)
        {
            return;
        }

        var reveal = paintableObject.SceneObject.GetComponent<FillReveal>() ?? paintableObject.SceneObject.AddComponent<FillReveal>();

        // A drag with the bucket hands it every segment: the part is filled once, at the first.
        if (reveal.IsRevealing(fillColor))
        {
            return;
        }

        var size = PaintPass.BoundsSize(paintableObject);
        var centre = new Vector2(dragLine.X / size.X * source.Width, dragLine.Y / size.Y * source.Height);
        var before = PaintPass.AcquireResult(source);
        Graphics.Copy(source, before);
        Fill(fillCS!, fillColor, before, source, centre, FillKernel.Everywhere);
        reveal.Begin(paintableObject, fillCS!, fillColor, before, centre);
    }

    public override void SetBrushColor(Color col) => fillColor = col;

    public override Color GetBrushColor() => fillColor;

    /// <summary>Writes <paramref name="from"/> filled within <paramref name="radius"/> pixels of <paramref name="centre"/> into <paramref name="to"/>.</summary>
    internal static void Fill(ComputeShader shader, Color colour, RenderTarget from, RenderTarget to, Vector2 centre, float radius)
    {
        var result = PaintPass.AcquireResult(from);
        Spread(shader, colour, from, result, centre, radius, 0f);
        PaintPass.CopyBackAndRelease(result, to);
    }

    /// <summary>
    /// Writes <paramref name="from"/> filled within <paramref name="radius"/> of <paramref name="centre"/> straight into
    /// <paramref name="to"/>, which holds the same fill at <paramref name="shownRadius"/> (0 for none): the tiles that
    /// smaller disc covered are left as they are.
    /// </summary>
    internal static void Spread(ComputeShader shader, Color colour, RenderTarget from, RenderTarget to, Vector2 centre, float radius, float shownRadius)
    {
        PaintPass.BindTargets(shader, from, to);
        shader.SetVector("FillColor", new Vector4(colour.R, colour.G, colour.B, colour.A));
        shader.SetVector("Centre", new Vector4(centre, 0, 0));
        shader.SetFloat("Radius", radius);
        shader.SetFloat("Inner", shownRadius);
        PaintPass.Dispatch(shader, from.Width, from.Height);
        shader.SetFloat("Inner", 0f);
    }
}
