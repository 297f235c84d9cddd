using System.Xml;
using System.Xml.Linq;

namespace Colvia.Authoring.Pictures.Svg;

/// <summary>
/// How much a page may hold. Our own pictures have a few hundred elements and under two thousand path
/// points, and a detailed traced page some thousands of paths; a page past these limits takes seconds and gigabytes
/// to build, so it is refused after one streaming count, before any tree of it is built.
/// </summary>
internal sealed class SvgLimits
{
    /// <summary>The most elements a page may have, counting each copy a <c>use</c> makes.</summary>
    public const int MaxShapes = 20_000;

    /// <summary>The most points (pairs of numbers in path data and point lists) a page may have.</summary>
    public const int MaxPoints = 250_000;

    // Entities declared in the page itself (editors name their namespaces that way) expand to at most this much text.
    private const int MaxEntityCharacters = 1 << 20;

    private int _shapes;
    private long _numbers;

    private SvgLimits()
    {
    }

    /// <summary>The elements counted so far.</summary>
    public int Shapes => _shapes;

    /// <summary>The points counted so far.</summary>
    public long Points => _numbers / 2;

    /// <summary>
    /// How a page is read: entities the page declares are expanded, nothing outside it is resolved (no resolver: an
    /// external entity reads as empty text), and the expansion is bounded.
    /// </summary>
    public static XmlReaderSettings ReaderSettings() => new()
    {
        DtdProcessing = DtdProcessing.Parse,
        XmlResolver = null,
        MaxCharactersFromEntities = MaxEntityCharacters,
        IgnoreWhitespace = true,
    };

    /// <summary>
    /// Counts the page's elements and points in one streaming pass; throws <see cref="FormatException"/> naming the
    /// limit as soon as one is passed, <see cref="XmlException"/> when it is not XML. The count goes on in
    /// <see cref="Spend"/> for the copies its uses make.
    /// </summary>
    public static SvgLimits Count(string svgText)
    {
        var limits = new SvgLimits();
        using var reader = XmlReader.Create(new StringReader(svgText), ReaderSettings());
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element)
            {
                continue;
            }

            var numbers = 0;
            if (reader.MoveToFirstAttribute())
            {
                do
                {
                    if (reader.LocalName is "d" or "points")
                    {
                        numbers += CountNumbers(reader.Value);
                    }
                }
                while (reader.MoveToNextAttribute());
            }

            limits.Add(1, numbers);
        }

        return limits;
    }

    /// <summary>Counts what copying this element (a use's target) adds; throws before the copy would pass a limit.</summary>
    public void Spend(XElement target)
    {
        foreach (var e in target.DescendantsAndSelf())
        {
            Add(1, CountNumbers((string?)e.Attribute("d")) + CountNumbers((string?)e.Attribute("points")));
        }
    }

    /// <summary>How many numbers a path's data or a point list holds ("M1-2.5.5" holds three).</summary>
    public static int CountNumbers(string? text)
    {
        if (text is null)
        {
            return 0;
        }

        var count = 0;
        var inNumber = false;
        var dot = false;
        var exponent = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var digit = char.IsAsciiDigit(c);
            if (inNumber && (digit || (c == '.' && !dot && !exponent)))
            {
                dot |= c == '.';
                continue;
            }

            if (inNumber && c is 'e' or 'E' && !exponent)
            {
                exponent = true;
                continue;
            }

            if (inNumber && exponent && c is '+' or '-' && text[i - 1] is 'e' or 'E')
            {
                continue;
            }

            inNumber = digit || c is '.' or '+' or '-';
            dot = c == '.';
            exponent = false;
            count += inNumber ? 1 : 0;
        }

        return count;
    }

    private void Add(int shapes, int numbers)
    {
        _shapes += shapes;
        _numbers += numbers;
        if (_shapes > MaxShapes)
        {
            throw new FormatException($"The page has more than {MaxShapes} shapes; a page can have at most {MaxShapes}.");
        }

        if (_numbers / 2 > MaxPoints)
        {
            throw new FormatException($"The page has more than {MaxPoints} path points; a page can have at most {MaxPoints}.");
        }
    }
}
