using System.Xml.Linq;
using SkiaSharp;

namespace Colvia.Authoring.Pictures.Svg;

/// <summary>
/// The painting properties of one element as the SVG rules compute them: inherited from the parent, then
/// presentation attributes, then style sheet rules, then the <c>style</c> attribute, each overriding the last.
/// </summary>
internal sealed record SvgStyle
{
    private static readonly string[] _properties =
    [
        "fill", "stroke", "stroke-width", "fill-opacity", "stroke-opacity", "opacity", "fill-rule", "stroke-linecap",
        "stroke-linejoin", "stroke-miterlimit", "color", "display", "visibility", "clip-path", "mask", "filter",
    ];

    /// <summary>The initial values: black fill, no stroke.</summary>
    public static SvgStyle Initial { get; } = new();

    public SvgPaint Fill { get; init; } = SvgPaint.Black;

    public SvgPaint Stroke { get; init; } = SvgPaint.None;

    public float StrokeWidth { get; init; } = 1;

    public float FillOpacity { get; init; } = 1;

    public float StrokeOpacity { get; init; } = 1;

    /// <summary>The product of the element's and its ancestors' <c>opacity</c>.</summary>
    public float Opacity { get; init; } = 1;

    public SKPathFillType FillRule { get; init; } = SKPathFillType.Winding;

    public SKStrokeCap Cap { get; init; } = SKStrokeCap.Butt;

    public SKStrokeJoin Join { get; init; } = SKStrokeJoin.Miter;

    public float MiterLimit { get; init; } = 4;

    public SKColor CurrentColor { get; init; } = SKColors.Black;

    /// <summary><c>display:none</c> on this element or an ancestor.</summary>
    public bool NotDisplayed { get; init; }

    public bool Hidden { get; init; }

    /// <summary>A clip path, mask or filter on this element or an ancestor: its shapes cannot be cut as parts.</summary>
    public string? Effect { get; init; }

    /// <summary>The computed style of <paramref name="e"/>, whose parent's style is this one.</summary>
    public SvgStyle Child(XElement e, SvgStyleSheet sheet)
    {
        var declared = Declared(e, sheet);

        // Opacity, display and effects are not inherited, but they reach every descendant all the same.
        return WithPaints(declared).WithStrokeShape(declared).WithPresence(declared);
    }

    // What the element declares, each later source overriding the earlier: attributes, the style sheet, its style attribute.
    private static Dictionary<string, string> Declared(XElement e, SvgStyleSheet sheet)
    {
        var declared = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in _properties)
        {
            if ((string?)e.Attribute(name) is { } value)
            {
                declared[name] = value;
            }
        }

        sheet.Apply(e, declared);
        foreach (var (k, v) in Declarations((string?)e.Attribute("style") ?? ""))
        {
            declared[k] = v;
        }

        return declared;
    }

    // A declared value, trimmed; none where it is missing or says to inherit.
    private static string? Get(Dictionary<string, string> declared, string name) =>
        declared.TryGetValue(name, out var v) && !v.Trim().Equals("inherit", StringComparison.OrdinalIgnoreCase) ? v.Trim() : null;

    // The colours and how opaque they are; fill and stroke may name the current colour, so it is read first.
    private SvgStyle WithPaints(Dictionary<string, string> declared)
    {
        var style = this;
        if (Get(declared, "color") is { } color && SvgPaint.TryColour(color, CurrentColor, out var current))
        {
            style = style with { CurrentColor = current };
        }

        if (Get(declared, "fill") is { } fill && SvgPaint.Parse(fill, style.CurrentColor) is { } fillPaint)
        {
            style = style with { Fill = fillPaint };
        }

        if (Get(declared, "stroke") is { } stroke && SvgPaint.Parse(stroke, style.CurrentColor) is { } strokePaint)
        {
            style = style with { Stroke = strokePaint };
        }

        if (Get(declared, "fill-opacity") is { } fo)
        {
            style = style with { FillOpacity = Fraction(fo, style.FillOpacity) };
        }

        if (Get(declared, "stroke-opacity") is { } so)
        {
            style = style with { StrokeOpacity = Fraction(so, style.StrokeOpacity) };
        }

        if (Get(declared, "opacity") is { } o)
        {
            style = style with { Opacity = style.Opacity * Fraction(o, 1) };
        }

        if (Get(declared, "fill-rule") is { } rule)
        {
            style = style with { FillRule = rule == "evenodd" ? SKPathFillType.EvenOdd : SKPathFillType.Winding };
        }

        return style;
    }

    // The stroke's width, ends, corners and miter limit.
    private SvgStyle WithStrokeShape(Dictionary<string, string> declared)
    {
        var style = this;
        if (Get(declared, "stroke-width") is { } width)
        {
            style = style with { StrokeWidth = Math.Max(0, SvgNumbers.Length(width, 0, style.StrokeWidth)) };
        }

        if (Get(declared, "stroke-linecap") is { } cap)
        {
            style = style with { Cap = cap switch { "round" => SKStrokeCap.Round, "square" => SKStrokeCap.Square, _ => SKStrokeCap.Butt } };
        }

        if (Get(declared, "stroke-linejoin") is { } join)
        {
            style = style with { Join = join switch { "round" => SKStrokeJoin.Round, "bevel" => SKStrokeJoin.Bevel, _ => SKStrokeJoin.Miter } };
        }

        if (Get(declared, "stroke-miterlimit") is { } miter && SvgNumbers.TryNumber(miter, out var m))
        {
            style = style with { MiterLimit = m };
        }

        return style;
    }

    // Whether the element shows at all, and whether an effect keeps its shapes from being cut as parts.
    private SvgStyle WithPresence(Dictionary<string, string> declared)
    {
        var style = this;
        if (Get(declared, "display") == "none")
        {
            style = style with { NotDisplayed = true };
        }

        if (Get(declared, "visibility") is { } visibility)
        {
            style = style with { Hidden = visibility is "hidden" or "collapse" };
        }

        foreach (var effect in new[] { "clip-path", "mask", "filter" })
        {
            if (Get(declared, effect) is { } value && value != "none")
            {
                style = style with { Effect = effect };
            }
        }

        return style;
    }

    /// <summary>The declarations of a <c>style</c> attribute or a style sheet rule.</summary>
    public static Dictionary<string, string> Declarations(string text)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var declaration in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = declaration.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
            {
                var value = declaration[(colon + 1)..].Replace("!important", "", StringComparison.OrdinalIgnoreCase).Trim();
                result[declaration[..colon].Trim().ToLowerInvariant()] = value;
            }
        }

        return result;
    }

    private static float Fraction(string text, float fallback)
    {
        var t = text.Trim();
        var v = t.EndsWith('%') ? SvgNumbers.Length(t, 1, fallback) : SvgNumbers.Length(t, 0, fallback);
        return Math.Clamp(v, 0, 1);
    }
}
