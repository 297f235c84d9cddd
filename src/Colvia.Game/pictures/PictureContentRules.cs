using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Colvia.Authoring.Pictures.Svg;
using SkiaSharp;

namespace Colvia.Authoring.Pictures;

/// <summary>
/// The rules our own drawings follow (content/README.md), checked when a drawing is loaded: each broken rule
/// is one warning that names the file and the rule. A drawing that breaks one still loads as well as it can.
/// </summary>
internal static partial class PictureContentRules
{
    private const float LongerSide = 1000;
    private const int MinParts = 6;
    private const int MaxParts = 30;
    private const float MinPartWidth = 50;

    // "About" 50 units: a part is told only when it is clearly narrower.
    private const float NarrowPartWidth = 40;
    private const float MinLineWidth = 12;
    private const float MaxLineWidth = 18;

    // Narrowness is measured on a coarse mask: one pixel per this many drawing units.
    private const float UnitsPerPixel = 2.5f;

    /// <summary>The rules the drawing breaks, each as a short sentence; empty when it follows them all.</summary>
    public static List<string> Broken(string path, string svgText, SvgPictureSource source)
    {
        var broken = new List<string>();
        if (!FileName().IsMatch(Path.GetFileNameWithoutExtension(path)))
        {
            broken.Add("file names are lower-case words joined by '-'");
        }

        var box = source.ViewBox;
        if (Math.Abs(Math.Max(box.Width, box.Height) - LongerSide) > 0.5f)
        {
            broken.Add($"the longer side of the view box is {LongerSide} units (it is {Math.Max(box.Width, box.Height)})");
        }

        var root = XDocument.Parse(svgText).Root!;
        var colour = Group(root, "color");
        var line = Group(root, "line");
        if (colour is null || line is null)
        {
            broken.Add("the drawing has a <g id=\"color\"> and a <g id=\"line\"> group");
        }

        if (colour is not null)
        {
            CheckParts(colour, broken);
        }

        if (source.Regions.Count is < MinParts or > MaxParts)
        {
            broken.Add($"a picture has {MinParts} to {MaxParts} parts (it has {source.Regions.Count})");
        }

        var narrow = source.Regions.Where(r => IsNarrow(r.Path)).Select(r => r.Name).ToList();
        if (narrow.Count > 0)
        {
            broken.Add($"no part is narrower than about {MinPartWidth} units ({string.Join(", ", narrow)})");
        }

        if (line is not null)
        {
            CheckLines(line, broken);
        }

        if (source.Unsupported.Count > 0 || root.Descendants().Any(e => e.Name.LocalName is "style" or "linearGradient" or "radialGradient"))
        {
            broken.Add("no filters, masks, clip paths, text, images, gradients or CSS");
        }

        return broken;
    }

    private static void CheckParts(XElement colour, List<string> broken)
    {
        if (colour.Elements().Any(e => e.Name.LocalName is "g" or "use" or "svg" or "a"))
        {
            broken.Add("the colour group holds only direct children, one shape per part, no nested groups");
        }

        var shapes = colour.Descendants().Where(e => SvgShapes.IsShape(e.Name.LocalName)).ToList();
        var unnamed = shapes.Count(e => e.Attribute("id") is null || e.Attribute("fill") is null);
        if (unnamed > 0)
        {
            broken.Add($"every part has an id and a fill ({unnamed} without)");
        }

        var styled = shapes.Where(e => e.Attribute("transform") is not null || e.Attribute("stroke") is not null || e.Attribute("style") is not null)
            .Select(e => (string?)e.Attribute("id") ?? e.Name.LocalName).ToList();
        if (styled.Count > 0 || colour.Attribute("transform") is not null || colour.Attribute("stroke") is not null)
        {
            broken.Add($"parts have no transform, no stroke and no style ({string.Join(", ", styled.DefaultIfEmpty("the colour group"))})");
        }
    }

    private static void CheckLines(XElement line, List<string> broken)
    {
        foreach (var e in line.DescendantsAndSelf())
        {
            if ((string?)e.Attribute("stroke-width") is { } width && SvgNumbers.Length(width) is var w && (w < MinLineWidth || w > MaxLineWidth))
            {
                broken.Add($"outline strokes are {MinLineWidth} to {MaxLineWidth} units wide (one is {w})");
                break;
            }
        }

        foreach (var e in line.DescendantsAndSelf())
        {
            if ((string?)e.Attribute("stroke") is { } stroke && stroke != "none"
                && (!SvgPaint.TryColour(stroke, SKColors.Black, out var c) || !SvgPaint.IsDark(c)))
            {
                broken.Add($"outline strokes are dark (one is {stroke})");
                break;
            }
        }
    }

    private static XElement? Group(XElement root, string id) =>
        root.Descendants().FirstOrDefault(e => e.Name.LocalName == "g" && (string?)e.Attribute("id") == id);

    // True when no point of the shape lies half the minimum width away from its edge.
    private static bool IsNarrow(SKPath path)
    {
        var (mask, w, h) = CoarseMask(path);
        return Deepest(mask, w, h) * UnitsPerPixel * 2 < NarrowPartWidth;
    }

    // The shape drawn at one pixel per few drawing units, with a pixel of empty frame around it.
    private static (byte[] Mask, int W, int H) CoarseMask(SKPath path)
    {
        var b = path.TightBounds;
        var w = (int)Math.Ceiling(b.Width / UnitsPerPixel) + 2;
        var h = (int)Math.Ceiling(b.Height / UnitsPerPixel) + 2;
        var mask = new byte[w * h];
        var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul), handle.AddrOfPinnedObject(), w);
            surface.Canvas.Scale(1 / UnitsPerPixel);
            surface.Canvas.Translate(-b.Left + UnitsPerPixel, -b.Top + UnitsPerPixel);
            using var paint = new SKPaint { Color = SKColors.White };
            surface.Canvas.DrawPath(path, paint);
            surface.Canvas.Flush();
        }
        finally
        {
            handle.Free();
        }

        return (mask, w, h);
    }

    // The largest chessboard distance of a covered pixel to the nearest outside one: a forward pass from the upper left
    // neighbours, a backward one from the lower right.
    private static int Deepest(byte[] mask, int w, int h)
    {
        (int Dx, int Dy)[] before = [(-1, -1), (0, -1), (1, -1), (-1, 0)];
        var distance = new int[w * h];
        for (var pass = 0; pass < 2; pass++)
        {
            var s = pass == 0 ? 1 : -1;
            for (var k = 0; k < w * h; k++)
            {
                var i = pass == 0 ? k : (w * h) - 1 - k;
                var (x, y) = (i % w, i / w);
                if (mask[i] < 128)
                {
                    distance[i] = 0;
                    continue;
                }

                var best = pass == 0 ? w + h : distance[i];
                foreach (var (dx, dy) in before)
                {
                    var (nx, ny) = (x + (dx * s), y + (dy * s));
                    best = nx >= 0 && ny >= 0 && nx < w && ny < h ? Math.Min(best, distance[(ny * w) + nx] + 1) : 1;
                    if (best == 1)
                    {
                        break;
                    }
                }

                distance[i] = best;
            }
        }

        return distance.Max();
    }

    [GeneratedRegex("^[a-z0-9]+(-[a-z0-9]+)*$")]
    private static partial Regex FileName();
}
