using System.Collections.Concurrent;
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Colvia.Authoring.Pictures.Svg;
using Colvia.Engine;
using SkiaSharp;

namespace Colvia.Authoring.Pictures;

/// <summary>
/// A colouring page drawn as SVG, read by the SVG rules (nested groups, transforms, inherited and
/// <c>style</c> properties, style sheets, <c>use</c>, strokes, opacity, any view box). The parts are the
/// visible shapes of <c>&lt;g id="color"&gt;</c> (a shape's fill, or its stroke's area when it has no fill),
/// and every light-coloured fill big enough for a finger outside that group and outside <c>&lt;g id="line"&gt;</c>;
/// everything else (the line group, dark fills, strokes of filled shapes, small details, what we cannot cut
/// into parts) is the outline drawn over them.
/// </summary>
internal sealed partial class SvgPictureSource : IDisposable
{
    // A shape this transparent is invisible; one that covers this much of the page and is near white is the paper.
    private const float InvisibleOpacity = 0.05f;
    private const float PageCover = 0.95f;

    // Outside the colour group, a light shape narrower than this share of the longer side is a detail (a highlight), not a part.
    private const float DetailShare = 0.03f;
    private const int MaxUseDepth = 8;
    private const int MaxOutlineSteps = 24;

    private static readonly XNamespace _xlink = "http://www.w3.org/1999/xlink";
    private static readonly ConcurrentDictionary<string, bool> _reported = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, bool> _reportedLeftOut = new(StringComparer.Ordinal);

    private SvgPictureSource(SKRect viewBox, List<(string Name, SKPath Path)> regions, List<SKColor> fills, string outlineSvg, SortedSet<string> unsupported)
    {
        ViewBox = viewBox;
        Regions = regions;
        SuggestedFills = fills;
        OutlineSvg = outlineSvg;
        Unsupported = unsupported;
    }

    /// <summary>The drawing's view box (y grows downwards).</summary>
    public SKRect ViewBox { get; }

    /// <summary>The part shapes in drawing order, in view box units.</summary>
    public IReadOnlyList<(string Name, SKPath Path)> Regions { get; }

    /// <summary>The colour the drawing suggests for each part.</summary>
    public IReadOnlyList<SKColor> SuggestedFills { get; }

    /// <summary>The drawing without its parts, sized to its view box: what the outline layer shows.</summary>
    public string OutlineSvg { get; }

    /// <summary>Features drawn into the outline layer as they are, because they cannot be cut into parts.</summary>
    public IReadOnlyCollection<string> Unsupported { get; }

    /// <summary>
    /// Reads an SVG text; throws <see cref="FormatException"/> when it is not a drawing or holds more than
    /// <see cref="SvgLimits"/> allow. A drawing of lines alone
    /// has no parts here: they are cut from its lines when it is rasterised.
    /// <paramref name="fileName"/> names the drawing in the one log line about features drawn as outline, and in the
    /// one about what it refers to outside itself.
    /// </summary>
    public static SvgPictureSource Parse(string svgText, string? fileName = null)
    {
        var (document, limits) = Read(svgText);
        var root = document.Root is { } r && r.Name.LocalName == "svg" ? r : throw new FormatException("The file has no <svg> root element.");
        var viewBox = ReadViewBox(root);
        LeaveOutsideOut(document, fileName);

        // Its entities are expanded already; the outline is drawn with no document type at all.
        document.DocumentType?.Remove();
        ExpandUses(root, limits);
        var walk = new Walk(viewBox, SvgStyleSheet.Read(root));
        walk.Element(root, SvgStyle.Initial, SKMatrix.Identity, Layer.Free);
        TakeParts(walk.Taken);

        // The outline is drawn one drawing unit to one picture unit, from the view box's corner.
        root.SetAttributeValue("width", viewBox.Width.ToString(CultureInfo.InvariantCulture));
        root.SetAttributeValue("height", viewBox.Height.ToString(CultureInfo.InvariantCulture));
        ReportUnsupported(walk, fileName);
        var source = new SvgPictureSource(viewBox, walk.Parts.Select(p => (p.Name, p.Path)).ToList(), walk.Parts.Select(p => p.Fill).ToList(), document.ToString(SaveOptions.DisableFormatting), walk.Unsupported);
        source.OutlineSteps = Steps(document, walk.Drawn, walk.Parts.Count, source.OutlineSvg);
        return source;
    }

