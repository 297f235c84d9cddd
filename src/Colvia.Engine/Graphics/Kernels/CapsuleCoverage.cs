using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>Coverage of a segment with round ends: clamp(radius + 0.5 − distance to the segment, 0, 1).</summary>
internal static class CapsuleCoverage
{
    public static void Cover(BrushStroke s, in KernelTile tile, Span<float> coverage)
    {
        var abx = s.Bx - s.Ax;
        var aby = s.By - s.Ay;
        var len2 = (abx * abx) + (aby * aby);
        var reach = Vector256.Create(s.Radius + 0.5f);
        var ax = Vector256.Create(s.Ax);
        var vabx = Vector256.Create(abx);
        var vaby = Vector256.Create(aby);
        var vlen2 = Vector256.Create(len2);
        var area = tile.Area;
        for (var y = area.Y; y < area.YMax; y++)
        {
            var ey = Vector256.Create((y + 0.5f) - s.Ay);
            var row = (y - tile.OriginY) * KernelTile.Stride;
            for (var x = area.X; x < area.XMax; x += 8)
            {
                var ex = (Vector256.Create((float)x) + RoundBrushKernel.Centres) - ax;
                Vector256<float> qx, qy;
                if (len2 > 0)
                {
                    var t = ((ex * vabx) + (ey * vaby)) / vlen2;
                    t = Vector256.Min(Vector256.Max(t, Vector256<float>.Zero), Vector256<float>.One);
                    qx = ex - (vabx * t);
                    qy = ey - (vaby * t);
                }
                else
                {
                    qx = ex;
                    qy = ey;
                }

                var d = Vector256.Sqrt((qx * qx) + (qy * qy));
                var c = Vector256.Min(Vector256.Max(reach - d, Vector256<float>.Zero), Vector256<float>.One);
                c.CopyTo(coverage.Slice(row + (x - tile.OriginX), 8));
            }
        }
    }
}
