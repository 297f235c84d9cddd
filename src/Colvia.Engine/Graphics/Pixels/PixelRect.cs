namespace Colvia.Engine.Graphics;

/// <summary>A rectangle of whole pixels, (X, Y) its lower-left pixel.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>One past the rightmost pixel.</summary>
    public int XMax => X + Width;

    /// <summary>One past the topmost pixel.</summary>
    public int YMax => Y + Height;

    /// <summary>True when the rectangle holds no pixel.</summary>
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The rectangle from its corners (max exclusive); empty when they cross.</summary>
    public static PixelRect FromMinMax(int xMin, int yMin, int xMax, int yMax) =>
        new(xMin, yMin, Math.Max(0, xMax - xMin), Math.Max(0, yMax - yMin));

    /// <summary>The pixels in both rectangles.</summary>
    public PixelRect Intersect(PixelRect other) =>
        FromMinMax(Math.Max(X, other.X), Math.Max(Y, other.Y), Math.Min(XMax, other.XMax), Math.Min(YMax, other.YMax));

    /// <summary>The smallest rectangle holding both (an empty one counts for nothing).</summary>
    public PixelRect Union(PixelRect other) =>
        IsEmpty ? other : other.IsEmpty ? this
        : FromMinMax(Math.Min(X, other.X), Math.Min(Y, other.Y), Math.Max(XMax, other.XMax), Math.Max(YMax, other.YMax));
}