    // The document and what it may cost, counted before the tree is built: a page past the limits costs nothing more.
    private static (XDocument Document, SvgLimits Limits) Read(string svgText)
    {
        try
        {
            var limits = SvgLimits.Count(svgText);
            using var reader = XmlReader.Create(new StringReader(svgText), SvgLimits.ReaderSettings());
            return (XDocument.Load(reader, LoadOptions.None), limits);
        }
        catch (XmlException e)
        {
            throw new FormatException("The file is not readable SVG: " + e.Message, e);
        }
    }

    // What the drawing refers to outside itself, and embedded images that do not fit, are taken out; said once a file.
    private static void LeaveOutsideOut(XDocument document, string? fileName)
    {
        var outside = SvgOutsideReferences.In(document);
        SvgOutsideReferences.Remove(document);
        var unfit = SvgEmbeddedImages.RemoveUnfit(document);
        if ((outside.Count > 0 || unfit.Count > 0) && fileName is not null && _reportedLeftOut.TryAdd(fileName, true))
        {
            Log.Warning("Picture '" + fileName + "' " + SvgOutsideReferences.LeftOut(outside, unfit) + "; it is drawn without them.");
        }
    }

    // The elements that became parts leave the outline, or only their fill where their stroke stays a line.
    private static void TakeParts(List<(XElement Element, bool KeepStroke)> taken)
    {
        foreach (var (element, keepStroke) in taken)
        {
            if (keepStroke)
            {
                // Later declarations of a style attribute win over earlier ones and over every other source.
                element.SetAttributeValue("style", ((string?)element.Attribute("style") ?? "") + ";fill:none");
            }
            else
            {
                element.Remove();
            }
        }
    }

    // Said once a file: what the drawing uses that is drawn as outline rather than cut into parts.
    private static void ReportUnsupported(Walk walk, string? fileName)
    {
        if (walk.Sheet.HasUnsupportedSelectors)
        {
            walk.Unsupported.Add("style sheet selectors");
        }

        if (walk.Unsupported.Count > 0 && fileName is not null && _reported.TryAdd(fileName, true))
        {
            Log.Warning("Picture '" + fileName + "' uses " + string.Join(", ", walk.Unsupported) + "; drawn as outline, not as parts.");
        }
    }

    /// <summary>
    /// The outline in drawing order around the parts: each step is drawn after the parts before it are
    /// cleared from what earlier steps drew, so a later part hides the lines under it as the drawing does.
    /// A drawing whose parts all come first (ours) has one step: the whole outline.
    /// </summary>
    public IReadOnlyList<(int PartsBefore, string Svg)> OutlineSteps { get; private set; } = [];

    public void Dispose()
    {
        foreach (var (_, path) in Regions)
        {
            path.Dispose();
        }
    }

