/*
 * Finds pages and images by running regular expressions over the file's text, without following
 * its cross-reference table. This needs the page and image dictionaries to stand uncompressed in
 * the file. Pages and Images search again at each read; Images takes its offsets from the text and
 * its compressed data from the bytes.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;

namespace Colvia.Game.Tests.Printing;

/// <summary>Reads back what the tests need from a PDF the game wrote: its pages' sizes and its images' pixels.</summary>
public sealed partial class PdfFile(byte[] bytes)
{
    // Latin-1 keeps one character per byte, so offsets in the text are offsets in the file.
    private readonly string _text = Encoding.Latin1.GetString(bytes);

    /// <summary>
    /// Takes the first MediaBox found after each page's type entry, so the box has to follow it.
    /// The size is right minus left and top minus bottom.
    /// </summary>
    public IReadOnlyList<(float Width, float Height)> Pages =>
        PageObject().Matches(_text).Select(m => MediaBox().Match(_text, m.Index)).Select(b => (
            float.Parse(b.Groups[3].Value, CultureInfo.InvariantCulture) - float.Parse(b.Groups[1].Value, CultureInfo.InvariantCulture),
            float.Parse(b.Groups[4].Value, CultureInfo.InvariantCulture) - float.Parse(b.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();

    /// <summary>Every RGB image's size and its inflated pixels (three bytes each).</summary>
    public IReadOnlyList<(int Width, int Height, byte[] Rgb)> Images
    {
        get
        {
            var found = new List<(int, int, byte[])>();
            foreach (Match m in ImageObject().Matches(_text))
            {
                var dict = m.Value;
                if (!dict.Contains("/DeviceRGB", StringComparison.Ordinal))
                {
                    continue;
                }

                var width = int.Parse(Key(dict, "Width"), CultureInfo.InvariantCulture);
                var height = int.Parse(Key(dict, "Height"), CultureInfo.InvariantCulture);
                var length = int.Parse(Key(dict, "Length"), CultureInfo.InvariantCulture);
                // The search starts at the dictionary's last character, so the word inside the
                // dictionary cannot be taken for the keyword.
                var start = _text.IndexOf("stream", m.Index + m.Length - 1, StringComparison.Ordinal) + "stream".Length;
                // The data begins after the line end, which is either CR LF or a single LF.
                start += _text[start] == '\r' ? 2 : 1;
                using var zlib = new ZLibStream(new MemoryStream(bytes, start, length), CompressionMode.Decompress);
                using var pixels = new MemoryStream();
                zlib.CopyTo(pixels);
                found.Add((width, height, pixels.ToArray()));
            }

            return found;
        }
    }

    /// <summary>
    /// The number must stand directly in the dictionary. A missing key gives an empty string, on
    /// which the callers' int.Parse throws.
    /// </summary>
    private static string Key(string dict, string key) => Regex.Match(dict, "/" + key + @"\s+(\d+)").Groups[1].Value;

    /// <summary>
    /// The lookahead keeps /Pages, the node of the page tree, from being counted as a page.
    /// </summary>
    [GeneratedRegex(@"/Type\s*/Page(?![a-zA-Z])")]
    private static partial Regex PageObject();

    [GeneratedRegex(@"/MediaBox\s*\[\s*([\d.]+)\s+([\d.]+)\s+([\d.]+)\s+([\d.]+)\s*\]")]
    private static partial Regex MediaBox();

    [GeneratedRegex(@"<<[^>]*?/Subtype\s*/Image[^>]*>>")]
    private static partial Regex ImageObject();
}
