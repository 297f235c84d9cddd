using System.Numerics;
using Colvia.Engine.Graphics;
using Colvia.SceneManagement;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.PaintSystem;

/// <summary>
/// The game's painter: casts through the camera controller's camera, announces a tap's dot like a stroke,
/// and paints only the paintable under the current point, starting where the previous point hit it. Points on the
/// stroke's part's outline count as on its edge, so a stroke that starts on the line or runs along it paints.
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
        var endHit = Cast(current);
        var paintable = PaintableOf(endHit);
        var endPoint = endHit.Point;
        if (paintable == null)
        {
            if (CurrentObjectPainting is not { } part || PointOn(part, current) is not { } edge)
            {
                return;
            }

            (paintable, endPoint) = (part, edge);
        }

        var end = BoundsCoordinates(endPoint, paintable);
        var start = end;

        // Coming back onto the paintable from outside paints a dot at the point of return.
        if (PointOn(paintable, previous) is { } from)
        {
            start = BoundsCoordinates(from, paintable);
        }

        PaintWithCurrentModule(paintable, new Vector4(start.X, start.Y, end.X, end.Y));
    }
}
