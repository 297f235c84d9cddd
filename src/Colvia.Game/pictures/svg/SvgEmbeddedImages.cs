using System.Xml.Linq;
using SkiaSharp;

namespace Colvia.Authoring.Pictures.Svg;

/// <summary>
/// Images embedded in a page as <c>data:</c> addresses are drawn with it, when they are pictures of a size the page
/// can hold. A few kilobytes of PNG can claim a picture of gigabytes: each image's header is read first, and one
/// too large, one that is not a picture (an SVG inside the SVG included) or one that cannot be read is left out.
/// </summary>
internal static class SvgEmbeddedImages
{
    /// <summary>The longest side an embedded image may have: more than the page is ever drawn at.</summary>
    public const int MaxSide = 4096;

    // All embedded images of a page together, as decoded pixels.
    private const long MaxPixels = (long)MaxSide * MaxSide;

    /// <summary>Removes every embedded image that may not be drawn; what was removed, as "&lt;element&gt; reason".</summary>
    public static List<string> RemoveUnfit(XDocument document)
    {
        var removed = new List<string>();
        var pixels = 0L;
        foreach (var e in document.Descendants().Where(e => e.Name.LocalName is "image" or "feImage").ToList())
        {
            var href = e.Attributes().FirstOrDefault(a => a.Name.LocalName == "href")?.Value.Trim();
            if (href is null || !href.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            var why = Unfit(href, ref pixels);
            if (why is not null)
            {
                removed.Add("<" + e.Name.LocalName + "> " + why);
                e.Remove();
            }
        }

        return removed;
    }

    private static string? Unfit(string href, ref long pixels)
    {
        var comma = href.IndexOf(',', StringComparison.Ordinal);
        var header = comma < 0 ? "" : href[5..comma].Trim();
        if (!header.StartsWith("image/", StringComparison.OrdinalIgnoreCase) || header.StartsWith("image/svg", StringComparison.OrdinalIgnoreCase)
            || !header.EndsWith(";base64", StringComparison.OrdinalIgnoreCase))
        {
            return "an embedded image that is not a picture in base64";
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(href[(comma + 1)..]);
        }
        catch (FormatException)
        {
            return "an embedded image that cannot be read";
        }

        // The codec reads the header only: nothing of the picture's size is allocated here.
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null)
        {
            return "an embedded image that cannot be read";
        }

        var (w, h) = (codec.Info.Width, codec.Info.Height);
        if (w > MaxSide || h > MaxSide || pixels + ((long)w * h) > MaxPixels)
        {
            return $"an embedded image of {w} x {h}, more than the {MaxSide} x {MaxSide} a page's images may have";
        }

        pixels += (long)w * h;
        return null;
    }
}
