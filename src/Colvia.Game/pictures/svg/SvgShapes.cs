using System.Xml.Linq;
using SkiaSharp;

namespace Colvia.Authoring.Pictures.Svg;

/// <summary>The geometry of the basic shapes and paths, in the element's own user units.</summary>
internal static class SvgShapes
{
    /// <summary>Element names that draw geometry.</summary>
    public static bool IsShape(string name) => name is "path" or "rect" or "circle" or "ellipse" or "line" or "polyline" or "polygon";

    /// <summary>The shape's outline; null when the element draws nothing (zero size, empty or unreadable data).</summary>
    public static SKPath? Geometry(XElement e, SKRect viewBox)
    {
        float X(string name) => SvgNumbers.Length((string?)e.Attribute(name), viewBox.Width);
        float Y(string name) => SvgNumbers.Length((string?)e.Attribute(name), viewBox.Height);
        float R(string name) => SvgNumbers.Length((string?)e.Attribute(name), MathF.Sqrt(((viewBox.Width * viewBox.Width) + (viewBox.Height * viewBox.Height)) / 2));
        using var builder = new SKPathBuilder();
        switch (e.Name.LocalName)
        {
            case "path":
                var d = (string?)e.Attribute("d");
                return string.IsNullOrWhiteSpace(d) ? null : SKPath.ParseSvgPathData(d);
            case "circle":
                if (R("r") <= 0)
                {
                    return null;
                }

                builder.AddCircle(X("cx"), Y("cy"), R("r"), SKPathDirection.Clockwise);
                return builder.Detach();
            case "ellipse":
                var erx = X("rx");
                var ery = Y("ry");
                if (erx <= 0 || ery <= 0)
                {
                    return null;
                }

                builder.AddOval(SKRect.Create(X("cx") - erx, Y("cy") - ery, 2 * erx, 2 * ery), SKPathDirection.Clockwise);
                return builder.Detach();
            case "rect":
                var rect = SKRect.Create(X("x"), Y("y"), X("width"), Y("height"));
                if (rect.Width <= 0 || rect.Height <= 0)
                {
                    return null;
                }

                var rx = e.Attribute("rx") is null ? Y("ry") : X("rx");
                var ry = e.Attribute("ry") is null ? rx : Y("ry");
                builder.AddRoundRect(rect, Math.Min(rx, rect.Width / 2), Math.Min(ry, rect.Height / 2), SKPathDirection.Clockwise);
                return builder.Detach();
            case "line":
                builder.MoveTo(X("x1"), Y("y1"));
                builder.LineTo(X("x2"), Y("y2"));
                return builder.Detach();
            case "polygon":
            case "polyline":
                var v = SvgNumbers.List((string?)e.Attribute("points"));
                if (v.Count < 4)
                {
                    return null;
                }

                var points = Enumerable.Range(0, v.Count / 2).Select(i => new SKPoint(v[2 * i], v[(2 * i) + 1])).ToArray();
                // A polyline is open: its stroke does not return to the start, though its fill closes as any fill does.
                builder.AddPoly(points, close: e.Name.LocalName == "polygon");
                return builder.Detach();
            default:
                return null;
        }
    }
}
