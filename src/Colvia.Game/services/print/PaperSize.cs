using System.Globalization;

namespace Colvia.Services.Printing;

/// <summary>A sheet of paper in PDF points (72 to the inch).</summary>
public sealed record PaperSize(string Name, float Width, float Height)
{
    public static PaperSize A4 { get; } = new("A4", 595.28f, 841.89f);

    public static PaperSize Letter { get; } = new("Letter", 612f, 792f);

    // Countries whose printers are loaded with Letter paper; the rest of the world uses A4.
    private static readonly HashSet<string> _letterRegions = new(StringComparer.OrdinalIgnoreCase)
    {
        "US", "CA", "MX", "PH", "PR", "CL", "CO", "CR", "GT", "PA", "SV", "VE", "DO", "NI", "BZ",
    };

    /// <summary>The paper the culture's country prints on: Letter in the Americas' Letter countries and the Philippines, else A4.</summary>
    public static PaperSize For(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        return Region(culture) is { } region && _letterRegions.Contains(region) ? Letter : A4;
    }

    // A neutral culture ("en") or the invariant one names no country.
    private static string? Region(CultureInfo culture)
    {
        if (culture.IsNeutralCulture || string.IsNullOrEmpty(culture.Name))
        {
            return null;
        }

        try
        {
            return new RegionInfo(culture.Name).TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
