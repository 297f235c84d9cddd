using Colvia.Engine;
using StbTrueTypeSharp;

namespace Colvia.Desktop.Text;

/// <summary>A font family found on the machine: regular face, bold face when there is one, and fallbacks.</summary>
internal sealed record FontChoice(string Family, string Regular, string? Bold, IReadOnlyList<string> Fallbacks);

/// <summary>
/// Finds the interface font among the system's fonts: a rounded, child-friendly family when installed,
/// else a common sans family. A family is taken only when it has every letter the game's languages use.
/// </summary>
internal static class FontLocator
{
    /// <summary>Letters of German, Turkish, Spanish and French beyond plain ASCII, plus the ASCII range.</summary>
    public const string RequiredCharacters =
        "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789!?.,:;'\"-+()" +
        "ÄÖÜäöüß" + "ÇçĞğİıÖöŞşÜü" + "ÁÉÍÑÓÚÜáéíñóúü¡¿" + "ÀÂÆÇÈÉÊËÎÏÔŒÙÛÜŸàâæçèéêëîïôœùûüÿ";

    private static readonly (string Family, string[] Regular, string[] Bold)[] _families =
    [
        ("Andika", ["Andika-Regular.ttf", "Andika-R.ttf", "Andika.ttf"], ["Andika-Bold.ttf", "Andika-B.ttf"]),
        ("Comic Neue", ["ComicNeue-Regular.ttf", "ComicNeue-Regular.otf"], ["ComicNeue-Bold.ttf", "ComicNeue-Bold.otf"]),
        ("Quicksand", ["Quicksand-Regular.ttf", "Quicksand[wght].ttf", "Quicksand-VariableFont_wght.ttf"], ["Quicksand-Bold.ttf"]),
        ("DejaVu Sans", ["DejaVuSans.ttf"], ["DejaVuSans-Bold.ttf"]),
        ("Noto Sans", ["NotoSans-Regular.ttf"], ["NotoSans-Bold.ttf"]),
        ("Segoe UI", ["segoeui.ttf"], ["segoeuib.ttf"]),
        ("Helvetica", ["Helvetica.ttf", "Helvetica.ttc"], ["Helvetica-Bold.ttf"]),
    ];

    /// <summary>The folders fonts are installed in on Linux, Windows and macOS.</summary>
    public static IEnumerable<string> SystemFontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        yield return Path.Combine(home, ".local", "share", "fonts");
        yield return Path.Combine(home, ".fonts");
        yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        yield return "/System/Library/Fonts";
        yield return "/Library/Fonts";
    }

    /// <summary>The best family in <paramref name="folders"/>, or null when none is usable.</summary>
    public static FontChoice? Find(IEnumerable<string> folders)
    {
        var files = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in folders.Where(f => !string.IsNullOrEmpty(f) && Directory.Exists(f)))
        {
            foreach (var file in SafeEnumerate(folder))
            {
                files.TryAdd(Path.GetFileName(file), file);
            }
        }

        FontChoice? chosen = null;
        var fallbacks = new List<string>();
        foreach (var (family, regular, bold) in _families)
        {
            var path = regular.Select(n => files.GetValueOrDefault(n)).FirstOrDefault(p => p is not null);
            if (path is null)
            {
                continue;
            }

            var missing = Missing(path);
            if (missing is null)
            {
                continue;
            }

            if (chosen is null && missing.Length == 0)
            {
                var boldPath = bold.Select(n => files.GetValueOrDefault(n)).FirstOrDefault(p => p is not null);
                chosen = new FontChoice(family, path, boldPath, fallbacks);
            }
            else if (chosen is not null)
            {
                fallbacks.Add(path);
            }
        }

        return chosen;
    }

    /// <summary>The required characters the font lacks; null when the file cannot be read as a font.</summary>
    public static string? Missing(string path)
    {
        try
        {
            var info = StbTrueType.CreateFont(File.ReadAllBytes(path), 0);
            if (info is null)
            {
                return null;
            }

            return string.Concat(RequiredCharacters.Distinct().Where(c => StbTrueType.stbtt_FindGlyphIndex(info, c) == 0));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or IndexOutOfRangeException or ArgumentException)
        {
            Log.Warning($"Font '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    private static IEnumerable<string> SafeEnumerate(string folder)
    {
        try
        {
            return Directory.EnumerateFiles(folder, "*.*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true })
                .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
