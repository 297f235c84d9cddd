using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Colvia.Authoring.Pictures.Svg;

/// <summary>
/// What a drawing names outside itself: images, uses, filter images, style sheets and imports, <c>url()</c>
/// references and external entities. Nothing here is followed (<see cref="SvgDrawing"/> draws them as absent); they
/// are found, so the parent can be told once that the page is drawn without them, and taken out of the drawing
/// before it is drawn, so that no path through the SVG library is left that could follow one.
/// </summary>
internal static partial class SvgOutsideReferences
{
    private const int ShownLength = 60;

    /// <summary>Each outside reference as "&lt;element&gt; address" (shortened), in document order.</summary>
    public static List<string> In(XDocument document)
    {
        var found = new List<string>();
        if (document.DocumentType?.InternalSubset is { } subset && ExternalEntity().IsMatch(subset))
        {
            found.Add("an external entity");
        }

        foreach (var instruction in document.Nodes().OfType<XProcessingInstruction>().Where(p => p.Target == "xml-stylesheet"))
        {
            found.Add("a linked style sheet " + Shown(instruction.Data));
        }

        foreach (var e in document.Descendants())
        {
            var name = e.Name.LocalName;
            foreach (var attribute in e.Attributes())
            {
                // A link's address is only an address: nothing is loaded from it.
                if (attribute.Name.LocalName == "href" && name != "a")
                {
                    Add(found, name, attribute.Value);
                }
                else if (!attribute.IsNamespaceDeclaration)
                {
                    AddUrls(found, name, attribute.Value);
                }
            }

            if (name == "style")
            {
                AddUrls(found, name, e.Value);
                foreach (Match import in Import().Matches(e.Value))
                {
                    Add(found, "@import", import.Groups["href"].Value);
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Takes every outside reference out of <paramref name="document"/>: an image, use or text piece naming another
    /// file goes, an outside paint or filter reference becomes <c>none</c>, a base address, a linked style sheet and
    /// a style sheet's imports go. References within the page and embedded <c>data:</c> images stay.
    /// </summary>
    public static void Remove(XDocument document)
    {
        foreach (var instruction in document.Nodes().OfType<XProcessingInstruction>().Where(p => p.Target == "xml-stylesheet").ToList())
        {
            instruction.Remove();
        }

        var named = new List<XElement>();
        foreach (var e in document.Descendants().ToList())
        {
            var name = e.Name.LocalName;
            if (e.Attribute(XNamespace.Xml + "base") is { } baseAddress)
            {
                baseAddress.Remove();
            }

            foreach (var attribute in e.Attributes().ToList())
            {
                if (attribute.Name.LocalName == "href" && name != "a")
                {
                    if (IsOutside(attribute.Value))
                    {
                        attribute.Remove();
                        named.Add(e);
                    }
                }
                else if (!attribute.IsNamespaceDeclaration && attribute.Value.Contains("url(", StringComparison.OrdinalIgnoreCase))
                {
                    attribute.Value = WithoutOutsideUrls(attribute.Value);
                }
            }

            if (name == "style")
            {
                e.Value = WithoutOutsideUrls(ImportRule().Replace(e.Value, ""));
            }
        }

        // An image, use or text piece that showed an outside thing is nothing once its address is gone.
        foreach (var e in named.Where(e => e.Name.LocalName is "image" or "feImage" or "use" or "tref" or "textPath" && e.Attributes().All(a => a.Name.LocalName != "href")))
        {
            e.Remove();
        }
    }

    /// <summary>What a page is drawn without, for its warning: "refers to what is outside it (&lt;image&gt; http://… and 2 more)", "embeds images it cannot draw (…)", or both.</summary>
    public static string LeftOut(List<string> outside, List<string> unfit)
    {
        static string Some(List<string> found) => "(" + found[0] + (found.Count > 1 ? $" and {found.Count - 1} more" : "") + ")";
        var parts = new List<string>();
        if (outside.Count > 0)
        {
            parts.Add("refers to what is outside it " + Some(outside) + ", and a page is drawn from its own file only");
        }

        if (unfit.Count > 0)
        {
            parts.Add("embeds images it cannot draw " + Some(unfit));
        }

        return string.Join(" and ", parts);
    }

    private static void AddUrls(List<string> found, string element, string text)
    {
        if (text.Contains("url(", StringComparison.OrdinalIgnoreCase))
        {
            foreach (Match url in Url().Matches(text))
            {
                Add(found, element, url.Groups["href"].Value);
            }
        }
    }

    private static void Add(List<string> found, string element, string reference)
    {
        if (IsOutside(reference))
        {
            found.Add("<" + element + "> " + Shown(reference.Trim()));
        }
    }

    private static bool IsOutside(string reference)
    {
        var r = reference.Trim();
        return r.Length > 0 && r[0] != '#' && !r.StartsWith("data:", StringComparison.OrdinalIgnoreCase);
    }

    private static string WithoutOutsideUrls(string text) =>
        Url().Replace(text, m => IsOutside(m.Groups["href"].Value) ? "none" : m.Value);

    private static string Shown(string text) => text.Length <= ShownLength ? text : text[..ShownLength] + "…";

    [GeneratedRegex(@"<!ENTITY\s+(%\s*)?\S+\s+(SYSTEM|PUBLIC)\b")]
    private static partial Regex ExternalEntity();

    [GeneratedRegex("""url\(\s*(?<q>['"]?)(?<href>[^'")]*)\k<q>\s*\)""", RegexOptions.IgnoreCase)]
    private static partial Regex Url();

    // "@import url(x)" is found as a url() too; the quoted form is only found here.
    [GeneratedRegex("""@import\s+(?<q>['"])(?<href>[^'"]*)\k<q>""", RegexOptions.IgnoreCase)]
    private static partial Regex Import();

    // A whole import rule, in either form, up to its semicolon.
    [GeneratedRegex("""@import\s+[^;]*;?""", RegexOptions.IgnoreCase)]
    private static partial Regex ImportRule();
}
