/*
 * Turns marked-up text into styled runs in one left-to-right scan, with one stack for colours and
 * one for weights. Each recognised tag first closes the run gathered so far, then pushes or pops a
 * style, so a run has the style that was on top while its characters were read. Stripping goes
 * through the same scan and joins the run texts, so both agree on what counts as a tag. All state
 * is local to a call; only the colour name table is shared.
 */
using System.Globalization;
using System.Text;
using Colvia.Engine.Graphics;

namespace Colvia.Engine.UI;

/// <summary>A piece of text in one colour and weight.</summary>
public readonly record struct TextRun(string Text, Color Color, bool Bold);

/// <summary>
/// Reads the colour and bold mark-up of labels and log lines. Colours are <c>#rgb</c>, <c>#rrggbb</c>,
/// <c>#rrggbbaa</c> or a name; tags nest; a tag that is not understood stays in the text as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> _named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0, 1),
        ["white"] = new(1, 1, 1, 1),
        ["red"] = new(1, 0, 0, 1),
        ["green"] = new(0, 0.5f, 0, 1),
        ["lime"] = new(0, 1, 0, 1),
        ["blue"] = new(0, 0, 1, 1),
        ["yellow"] = new(1, 0.92f, 0.016f, 1),
        ["orange"] = new(1, 0.5f, 0, 1),
        ["purple"] = new(0.63f, 0.13f, 0.94f, 1),
        ["cyan"] = new(0, 1, 1, 1),
        ["magenta"] = new(1, 0, 1, 1),
        ["grey"] = new(0.5f, 0.5f, 0.5f, 1),
        ["gray"] = new(0.5f, 0.5f, 0.5f, 1),
    };

    /// <summary>Splits marked-up text into runs; the outer colour and weight apply outside any tag.</summary>
    public static IReadOnlyList<TextRun> Parse(string text, Color baseColor, bool baseBold = false)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var bolds = new Stack<bool>();
        // The base style sits at the bottom of each stack and is not popped, so Peek has a value
        // even after surplus closing tags.
        colors.Push(baseColor);
        bolds.Push(baseBold);
        var current = new StringBuilder();

        void Flush()
        {
            // Adjacent tags leave nothing gathered, so "<b></b>" adds no run.
            if (current.Length > 0)
            {
                runs.Add(new TextRun(current.ToString(), colors.Peek(), bolds.Peek()));
                current.Clear();
            }
        }

        var i = 0;
        while (i < text.Length)
        {
            // IndexOf gives -1 when no '>' follows, which fails end > i and leaves the '<' as
            // plain text.
            if (text[i] == '<' && text.IndexOf('>', i + 1) is var end && end > i)
            {
                var tag = text[(i + 1)..end];
                if (TryApply(tag, colors, bolds, baseColor.A, Flush))
                {
                    i = end + 1;
                    continue;
                }
            }

            // Only one character is taken after a rejected tag, so a real tag inside it is still
            // found: "<<b>x" gives "<" and then a bold "x".
            current.Append(text[i]);
            i++;
        }

        Flush();
        return runs;
    }

    /// <summary>The text without any mark-up that <see cref="Parse"/> understands.</summary>
    public static string Strip(string text) => string.Concat(Parse(text, Color.White).Select(r => r.Text));

    /// <summary>Reads a colour written as <c>#rgb</c>, <c>#rrggbb</c>, <c>#rrggbbaa</c> or a name.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        value = value.Trim().Trim('"', '\'');
        if (_named.TryGetValue(value, out color))
        {
            return true;
        }

        color = default;
        if (value.Length < 2 || value[0] != '#')
        {
            return false;
        }

        var hex = value[1..];
        if (hex.Length == 3)
        {
            // Doubles each digit: "f80" becomes "ff8800".
            hex = string.Concat(hex.Select(c => $"{c}{c}"));
        }

        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            // Six digits carry no alpha, so an opaque one is appended: 0xFF8800 becomes
            // 0xFF8800FF, the layout the shifts below expect.
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Returns false with stacks and gathered text untouched, so the caller can keep the tag as
    /// text.
    /// </summary>
    private static bool TryApply(string tag, Stack<Color> colors, Stack<bool> bolds, float baseAlpha, Action flush)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            bolds.Push(true);
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            // A stray closing tag changes no style but is still consumed.
            if (bolds.Count > 1)
            {
                flush();
                bolds.Pop();
            }

            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count > 1)
            {
                flush();
                colors.Pop();
            }

            return true;
        }

        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColor(tag["color=".Length..], out var c))
        {
            flush();
            // Scales by the base alpha, not the enclosing tag's, so nested colours don't compound:
            // alpha 0.5 on a 0.5 base gives 0.25 at any depth.
            colors.Push(new Color(c.R, c.G, c.B, c.A * baseAlpha));
            return true;
        }

        return false;
    }
}
