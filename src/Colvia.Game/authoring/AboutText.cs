// The text of the About panel: the licence files every bundle carries in content/licences, and its pages.
using System.Text;
using Colvia.Engine;

namespace Colvia.Authoring;

internal static class AboutText
{
    public const string Folder = "licences";
    public const string ResourcePath = "Licences/About";
    public static IReadOnlyList<string> Files { get; } = ["LICENSE.txt", "THIRD-PARTY-NOTICES.txt"];

    /// <summary>More than the notices will ever be; a larger file is not ours and is not read.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    public const int RuleLength = 40;

    public const string MissingWarning = "A licence file is missing or unreadable; the About panel says so instead.";

    /// <summary>The licence and the notices, one after the other; a missing file is named in the text and warned about.</summary>
    public static string Load(string contentRoot)
    {
        var text = new StringBuilder();
        foreach (var name in Files)
        {
            var path = Path.Combine(contentRoot, Folder, name);
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists || info.Length > MaxFileBytes)
                {
                    throw new IOException(path + (info.Exists ? " is too large" : " is missing"));
                }

                text.Append(File.ReadAllText(path)).Append("\n\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning(MissingWarning + " (" + e.Message + ")");
                text.Append(name).Append(" is missing from this copy of the game; every bundle carries it in content/")
                    .Append(Folder).Append(".\n\n");
            }
        }

        return text.ToString().TrimEnd();
    }

    /// <summary>Lines wrapped at spaces to <paramref name="width"/> characters (a longer word is cut), then pages of <paramref name="lines"/>.</summary>
    public static IReadOnlyList<string> Pages(string text, int lines, int width)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lines, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        var wrapped = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\t', ' ').Split('\n'))
        {
            var line = raw.TrimEnd();
            // Rules drawn with one repeated wide character (###, ===) would run past the panel.
            if (line.Length > RuleLength && line.All(c => c == line[0]))
            {
                line = line[..RuleLength];
            }

            while (line.Length > width)
            {
                var cut = line.LastIndexOf(' ', width);
                cut = cut <= 0 ? width : cut;
                wrapped.Add(line[..cut].TrimEnd());
                line = line[cut..].TrimStart();
            }

            wrapped.Add(line);
        }

        return wrapped.Chunk(lines).Select(page => string.Join('\n', page)).Where(page => page.Trim().Length > 0).ToList();
    }
}
