/*
 * Parse turns one SVG text into three matching pieces: part shapes, a suggested fill for each
 * shape, and the SVG that is left once the colour group is taken out. It settles the view box and
 * checks both groups first, then walks the direct children of the colour group through
 * ShapeToPath, and only afterwards removes that group and writes the document back to text.
 * Numbers go through one culture-independent reader that throws on text it cannot read. The
 * resulting object owns its native paths, so the caller disposes it when the shapes are no longer
 * needed.
 */
using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;

namespace Colvia.Authoring.Pictures;

/// <summary>
/// A colouring page drawn as SVG: the filled shapes of <c>&lt;g id="color"&gt;</c> are the parts, in drawing
/// order; <c>&lt;g id="line"&gt;</c> is the outline drawn over them.
/// </summary>
internal sealed class SvgPictureSource : IDisposable
{
    private static readonly XNamespace _svg = "http://www.w3.org/2000/svg";

    /// <summary>
    /// Regions and fills run in parallel: entry i of one belongs to entry i of the other, so both
    /// must have the same length and order.
    /// </summary>
    private SvgPictureSource(SKRect viewBox, List<(string Name, SKPath Path)> regions, List<SKColor> fills, string outlineSvg)
    {
        ViewBox = viewBox;
        Regions = regions;
        SuggestedFills = fills;
        OutlineSvg = outlineSvg;
    }

    /// <summary>The drawing's view box (y grows downwards).</summary>
    public SKRect ViewBox { get; }

    /// <summary>The part shapes in drawing order, in view box units.</summary>
    public IReadOnlyList<(string Name, SKPath Path)> Regions { get; }

    /// <summary>The colour the drawing suggests for each part.</summary>
    public IReadOnlyList<SKColor> SuggestedFills { get; }

    /// <summary>The drawing with its colour group removed: what the outline layer shows.</summary>
    public string OutlineSvg { get; }

    /// <summary>Reads an SVG text; throws <see cref="FormatException"/> when it does not follow the picture convention.</summary>
    public static SvgPictureSource Parse(string svgText)
    {
        var document = XDocument.Parse(svgText);
        var root = document.Root ?? throw new FormatException("The file has no root element.");
        var viewBox = ReadViewBox(root);
        var color = FindGroup(root, "color") ?? throw new FormatException("The drawing has no <g id=\"color\"> group.");
        if (FindGroup(root, "line") is null)
        {
            throw new FormatException("The drawing has no <g id=\"line\"> group.");
        }

        // Shapes without their own fill-rule inherit the group's; when neither names evenodd, the
        // winding rule applies.
        var groupRule = (string?)color.Attribute("fill-rule");
        var regions = new List<(string, SKPath)>();
        var fills = new List<SKColor>();
        var index = 0;
        foreach (var element in color.Elements())
        {
            var path = ShapeToPath(element);
            if (path is null)
            {
                // A skipped element takes no index, so generated names count only real shapes:
                // part0, part1 and so on.
                continue;
            }

            var rule = (string?)element.Attribute("fill-rule") ?? groupRule;
            path.FillType = rule == "evenodd" ? SKPathFillType.EvenOdd : SKPathFillType.Winding;
            regions.Add(((string?)element.Attribute("id") ?? "part" + index, path));
            // A missing fill, or one that is not a hex colour (the name red, for instance),
            // becomes light grey instead of failing the whole drawing.
            fills.Add(SKColor.TryParse((string?)element.Attribute("fill") ?? "", out var fill) ? fill : SKColors.LightGray);
            index++;
        }

        if (regions.Count == 0)
        {
            throw new FormatException("The colour group holds no shapes.");
        }

        // This edits the parsed document itself, so it must come after the shapes are read and
        // before the document is turned into text.
        color.Remove();
        return new SvgPictureSource(viewBox, regions, fills, document.ToString(SaveOptions.DisableFormatting));
    }

    /// <summary>
    /// The paths in Regions cannot be used after this.
    /// </summary>
    public void Dispose()
    {
        foreach (var (_, path) in Regions)
        {
            path.Dispose();
        }
    }

    /// <summary>
    /// Matches the local name, so a group is found at any depth and with or without the SVG
    /// namespace; the first in document order wins.
    /// </summary>
    private static XElement? FindGroup(XElement root, string id) =>
        root.Descendants().FirstOrDefault(e => e.Name.LocalName == "g" && (string?)e.Attribute("id") == id);

    private static SKRect ReadViewBox(XElement root)
    {
        var text = (string?)root.Attribute("viewBox");
        if (text is not null)
        {
            var v = text.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries).Select(Number).ToArray();
            // A box with the wrong count or no extent falls through to width and height, but text
            // that is not a number throws in Number.
            if (v.Length == 4 && v[2] > 0 && v[3] > 0)
            {
                return SKRect.Create(v[0], v[1], v[2], v[3]);
            }
        }

        // A missing size counts as 0 and is refused below; a size with a unit, such as 100px,
        // throws in Number.
        var w = Number((string?)root.Attribute("width") ?? "0");
        var h = Number((string?)root.Attribute("height") ?? "0");
        return w > 0 && h > 0 ? SKRect.Create(0, 0, w, h) : throw new FormatException("The drawing has no usable view box.");
    }

    /// <summary>
    /// Null means an element that is no supported shape, which Parse skips; unreadable path data
    /// throws instead.
    /// </summary>
    private static SKPath? ShapeToPath(XElement e)
    {
        float A(string name) => Number((string?)e.Attribute(name) ?? "0");
        using var path = new SKPathBuilder();
        switch (e.Name.LocalName)
        {
            case "path":
                return SKPath.ParseSvgPathData((string?)e.Attribute("d") ?? "")
                    ?? throw new FormatException("Unreadable path data in part '" + (string?)e.Attribute("id") + "'.");
            case "circle":
                path.AddCircle(A("cx"), A("cy"), A("r"), SKPathDirection.Clockwise);
                return path.Detach();
            case "ellipse":
                // The oval is built from its bounding box: cx 50 and rx 20 give a left edge of 30
                // and a width of 40.
                path.AddOval(SKRect.Create(A("cx") - A("rx"), A("cy") - A("ry"), 2 * A("rx"), 2 * A("ry")), SKPathDirection.Clockwise);
                return path.Detach();
            case "rect":
                var rect = SKRect.Create(A("x"), A("y"), A("width"), A("height"));
                // A missing radius copies the other one, so ry 4 alone rounds both ways by 4; with
                // neither, the corners stay square.
                var rx = e.Attribute("rx") is null ? A("ry") : A("rx");
                var ry = e.Attribute("ry") is null ? rx : A("ry");
                path.AddRoundRect(rect, rx, ry, SKPathDirection.Clockwise);
                return path.Detach();
            case "polygon":
            case "polyline":
                var v = ((string?)e.Attribute("points") ?? "").Split([' ', ',', '\n', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries).Select(Number).ToArray();
                // Numbers pair up as x and y, and an odd last one is dropped: 7 numbers give 3
                // points.
                var points = Enumerable.Range(0, v.Length / 2).Select(i => new SKPoint(v[2 * i], v[(2 * i) + 1])).ToArray();
                path.AddPoly(points, close: true);
                return path.Detach();
            default:
                return null;
        }
    }

    private static float Number(string s) => float.Parse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);
}
