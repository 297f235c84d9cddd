/*
 * Turns the text of a drawing's style elements into a flat list of selector rules, then copies the
 * declarations that match an element into a dictionary. Read must finish first: it sorts the list
 * so that Apply can let the last write win. SvgStyle calls Apply after the presentation attributes
 * and before the style attribute, which gives the sheet its place between them.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Colvia.Authoring.Pictures.Svg;

/// <summary>The rules of a drawing's <c>&lt;style&gt;</c> elements, for the simple selectors editors write: <c>tag</c>, <c>.class</c>, <c>#id</c>, <c>tag.class</c>.</summary>
internal sealed partial class SvgStyleSheet
{
    /// <summary>
    /// Sorted by Specificity, then Order, once Read returns. Selectors of one comma list share a
    /// single Declarations dictionary, so treat it as read-only.
    /// </summary>
    private readonly List<(int Specificity, int Order, string? Tag, string? Class, string? Id, Dictionary<string, string> Declarations)> _rules = [];

    /// <summary>Selectors we do not understand (descendant, attribute, pseudo-class...), which are left out.</summary>
    public bool HasUnsupportedSelectors { get; private set; }

    public static SvgStyleSheet Read(XElement root)
    {
        var sheet = new SvgStyleSheet();
        foreach (var style in root.DescendantsAndSelf().Where(e => e.Name.LocalName == "style"))
        {
            var text = Comment().Replace(style.Value, "");
            foreach (Match rule in Rule().Matches(text))
            {
                var declarations = SvgStyle.Declarations(rule.Groups[2].Value);
                foreach (var selector in rule.Groups[1].Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    var m = Simple().Match(selector);
                    if (!m.Success)
                    {
                        sheet.HasUnsupportedSelectors = true;
                        continue;
                    }

                    var tag = m.Groups[1].Success && m.Groups[1].Value.Length > 0 ? m.Groups[1].Value : null;
                    var cls = m.Groups[2].Success ? m.Groups[2].Value : null;
                    var id = m.Groups[3].Success ? m.Groups[3].Value : null;
                    // An id outweighs a class and a class outweighs a tag: "rect.big" scores 11,
                    // "#a" 100 and "*" 0.
                    var specificity = (id is null ? 0 : 100) + (cls is null ? 0 : 10) + (tag is null || tag == "*" ? 0 : 1);
                    sheet._rules.Add((specificity, sheet._rules.Count, tag, cls, id, declarations));
                }
            }
        }

        // List.Sort is not stable, so Order breaks ties; of two equally specific rules, the later
        // in the document is applied last and wins.
        sheet._rules.Sort((a, b) => a.Specificity != b.Specificity ? a.Specificity.CompareTo(b.Specificity) : a.Order.CompareTo(b.Order));
        return sheet;
    }

    /// <summary>Applies the matching rules to <paramref name="into"/>, weakest first.</summary>
    public void Apply(XElement e, Dictionary<string, string> into)
    {
        if (_rules.Count == 0)
        {
            return;
        }

        var classes = ((string?)e.Attribute("class") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var id = (string?)e.Attribute("id");
        foreach (var rule in _rules)
        {
            // A null part sets no condition, and the parts a selector does give must all match,
            // case included.
            if ((rule.Tag is null || rule.Tag == "*" || rule.Tag == e.Name.LocalName)
                && (rule.Class is null || classes.Contains(rule.Class, StringComparer.Ordinal))
                && (rule.Id is null || rule.Id == id))
            {
                foreach (var (k, v) in rule.Declarations)
                {
                    into[k] = v;
                }
            }
        }
    }

    [GeneratedRegex(@"/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comment();

    [GeneratedRegex(@"([^{}@]+)\{([^}]*)\}")]
    private static partial Regex Rule();

    /// <summary>
    /// The parts are optional but their order is fixed: "g.a#b" matches, while "#b.a", ".a.b" and
    /// "g rect" do not.
    /// </summary>
    [GeneratedRegex(@"^([a-zA-Z*][\w-]*)?(?:\.([\w-]+))?(?:#([\w-]+))?$")]
    private static partial Regex Simple();
}
