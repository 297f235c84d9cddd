using System.Numerics;
using Colvia.Engine.Graphics;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>
/// The paint package's painter: casts through the main camera, paints a tap's dot without announcing it, and
/// gives every paintable under the finger its own segment.
/// </summary>
public class TexturePainter : TexturePainterBase
{
    protected override Camera? CastCamera() => Camera.Main;

    protected override void PaintTap(PaintableObject paintable, Vector4 dot) => PaintWithCurrentModule(paintable, dot);

    protected override void PaintSegment(Vector2 previous, Vector2 current)
    {
        var startHits = CastAll(previous);
        foreach (var endHit in CastAll(current))
        {
            var paintable = PaintableOf(endHit);
            if (paintable == null)
            {
                continue;
            }

            var end = BoundsCoordinates(endHit.Point, paintable);
            var start = end;
            foreach (var startHit in startHits)
            {
                if (ReferenceEquals(PaintableOf(startHit), paintable))
                {
                    start = BoundsCoordinates(startHit.Point, paintable);
                }
            }

            PaintWithCurrentModule(paintable, new Vector4(start.X, start.Y, end.X, end.Y));
        }
    }
}
