/*
 * Folds a transform list into one matrix: a regex finds each named step, SvgNumbers reads its
 * arguments, and the step is multiplied onto the running total from left to right.
 */
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Colvia.Authoring.Pictures.Svg;

/// <summary>The <c>transform</c> attribute: a list of matrix, translate, scale, rotate and skew steps.</summary>
internal static partial class SvgTransforms
{
    /// <summary>The matrix of a transform list; an unreadable step is left out.</summary>
    public static SKMatrix Parse(string? text)
    {
        var total = SKMatrix.Identity;
        if (string.IsNullOrWhiteSpace(text))
        {
            return total;
        }

        foreach (Match m in Step().Matches(text))
        {
            var a = SvgNumbers.List(m.Groups[2].Value);
            // SVG lists a matrix by columns and SKMatrix takes rows, hence the order 0, 2, 4, 1,
            // 3, 5. The three-number rotate, about a point, must be tested before the general one.
            // A wrong argument count gives the identity, which changes nothing.
            var step = m.Groups[1].Value switch
            {
                "matrix" when a.Count == 6 => new SKMatrix(a[0], a[2], a[4], a[1], a[3], a[5], 0, 0, 1),
                "translate" when a.Count >= 1 => SKMatrix.CreateTranslation(a[0], a.Count > 1 ? a[1] : 0),
                "scale" when a.Count >= 1 => SKMatrix.CreateScale(a[0], a.Count > 1 ? a[1] : a[0]),
                "rotate" when a.Count >= 3 => SKMatrix.CreateRotationDegrees(a[0], a[1], a[2]),
                "rotate" when a.Count >= 1 => SKMatrix.CreateRotationDegrees(a[0]),
                "skewX" when a.Count >= 1 => SKMatrix.CreateSkew(MathF.Tan(a[0] * MathF.PI / 180f), 0),
                "skewY" when a.Count >= 1 => SKMatrix.CreateSkew(0, MathF.Tan(a[0] * MathF.PI / 180f)),
                _ => SKMatrix.Identity,
            };
            // PreConcat makes the rightmost step act on a point first: "translate(10) scale(2)"
            // takes x = 1 to 2, then to 12.
            total = total.PreConcat(step);
        }

        return total;
    }

    [GeneratedRegex(@"(matrix|translate|scale|rotate|skewX|skewY)\s*\(([^)]*)\)")]
    private static partial Regex Step();
}
