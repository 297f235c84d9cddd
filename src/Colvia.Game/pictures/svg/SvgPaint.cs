using System.Globalization;
using SkiaSharp;

namespace Colvia.Authoring.Pictures.Svg;

/// <summary>What a <c>fill</c> or <c>stroke</c> paints with: nothing, a colour, or a paint server (gradient, pattern) we draw as a plain colour.</summary>
internal readonly record struct SvgPaint(bool IsNone, SKColor Color, bool IsServer)
{
    public static SvgPaint None { get; } = new(true, SKColors.Transparent, false);

    public static SvgPaint Black { get; } = new(false, SKColors.Black, false);

    /// <summary>Reads a paint value; <paramref name="current"/> is the value of <c>currentColor</c>; null when unreadable.</summary>
    public static SvgPaint? Parse(string value, SKColor current)
    {
        var v = value.Trim();
        if (v.Equals("none", StringComparison.OrdinalIgnoreCase) || v.Equals("transparent", StringComparison.OrdinalIgnoreCase))
        {
            return None;
        }

        if (v.StartsWith("url(", StringComparison.OrdinalIgnoreCase))
        {
            // A fallback colour may follow the reference; a gradient otherwise shows as light grey.
            var close = v.IndexOf(')', StringComparison.Ordinal);
            var fallback = close > 0 ? v[(close + 1)..].Trim() : "";
            var colour = fallback.Length > 0 && TryColour(fallback, current, out var c) ? c : new SKColor(0xDD, 0xDD, 0xDD);
            return new SvgPaint(false, colour, true);
        }

        return TryColour(v, current, out var parsed) ? new SvgPaint(false, parsed, false) : null;
    }

    /// <summary>A CSS colour: #rgb, #rrggbb, rgb(), rgba(), a colour name or currentColor.</summary>
    public static bool TryColour(string text, SKColor current, out SKColor colour)
    {
        var v = text.Trim();
        colour = SKColors.Black;
        if (v.Equals("currentColor", StringComparison.OrdinalIgnoreCase))
        {
            colour = current;
            return true;
        }

        return v.StartsWith('#') ? TryHex(v[1..], ref colour)
            : v.StartsWith("rgb", StringComparison.OrdinalIgnoreCase) ? TryRgb(v, ref colour)
            : TryNamed(v, ref colour);
    }

    // #rgb, #rgba, #rrggbb or #rrggbbaa, without its #.
    private static bool TryHex(string hex, ref SKColor colour)
    {
        if (hex.Length is 3 or 4)
        {
            hex = string.Concat(hex.Select(h => new string(h, 2)));
        }

        if (hex.Length is 6 or 8 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var n))
        {
            colour = hex.Length == 6
                ? new SKColor((byte)(n >> 16), (byte)(n >> 8), (byte)n)
                : new SKColor((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
            return true;
        }

        return false;
    }

    // rgb() or rgba(), channels as numbers or percentages, separated by commas, spaces or a slash before the alpha.
    private static bool TryRgb(string v, ref SKColor colour)
    {
        var open = v.IndexOf('(', StringComparison.Ordinal);
        var parts = v[(open + 1)..].TrimEnd(')').Split([',', ' ', '/'], StringSplitOptions.RemoveEmptyEntries);
        if (open < 0 || parts.Length < 3)
        {
            return false;
        }

        static byte Channel(string p) => (byte)Math.Clamp(p.EndsWith('%') ? SvgNumbers.Length(p, 255) : SvgNumbers.Length(p), 0, 255);
        var alpha = parts.Length > 3 ? (byte)Math.Clamp(SvgNumbers.Length(parts[3], 1) * 255, 0, 255) : (byte)255;
        colour = new SKColor(Channel(parts[0]), Channel(parts[1]), Channel(parts[2]), alpha);
        return true;
    }

    private static bool TryNamed(string v, ref SKColor colour)
    {
        var named = System.Drawing.Color.FromName(v);
        if (named.IsKnownColor)
        {
            colour = new SKColor(named.R, named.G, named.B, named.A);
            return true;
        }

        return false;
    }

    /// <summary>True for the dark colours of line art (inks, near-black greys and browns); a full red or blue is a colour, not ink.</summary>
    public static bool IsDark(SKColor c) => Math.Max(c.Red, Math.Max(c.Green, c.Blue)) < 100;
}
