/*
 * Builds ready-to-paint tools for tests that are parameterised by tool name. Make turns a name
 * from All into an asset with the given kernel in that tool's own shader field, and stamps also
 * get a brush from Brush. A new tool needs both an entry in All and an arm in Make, as a name
 * without an arm throws.
 */
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.PaintSystem;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Paint;

/// <summary>Every tool configured with one kernel asset (and a brush for the stamps).</summary>
internal static class ToolFactory
{
    public static IReadOnlyList<string> All { get; } =
    [
        nameof(BasicLinePaintModule), nameof(LinePaintModule), nameof(BrushPaintModuleByRedChannel),
        nameof(BrushPaintModuleBySprite), nameof(EraserPaintModule), nameof(ResetterPaintModule),
    ];

    /// <summary>
    /// Each call creates a new asset, so changing a tool's fields does not affect another test. The
    /// resetter takes no scale; the others get 0.5.
    /// </summary>
    public static TexturePaintModule Make(string tool, ComputeShader kernel) => tool switch
    {
        nameof(BasicLinePaintModule) => DataAsset.Create<BasicLinePaintModule>(m => (m.basicLinePainterShader, m.brushScale) = (kernel, 0.5f)),
        nameof(LinePaintModule) => DataAsset.Create<LinePaintModule>(m => (m.basicLinePainterShader, m.brushScale) = (kernel, 0.5f)),
        nameof(BrushPaintModuleByRedChannel) => DataAsset.Create<BrushPaintModuleByRedChannel>(m => (m.brushPaintShader, m.paintBrush, m.brushScale) = (kernel, Brush(), 0.5f)),
        nameof(BrushPaintModuleBySprite) => DataAsset.Create<BrushPaintModuleBySprite>(m => (m.brushPaintShader, m.paintBrush, m.brushScale) = (kernel, Brush(), 0.5f)),
        nameof(EraserPaintModule) => DataAsset.Create<EraserPaintModule>(m => (m.eraserCS, m.eraserScale) = (kernel, 0.5f)),
        nameof(ResetterPaintModule) => DataAsset.Create<ResetterPaintModule>(m => m.resetterCS = kernel),
        _ => throw new ArgumentOutOfRangeException(nameof(tool)),
    };

    /// <summary>A brush whose paint sprite is a 16 x 16 rectangle of a readable texture.</summary>
    public static PaintBrush Brush(Texture? texture = null, Rect? rect = null)
    {
        // Without a rectangle the sprite covers the whole texture, so an 8 x 8 texture gives an 8
        // x 8 sprite, not 16 x 16.
        texture ??= PaintFixture.Solid(16, 16, new Color32(200, 100, 50, 255));
        var sprite = Sprite.Create(texture, rect ?? new Rect(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f));
        return DataAsset.Create<PaintBrush>(b => b.brushSpriteForPaint = sprite);
    }
}
