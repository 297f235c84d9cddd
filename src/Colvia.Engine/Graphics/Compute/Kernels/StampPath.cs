using System.Numerics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Where a stamp brush prints along a segment, in pixels: the brush texture is "BrushScale" paintable units wide
/// (mapped like x), as high as its aspect makes it, centred "FirstPrintAt" widths along the segment from its start
/// and then every "PrintSpacing" widths (a quarter when unset); a dot prints once, unless its first print lies past it.
/// A stroke hands the distance left to its next print from segment to segment, so prints lie evenly whatever the speed. A pixel lies in a print when its centre's texel
/// (floor((centre − print's lower-left) × texels per pixel)) lies inside the brush texture.
/// </summary>
internal sealed class StampPath
{
    /// <summary>Prints beyond this many per segment are dropped (a tiny brush dragged across a huge picture).</summary>
    public const int MaxPrints = 10_000;

    private StampPath(float[] lefts, float[] bottoms, float width, float height, int texelsX, int texelsY)
    {
        Lefts = lefts;
        Bottoms = bottoms;
        PrintWidth = width;
        PrintHeight = height;
        TexelsX = texelsX;
        TexelsY = texelsY;
        TexelsPerPixelX = texelsX / width;
        TexelsPerPixelY = texelsY / height;
        Bounds = new PixelRect[lefts.Length];
        for (var k = 0; k < lefts.Length; k++)
        {
            Bounds[k] = PrintBounds(k);
        }
    }

    /// <summary>The pixels each print may cover (<see cref="PrintBounds"/>), in order.</summary>
    public PixelRect[] Bounds { get; }

    /// <summary>Left edge of each print, in order.</summary>
    public float[] Lefts { get; }

    /// <summary>Bottom edge of each print, in order.</summary>
    public float[] Bottoms { get; }

    /// <summary>Print width in pixels.</summary>
    public float PrintWidth { get; }

    /// <summary>Print height in pixels.</summary>
    public float PrintHeight { get; }

    /// <summary>Brush texture width in texels.</summary>
    public int TexelsX { get; }

    /// <summary>Brush texture height in texels.</summary>
    public int TexelsY { get; }

    /// <summary>Texels per pixel across.</summary>
    public float TexelsPerPixelX { get; }

    /// <summary>Texels per pixel upwards.</summary>
    public float TexelsPerPixelY { get; }

    /// <summary>Number of prints.</summary>
    public int Count => Lefts.Length;

    /// <summary>Print spacing, in print widths, when "PrintSpacing" is unset.</summary>
    public const float DefaultSpacing = 0.25f;

    /// <summary>The prints for a segment, or null when nothing can be printed.</summary>
    public static StampPath? Plan(Vector4 dragLine, float brushScale, Vector4 boundsSize, int width, int height, int texelsX, int texelsY, float spacingWidths = 0f, float firstAtWidths = 0f)
    {
        if (texelsX <= 0 || texelsY <= 0 || BrushStroke.Map(dragLine, brushScale, boundsSize, width, height) is not { } s)
        {
            return null;
        }

        var printWidth = s.Radius;
        var printHeight = printWidth * texelsY / texelsX;
        if (!(printWidth > 0) || !(printHeight > 0) || !float.IsFinite(printHeight))
        {
            return null;
        }

        var dx = s.Bx - s.Ax;
        var dy = s.By - s.Ay;
        var length = MathF.Sqrt((dx * dx) + (dy * dy));
        var spacing = printWidth * (spacingWidths > 0 && float.IsFinite(spacingWidths) ? spacingWidths : DefaultSpacing);
        var first = firstAtWidths > 0 && float.IsFinite(firstAtWidths) ? firstAtWidths * printWidth : 0f;
        if (first > length)
        {
            return null;
        }

        var n = length > 0 ? (int)Math.Min(MathF.Floor((length - first) / spacing), MaxPrints - 1) : 0;
        var lefts = new float[n + 1];
        var bottoms = new float[n + 1];
        for (var k = 0; k <= n; k++)
        {
            var t = length > 0 ? (first + (k * spacing)) / length : 0f;
            lefts[k] = s.Ax + (dx * t) - (printWidth * 0.5f);
            bottoms[k] = s.Ay + (dy * t) - (printHeight * 0.5f);
        }

        return new StampPath(lefts, bottoms, printWidth, printHeight, texelsX, texelsY);
    }

    /// <summary>The pixels a print may cover.</summary>
    public PixelRect PrintBounds(int k) => PixelRect.FromMinMax(
        (int)MathF.Floor(Lefts[k] - 1f), (int)MathF.Floor(Bottoms[k] - 1f),
        (int)MathF.Ceiling(Lefts[k] + PrintWidth + 1f), (int)MathF.Ceiling(Bottoms[k] + PrintHeight + 1f));

    /// <summary>The pixels any print may cover.</summary>
    public PixelRect Reach()
    {
        var all = default(PixelRect);
        foreach (var print in Bounds)
        {
            all = all.Union(print);
        }

        return all;
    }
}
