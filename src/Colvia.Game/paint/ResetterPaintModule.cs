using System.Numerics;
using Colvia.Engine.Graphics;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.PaintSystem;

/// <summary>
/// Returns a whole paintable to its unpainted state; the stroke segment is ignored. The first reset of a part that did
/// not open unpainted works it out (white with the part's alpha) and the part keeps the result, so every later one
/// shares those tiles back.
/// </summary>
public sealed class ResetterPaintModule : TexturePaintModule
{
    public ComputeShader? resetterCS;

    public override void Paint(PaintableObject paintableObject, Vector4 dragLine)
    {
        var source = PaintPass.PaintTargetOf(paintableObject, resetterCS, nameof(ResetterPaintModule));
        if (source == null || paintableObject.ResetPaints())
        {
            return;
        }

        var shader = resetterCS!;
        var result = PaintPass.AcquireResult(source);
        PaintPass.BindTargets(shader, source, result);
        shader.SetInt("TextureWidth", source.Width);
        shader.SetInt("TextureHeight", source.Height);
        PaintPass.Dispatch(shader, source.Width, source.Height);
        PaintPass.CopyBackAndRelease(result, source);
        paintableObject.KeepAsUnpainted();
    }
}
