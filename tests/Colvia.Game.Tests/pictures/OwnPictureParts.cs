/*
 * Turns a rasterised picture into text lines that can be compared with a stored reference.
 * Describe yields one line for the picture and then an indented line for each region, with masks,
 * outlines and colliders shortened to hashes. OwnPicturesTests counts pictures by that indent, so
 * the two leading spaces are part of the format.
 */
using System.Security.Cryptography;
using System.Text;
using Colvia.Authoring.Pictures;

namespace Colvia.Game.Tests.Pictures;

/// <summary>One line per part of every picture of the game: name, box, centre and hashes of its mask and collider.</summary>
internal static class OwnPictureParts
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static string ReferencePath => Path.Combine(AppContext.BaseDirectory, "pictures", "own-picture-parts.txt");

    public static IEnumerable<string> Describe(PictureFile file, PictureModel model)
    {
        yield return $"{file.Category}/{file.Name} parts={model.Regions.Length} outline={model.OutlineWidth}x{model.OutlineHeight}:{Hash(model.Outline)}";
        foreach (var r in model.Regions)
        {
            var contours = new StringBuilder();
            foreach (var c in r.Contours)
            {
                foreach (var p in c)
                {
                    // Round-trip format and invariant culture make the text depend on the exact
                    // float values and not on the machine's language.
                    contours.Append(p.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(',')
                        .Append(p.Y.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(';');
                }

                // Ends each contour, so the same points split differently give another hash.
                contours.Append('|');
            }

            yield return $"  {r.Name} {r.Width}x{r.Height} @{r.Center.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture)},{r.Center.Y.ToString("R", System.Globalization.CultureInfo.InvariantCulture)} mask={Hash(r.Alpha)} collider={Hash(Encoding.ASCII.GetBytes(contours.ToString()))}";
        }
    }

    /// <summary>
    /// Keeps 16 hex digits, the first 8 bytes of the SHA-256.
    /// </summary>
    private static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];
}
