namespace Colvia.Engine.Graphics.Kernels;

/// <summary>The paint tools' compute assets, each with its kernel at index 0.</summary>
public static class PaintKernels
{
    /// <summary>The game's line ("Source", "Result", "TextureWidth", "TextureHeight", "PaintColor", "BrushScale", "PaintableBoundsSize", "DragLine").</summary>
    public static ComputeShader Line() => Make("LinePaint", new LineKernel());

    /// <summary>The package's line: as <see cref="Line"/>, stepping "TotalPaintLoop" times along the segment.</summary>
    public static ComputeShader SteppedLine() => Make("BasicLinePaint", new SteppedLineKernel());

    /// <summary>The red-channel stamp ("Source", "Result", "BrushTexture", "Width", "Height", "BrushTextureWidth", "BrushTextureHeight", "BrushScale", "BrushColor", "PaintableBoundsSize", "DragLine").</summary>
    public static ComputeShader RedMaskStamp() => Make("BrushPaintByRedChannel", new RedMaskStampKernel());

    /// <summary>The sprite stamp (parameters as <see cref="RedMaskStamp"/>).</summary>
    public static ComputeShader SpriteStamp() => Make("BrushPaintBySprite", new SpriteStampKernel());

    /// <summary>The eraser ("Source", "Result", "TextureWidth", "TextureHeight", "BrushScale", "PaintableBoundsSize", "DragLine").</summary>
    public static ComputeShader Eraser() => Make("Eraser", new EraserKernel());

    /// <summary>The resetter ("Source", "Result", "TextureWidth", "TextureHeight").</summary>
    public static ComputeShader Resetter() => Make("Resetter", new ResetKernel());

    /// <summary>The fill ("Source", "Result", "FillColor", "Centre", "Radius": a disc in pixels, <see cref="FillKernel.Everywhere"/> for all).</summary>
    public static ComputeShader Fill() => Make("Fill", new FillKernel());

    private static ComputeShader Make(string name, ComputeKernel kernel) => new(kernel) { Name = name };
}
