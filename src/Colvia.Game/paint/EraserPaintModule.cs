using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>Returns the pixels a stroke touches to the unpainted state.</summary>
public sealed class EraserPaintModule : TexturePaintModule
{
    public ComputeShader? eraserCS;

    /// <summary>Shown by the brush editor for the eraser; never printed.</summary>
    public PaintBrush? eraserPaintBrush;

    /// <summary>The eraser's reach in world units.</summary>
    public float eraserScale;

    /// <summary>The view's zoom: the brush shrinks in the world as the view closes in, keeping its size on the screen.</summary>
    [Wired]
    public Colvia.SceneManagement.ViewZoom? viewZoom;

    public override void Paint(PaintableObject paintableObject, Vector4 dragLine)
    {
        var source = PaintPass.PaintTargetOf(paintableObject, eraserCS, nameof(EraserPaintModule));
        if (source == null)
        {
            return;
        }

        var shader = eraserCS!;
        var result = PaintPass.AcquireResult(source);
        PaintPass.BindTargets(shader, source, result);
        shader.SetInt("TextureWidth", source.Width);
        shader.SetInt("TextureHeight", source.Height);
        shader.SetFloat("BrushScale", eraserScale * (viewZoom?.BrushFactor ?? 1f));
        shader.SetVector("PaintableBoundsSize", PaintPass.BoundsSize(paintableObject));
        shader.SetVector("DragLine", dragLine);
        PaintPass.Dispatch(shader, source.Width, source.Height);
        PaintPass.CopyBackAndRelease(result, source);
    }

    public override void SetBrushSize(float normalizedValue) => eraserScale = ScaleFromNormalized(normalizedValue);

    public override float GetBrushSizeNormalized() => NormalizedFromScale(eraserScale);

    /// <inheritdoc />
    public override float BrushWorldWidth => 2 * eraserScale;

    public override PaintBrush? GetPaintBrush() => eraserPaintBrush;
}
