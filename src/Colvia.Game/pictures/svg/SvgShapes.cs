using System.Xml.Linq;
using SkiaSharp;

namespace Colvia.Authoring.Pictures.Svg;

/// <summary>The geometry of the basic shapes and paths, in the element's own user units.</summary>
internal static class SvgShapes
{
    /// <summary>Element names that draw geometry.</summary>
    public static bool IsShape(string name) => name is "path" or "rect" or "circle" or "ellipse" or "line" or "polyline" or "polygon";

    /// <summary>The shape's outline; null when the element draws nothing (zero size, empty or unreadable data).</summary>
    public static SKPath? Geometry(XElement e, SKRect viewBox) => e.Name.LocalName switch
    {
        "path" => PathData(e),
        "circle" => Circle(e, viewBox),
        "ellipse" => Ellipse(e, viewBox),
        "rect" => Rect(e, viewBox),
        "line" => Line(e, viewBox),
        "polygon" or "polyline" => Poly(e),
        _ => null,
    };

    // Lengths across, down, and (for a radius) along the view box's diagonal over the square root of two, as percentages take them.
    private static float X(XElement e, SKRect viewBox, string name) => SvgNumbers.Length((string?)e.Attribute(name), viewBox.Width);

    private static float Y(XElement e, SKRect viewBox, string name) => SvgNumbers.Length((string?)e.Attribute(name), viewBox.Height);

    private static float R(XElement e, SKRect viewBox, string name) =>
        SvgNumbers.Length((string?)e.Attribute(name), MathF.Sqrt(((viewBox.Width * viewBox.Width) + (viewBox.Height * viewBox.Height)) / 2));

    private static SKPath? PathData(XElement e)
    {
        var d = (string?)e.Attribute("d");
        return string.IsNullOrWhiteSpace(d) ? null : SKPath.ParseSvgPathData(d);
    }

    private static SKPath? Circle(XElement e, SKRect viewBox)
    {
        if (R(e, viewBox, "r") <= 0)
        {
            return null;
        }

        using var builder = new SKPathBuilder();
        builder.AddCircle(X(e, viewBox, "cx"), Y(e, viewBox, "cy"), R(e, viewBox, "r"), SKPathDirection.Clockwise);
        return builder.Detach();
    }

    private static SKPath? Ellipse(XElement e, SKRect viewBox)
    {
        var rx = X(e, viewBox, "rx");
        var ry = Y(e, viewBox, "ry");
        if (rx <= 0 || ry <= 0)
        {
            return null;
        }

        using var builder = new SKPathBuilder();
        builder.AddOval(SKRect.Create(X(e, viewBox, "cx") - rx, Y(e, viewBox, "cy") - ry, 2 * rx, 2 * ry), SKPathDirection.Clockwise);
        return builder.Detach();
    }

    // A rectangle, its corners rounded; a corner radius given on one axis only is used on both.
    private static SKPath? Rect(XElement e, SKRect viewBox)
    {
        var rect = SKRect.Create(X(e, viewBox, "x"), Y(e, viewBox, "y"), X(e, viewBox, "width"), Y(e, viewBox, "height"));
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return null;
        }

        var rx = e.Attribute("rx") is null ? Y(e, viewBox, "ry") : X(e, viewBox, "rx");
        var ry = e.Attribute("ry") is null ? rx : Y(e, viewBox, "ry");
        using var builder = new SKPathBuilder();
        builder.AddRoundRect(rect, Math.Min(rx, rect.Width / 2), Math.Min(ry, rect.Height / 2), SKPathDirection.Clockwise);
        return builder.Detach();
    }

    private static SKPath Line(XElement e, SKRect viewBox)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(X(e, viewBox, "x1"), Y(e, viewBox, "y1"));
        builder.LineTo(X(e, viewBox, "x2"), Y(e, viewBox, "y2"));
        return builder.Detach();
    }

    private static SKPath? Poly(XElement e)
    {
        var v = SvgNumbers.List((string?)e.Attribute("points"));
        if (v.Count < 4)
        {
            return null;
        }

        var points = Enumerable.Range(0, v.Count / 2).Select(i => new SKPoint(v[2 * i], v[(2 * i) + 1])).ToArray();

        // A polyline is open: its stroke does not return to the start, though its fill closes as any fill does.
        using var builder = new SKPathBuilder();
        builder.AddPoly(points, close: e.Name.LocalName == "polygon");
        return builder.Detach();
    }
}
