namespace Colvia.Services.Printing;

/// <summary>One page to print: a painting's pixels, or an SVG page's lines as SVG text (kept as vectors).</summary>
public abstract record PrintPage
{
    /// <summary>Straight RGBA pixels, row after row, four bytes each.</summary>
    public sealed record Pixels(int Width, int Height, byte[] Rgba) : PrintPage;

    /// <summary>An SVG page, drawn through the game's one SVG loader.</summary>
    public sealed record Vector(string Svg) : PrintPage;

    /// <summary>A page that could not be read: a light frame with a sad face, so the others still print.</summary>
    public sealed record Missing : PrintPage;
}
