using System.Numerics;
using Colvia.Engine.Graphics;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.PaintSystem;

/// <summary>Returns a whole paintable to its unpainted state; the stroke segment is ignored.</summary>
public sealed class ResetterPaintModule : TexturePaintModule
{
    public ComputeShader? resetterCS;

    public override void Paint(PaintableObject paintableObject, Vector4 dragLine)
    {
        var source = PaintPass.PaintTargetOf(paintableObject, resetterCS, nameof(ResetterPaintModule));
        if (source == null)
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
    }
}
