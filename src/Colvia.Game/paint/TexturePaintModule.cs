using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>
/// One painting tool. Given a paintable and a stroke segment (start x, y and end z, w in the paintable's
/// bounds coordinates), it runs one kernel pass over the paintable's paint target. It also carries the
/// settings the player changes in the tool panels.
/// </summary>
public abstract class TexturePaintModule : DataAsset
{
    /// <summary>x: brush scale at normalised size 0; y: at normalised size 1.</summary>
    public Vector2 brushSizePan;

    /// <summary>Pixel format of brush targets a tool makes for itself.</summary>
    public GraphicsFormat targetGraphicFormat = GraphicsFormat.Rgba8UNorm;

    /// <summary>Depth bits of those targets.</summary>
    public int depthBufferBits = 24;

    public abstract void Paint(PaintableObject paintableObject, Vector4 dragLine);

    /// <summary>A new stroke or tap begins: what the tool carried from the last segment no longer follows on.</summary>
    public virtual void StartStroke()
    {
    }

    public virtual void SetBrushSize(float normalizedValue)
    {
    }

    public virtual void SetBrushColor(Color col)
    {
    }

    public virtual void SetBrush(PaintBrush? paintBrush)
    {
    }

    public virtual PaintBrush? GetPaintBrush() => null;

    public virtual float GetBrushSizeNormalized() => -1f;

    public virtual Color GetBrushColor() => Color.White;

    /// <summary>How wide a mark of the brush is, in world units at the fitted view (the zoom shrinks it to keep it so on screen); 0 for a tool without a brush size.</summary>
    public virtual float BrushWorldWidth => 0f;

    /// <summary>The brush scale for a normalised size, clamped to the tool's range.</summary>
    protected float ScaleFromNormalized(float normalizedValue)
    {
        var v = Math.Clamp(normalizedValue, 0f, 1f);
        return brushSizePan.X + (v * (brushSizePan.Y - brushSizePan.X));
    }

    /// <summary>Where a scale lies in the tool's range; not clamped, so a scale configured outside reads outside.</summary>
    protected float NormalizedFromScale(float scale) => (scale - brushSizePan.X) / (brushSizePan.Y - brushSizePan.X);
}
