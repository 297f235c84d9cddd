using System.Numerics;
using Colvia.Engine.Graphics;
using Colvia.SceneManagement;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.PaintSystem;

/// <summary>
/// The game's painter: casts through the camera controller's camera, announces a tap's dot like a stroke,
/// and paints only the paintable under the current point, starting where the previous point hit it.
/// </summary>
public class TexturePainter : TexturePainterBase
{
    private Camera? _mainCam;

    protected override Camera? CastCamera()
    {
        var controller = CameraController.Instance;
        _mainCam = controller == null ? null : controller.MainCam;
        return _mainCam;
    }

    protected override void PaintTap(PaintableObject paintable, Vector4 dot)
    {
        BroadcastPaintStarted(paintable);
        currentPaintModule?.StartStroke();
        PaintWithCurrentModule(paintable, dot);
        BroadcastPaintEnded(paintable);
    }

    protected override void PaintSegment(Vector2 previous, Vector2 current)
    {
        var startHit = Cast(previous);
        var endHit = Cast(current);
        var paintable = PaintableOf(endHit);
        if (paintable == null)
        {
            return;
        }

        var end = BoundsCoordinates(endHit.Point, paintable);
        var start = end;

        // Coming back onto the paintable from outside paints a dot at the point of return.
        if (ReferenceEquals(PaintableOf(startHit), paintable))
        {
            start = BoundsCoordinates(startHit.Point, paintable);
        }

        PaintWithCurrentModule(paintable, new Vector4(start.X, start.Y, end.X, end.Y));
    }
}
