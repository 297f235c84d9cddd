using System.Numerics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// A stroke segment and a round brush mapped to pixel space: a point (x, y) in paintable bounds coordinates
/// lands at (x ÷ bounds x × texture width, y ÷ bounds y × texture height); the radius maps like x. Pixel
/// (i, j) has its centre at (i + 0.5, j + 0.5). An unusable parameter set (zero or non-finite sizes or points)
/// paints nothing.
/// </summary>
internal readonly record struct BrushStroke(float Ax, float Ay, float Bx, float By, float Radius)
{
    /// <summary>Reads "DragLine", "BrushScale" and "PaintableBoundsSize" with the texture size under the given names.</summary>
    public static BrushStroke? Read(KernelArgs args, string widthName, string heightName) =>
        Map(args.GetVector("DragLine"), args.GetFloat("BrushScale"), args.GetVector("PaintableBoundsSize"), args.GetInt(widthName), args.GetInt(heightName));

    /// <summary>The mapping itself; null when it cannot produce finite pixel positions.</summary>
    public static BrushStroke? Map(Vector4 dragLine, float brushScale, Vector4 boundsSize, int width, int height)
    {
        if (!(boundsSize.X > 0) || !(boundsSize.Y > 0) || width <= 0 || height <= 0)
        {
            return null;
        }

        var s = new BrushStroke(
            dragLine.X / boundsSize.X * width,
            dragLine.Y / boundsSize.Y * height,
            dragLine.Z / boundsSize.X * width,
            dragLine.W / boundsSize.Y * height,
            brushScale / boundsSize.X * width);
        return float.IsFinite(s.Ax) && float.IsFinite(s.Ay) && float.IsFinite(s.Bx) && float.IsFinite(s.By) && float.IsFinite(s.Radius) ? s : null;
    }

    /// <summary>The pixels whose centres may lie within <paramref name="reach"/> of the segment.</summary>
    public PixelRect Bounds(float reach) => PixelRect.FromMinMax(
        Floor(MathF.Min(Ax, Bx) - reach - 1f),
        Floor(MathF.Min(Ay, By) - reach - 1f),
        Ceil(MathF.Max(Ax, Bx) + reach + 1f),
        Ceil(MathF.Max(Ay, By) + reach + 1f));

    private static int Floor(float v) => (int)Math.Clamp(MathF.Floor(v), -1e9f, 1e9f);

    private static int Ceil(float v) => (int)Math.Clamp(MathF.Ceiling(v), -1e9f, 1e9f);
}
