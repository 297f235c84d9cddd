using System.Numerics;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine.Graphics.Kernels;
using Colvia.PaintSystem;

namespace Colvia.Authoring;

/// <summary>The configured paint tools the scenes hand out until the tool panels choose among them.</summary>
internal static class PaintTools
{
    /// <summary>The line brush a picture opens with: a bright red of medium size.</summary>
    public static LinePaintModule Line() => SharedAssets.Get<LinePaintModule>(m =>
    {
        m.basicLinePainterShader = PaintKernels.Line();
        m.paintColor = UiBuild.Hex("#FF5A5F");
        m.brushSizePan = new Vector2(0.08f, 0.6f);
        m.brushScale = 0.25f;
        m.onMenuTransitionEnded = Channels.Get<MenuTransitionEnded>();
    });

    /// <summary>The resetter every built picture is handed, returning parts to white.</summary>
    public static ResetterPaintModule Resetter() => SharedAssets.Get<ResetterPaintModule>(m => m.resetterCS = PaintKernels.Resetter());
}
