using System.Globalization;

namespace Colvia.Authoring.Pictures.Svg;

/// <summary>Numbers and number lists as SVG writes them ("1e2", "-.5.5", "12px").</summary>
internal static class SvgNumbers
{
    /// <summary>A length in user units; units other than percentages are taken at their face value, a percentage of <paramref name="percentOf"/>.</summary>
    public static float Length(string? text, float percentOf = 0, float fallback = 0)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }

        var s = text.Trim();
        if (s.EndsWith('%'))
        {
            return TryNumber(s[..^1], out var p) ? p / 100f * percentOf : fallback;
        }

        var end = s.Length;
        while (end > 0 && char.IsLetter(s[end - 1]))
        {
            end--;
        }

        return TryNumber(s[..end], out var v) ? v : fallback;
    }

    public static bool TryNumber(string s, out float value) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Every number in a list such as a points or transform argument list.</summary>
    public static List<float> List(string? text)
    {
        var values = new List<float>();
        if (text is null)
        {
            return values;
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (char.IsWhiteSpace(c) || c == ',')
            {
                i++;
                continue;
            }

            var start = i;
            i = NumberEnd(text, i);
            if (i == start || !TryNumber(text[start..i], out var v))
            {
                // Not a number: skip the character so a stray letter cannot stall the scan.
                i = Math.Max(i, start + 1);
                continue;
            }

            values.Add(v);
        }

        return values;
    }

    // Where the number starting at i ends: an optional sign, digits with at most one point, an optional exponent.
    private static int NumberEnd(string text, int i)
    {
        if (text[i] is '+' or '-')
        {
            i++;
        }

        var dot = false;
        while (i < text.Length && (char.IsDigit(text[i]) || (text[i] == '.' && !dot)))
        {
            dot |= text[i] == '.';
            i++;
        }

        if (i < text.Length && text[i] is 'e' or 'E')
        {
            i++;
            if (i < text.Length && text[i] is '+' or '-')
            {
                i++;
            }

            while (i < text.Length && char.IsDigit(text[i]))
            {
                i++;
            }
        }

        return i;
    }
}
