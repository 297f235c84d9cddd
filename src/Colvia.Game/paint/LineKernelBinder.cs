/*
 * Hands a line kernel its textures and numbers, and counts the steps along a segment, which
 * travels as one Vector4: one end in X and Y, the other in Z and W.
 */
using System.Numerics;
using Colvia.Engine.Graphics;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>The parameters both line tools hand their kernel.</summary>
internal static class LineKernelBinder
{
    /// <summary>
    /// Only sets parameters, so it must run before the caller's dispatch; the paintable needs a
    /// renderer, because its bounds are read here.
    /// </summary>
    public static void Bind(
        ComputeShader shader,
        RenderTarget source,
        RenderTarget result,
        Color paintColor,
        float brushScale,
        PaintableObject paintable,
        Vector4 dragLine)
    {
        PaintPass.BindTargets(shader, source, result);
        shader.SetInt("TextureWidth", source.Width);
        shader.SetInt("TextureHeight", source.Height);
        shader.SetVector("PaintColor", new Vector4(paintColor.R, paintColor.G, paintColor.B, paintColor.A));
        shader.SetFloat("BrushScale", brushScale);
        shader.SetVector("PaintableBoundsSize", PaintPass.BoundsSize(paintable));
        shader.SetVector("DragLine", dragLine);
    }

    /// <summary>Number of 0.01-unit steps along the segment, in single precision; 0 for a dot.</summary>
    public static int TotalPaintLoop(Vector4 dragLine)
    {
        var dx = dragLine.X - dragLine.Z;
        var dy = dragLine.Y - dragLine.W;
        var length = MathF.Sqrt((dx * dx) + (dy * dy));
        // Rounding up gives a partial step a whole one: length 0.025 is 2.5 steps and returns 3.
        return (int)MathF.Ceiling(length / 0.01f);
    }
}
