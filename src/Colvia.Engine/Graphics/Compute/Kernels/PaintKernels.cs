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

    /// <summary>The pattern fill ("Source", "Result", "Pattern": one period, "PatternPeriod", "PatternOrigin", "GroundColor"; see <see cref="PatternFillKernel"/>).</summary>
    public static ComputeShader PatternFill() => Make("PatternFill", new PatternFillKernel());

    /// <summary>
    /// The magic brushes, by name: the line's parameters plus "StrokeSerial" (new for every stroke) and "StrokeDistance"
    /// (where along the stroke the segment starts, in paintable bounds units). Null for an unknown name.
    /// </summary>
    public static ComputeShader? Brush(string name) => name switch
    {
        "crayon" => Make("Crayon", new StrokeEffectKernel<CrayonEffect>("PaintCrayon")),
        "marker" => Make("Marker", new StrokeEffectKernel<MarkerEffect>("PaintMarker")),
        "glitter" => Make("Glitter", new StrokeEffectKernel<GlitterEffect>("PaintGlitter")),
        "rainbow" => Make("Rainbow", new StrokeEffectKernel<RainbowEffect>("PaintRainbow")),
        "neon" => Make("Neon", new StrokeEffectKernel<NeonEffect>("PaintNeon")),
        _ => null,
    };

    /// <summary>The magic brushes' names, in the drawer's order.</summary>
    public static IReadOnlyList<string> BrushNames { get; } = ["crayon", "marker", "glitter", "rainbow", "neon"];

    /// <summary>Lets a brush's kernel forget what it kept of the last stroke (when its tool lets go of the part).</summary>
    public static void ForgetStroke(ComputeShader shader)
    {
        foreach (var kernel in shader.Kernels)
        {
            (kernel as IKeepsStroke)?.Forget();
        }
    }

    private static ComputeShader Make(string name, ComputeKernel kernel) => new(kernel) { Name = name };
}
