using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>The plain line brush: a solid stroke of the paint colour, with a fresh pooled result target per segment.</summary>
public sealed class BasicLinePaintModule : TexturePaintModule
{
    public ComputeShader? basicLinePainterShader;

    public Color paintColor = Color.White;

    /// <summary>The brush radius in world units.</summary>
    public float brushScale;

    /// <summary>The view's zoom: the brush shrinks in the world as the view closes in, keeping its size on the screen.</summary>
    [Wired]
    public Colvia.SceneManagement.ViewZoom? viewZoom;

    public override void Paint(PaintableObject paintableObject, Vector4 dragLine)
    {
        var source = PaintPass.PaintTargetOf(paintableObject, basicLinePainterShader, nameof(BasicLinePaintModule));
        if (source == null)
        {
            return;
        }

        var shader = basicLinePainterShader!;
        var result = PaintPass.AcquireResult(source);
        LineKernelBinder.Bind(shader, source, result, paintColor, brushScale * (viewZoom?.BrushFactor ?? 1f), paintableObject, dragLine);
        shader.SetInt("TotalPaintLoop", LineKernelBinder.TotalPaintLoop(dragLine));
        PaintPass.Dispatch(shader, source.Width, source.Height);
        PaintPass.CopyBackAndRelease(result, source);
    }

    public override void SetBrushSize(float normalizedValue) => brushScale = ScaleFromNormalized(normalizedValue);

    public override float GetBrushSizeNormalized() => NormalizedFromScale(brushScale);

    /// <inheritdoc />
    public override float BrushWorldWidth => 2 * brushScale;

    public override void SetBrushColor(Color col) => paintColor = col;

    public override Color GetBrushColor() => paintColor;
}