    private static List<(int, string)> Steps(XDocument document, List<(XElement Element, int PartsBefore)> drawn, int parts, string whole)
    {
        var tags = drawn.Select(d => d.PartsBefore).Distinct().Order().ToList();
        if (tags.Count == 0 || (tags.Count == 1 && tags[0] == parts))
        {
            return [(parts, whole)];
        }

        // Each step is the whole drawing drawn once more: a drawing of many (a mosaic of filled, stroked shapes) draws its
        // lines in at most so many steps, each after the parts of the last position it holds. No line is lost; a line
        // that a later part of the same step covers shows through it.
        const string stepAttribute = "data-outline-step";
        var count = Math.Min(tags.Count, MaxOutlineSteps);
        foreach (var (element, before) in drawn)
        {
            element.SetAttributeValue(stepAttribute, tags.BinarySearch(before) * count / tags.Count);
        }

        var steps = new List<(int, string)>();
        for (var step = 0; step < count; step++)
        {
            var copy = new XDocument(document);
            var name = step.ToString(CultureInfo.InvariantCulture);
            foreach (var e in copy.Descendants().Where(e => e.Attribute(stepAttribute) is { } a && a.Value != name).ToList())
            {
                e.SetAttributeValue("style", ((string?)e.Attribute("style") ?? "") + ";display:none");
            }

            steps.Add((tags[(((step + 1) * tags.Count) - 1) / count], copy.ToString(SaveOptions.DisableFormatting)));
        }

        return steps;
    }

    /// <summary>The drawing's view box (y down), from <c>viewBox</c> or else <c>width</c> and <c>height</c>.</summary>
    public static SKRect ReadViewBox(XElement root)
    {
        var v = SvgNumbers.List((string?)root.Attribute("viewBox"));
        if (v.Count == 4 && v[2] > 0 && v[3] > 0)
        {
            return SKRect.Create(v[0], v[1], v[2], v[3]);
        }

        var w = SvgNumbers.Length((string?)root.Attribute("width"));
        var h = SvgNumbers.Length((string?)root.Attribute("height"));
        return w > 0 && h > 0 ? SKRect.Create(0, 0, w, h) : throw new FormatException("The drawing has no usable view box.");
    }

    // Every <use> becomes a group holding a copy of what it refers to, so each shape it draws is an element of its own.
    // Each copy counts towards the page's limits before it is made: uses of uses multiply.
    private static void ExpandUses(XElement root, SvgLimits limits)
    {
        var byId = new Dictionary<string, XElement>(StringComparer.Ordinal);
        foreach (var e in root.DescendantsAndSelf())
        {
            if ((string?)e.Attribute("id") is { } id)
            {
                byId.TryAdd(id, e);
            }
        }

        for (var depth = 0; depth < MaxUseDepth; depth++)
        {
            var uses = root.Descendants().Where(e => e.Name.LocalName == "use").ToList();
            if (uses.Count == 0)
            {
                return;
            }

            foreach (var use in uses)
            {
                var href = ((string?)use.Attribute("href") ?? (string?)use.Attribute(_xlink + "href") ?? "").Trim();
                if (!href.StartsWith('#') || !byId.TryGetValue(href[1..], out var target) || target.AncestorsAndSelf().Contains(use))
                {
                    use.Remove();
                    continue;
                }

                limits.Spend(target);
                use.ReplaceWith(Expanded(use, target));
            }
        }

        // Uses nested deeper than this (or referring to each other) are dropped rather than followed for ever.
        root.Descendants().Where(e => e.Name.LocalName == "use").Remove();
    }

    // The group a use becomes: its own attributes, moved to its x and y, around a copy of its target without the id
    // (a symbol drawn as a group).
    private static XElement Expanded(XElement use, XElement target)
    {
        var group = new XElement(use.Name.Namespace + "g");
        foreach (var a in use.Attributes().Where(a => a.Name.LocalName is not ("href" or "x" or "y" or "width" or "height" or "id")))
        {
            group.SetAttributeValue(a.Name, a.Value);
        }

        var x = SvgNumbers.Length((string?)use.Attribute("x"));
        var y = SvgNumbers.Length((string?)use.Attribute("y"));
        group.SetAttributeValue("transform", ((string?)use.Attribute("transform") ?? "") + string.Create(CultureInfo.InvariantCulture, $" translate({x},{y})"));
        var copy = new XElement(target);
        copy.SetAttributeValue("id", null);
        if (copy.Name.LocalName == "symbol")
        {
            copy.Name = copy.Name.Namespace + "g";
            copy.SetAttributeValue("viewBox", null);
        }

        group.Add(copy);
        return group;
    }
}
