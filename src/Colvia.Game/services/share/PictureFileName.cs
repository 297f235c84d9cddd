using System.Globalization;
using System.Text;
using Colvia.Data;
using Colvia.Engine;

namespace QumoUtilities.NativeGallery;

/// <summary>
/// Names the copies in the pictures folder as a parent reads them: the picture's name, then the date and the
/// time of the save ("Bunny rabbit 2027-01-04 10.15.32.png"). The name holds nothing a file system refuses
/// (no / \ : * ? " &lt; &gt; |, no control characters, no leading or trailing dot), and a copy never replaces
/// another: a name already taken gets " (2)", " (3)" and so on, and a name is only ever claimed by creating it new.
/// </summary>
public static class PictureFileName
{
    public const string Extension = ".png";
    public const string Fallback = "Painting";
    public const int MaxNameLength = 60;
    public const int MaxTries = 1000;

    private const string Refused = "/\\:*?\"<>|.%";

    /// <summary>The local date and time of the world's calendar (a <see cref="TimeProvider"/> service, else the system's).</summary>
    public static DateTimeOffset LocalNow() => (World.CurrentOrNull?.Services.Get<TimeProvider>() ?? TimeProvider.System).GetLocalNow();

    /// <summary>The picture's name as words: dashes and underscores become spaces, refused characters go, the first letter is a capital.</summary>
    public static string Readable(string? pictureName)
    {
        var text = new StringBuilder();
        foreach (var rune in (pictureName ?? "").EnumerateRunes())
        {
            // A broken character (an unpaired surrogate) comes out as the replacement character and goes too.
            var kept = rune.Value is '-' or '_' || Rune.IsWhiteSpace(rune) ? new Rune(' ') : rune;
            if (Rune.IsControl(kept) || kept == Rune.ReplacementChar || (kept.IsAscii && Refused.Contains((char)kept.Value, StringComparison.Ordinal)))
            {
                continue;
            }

            if (kept.Value != ' ' || (text.Length > 0 && text[^1] != ' '))
            {
                text.Append(kept.ToString());
            }
        }

        var words = text.ToString().Trim();
        var info = new StringInfo(words);
        if (info.LengthInTextElements > MaxNameLength)
        {
            words = info.SubstringByTextElements(0, MaxNameLength).TrimEnd();
        }

        return words.Length == 0 ? Fallback : words[..1].ToUpper(CultureInfo.InvariantCulture) + words[1..];
    }

    /// <summary>The name of the copy without a number: "Name yyyy-MM-dd HH.mm.ss".</summary>
    public static string For(string? pictureName, DateTimeOffset when) =>
        Readable(pictureName) + " " + when.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);

    /// <summary>Writes the bytes to a new file in the folder under the name (numbered on a clash); answers its path.</summary>
    public static string WriteNew(string folder, string name, ReadOnlySpan<byte> bytes) => WriteNew(folder, name, bytes, Extension);

    /// <summary>As <see cref="WriteNew(string, string, ReadOnlySpan{byte})"/>, for a file of another kind (".pdf").</summary>
    public static string WriteNew(string folder, string name, ReadOnlySpan<byte> bytes, string extension)
    {
        Directory.CreateDirectory(folder);
        for (var n = 1; n <= MaxTries; n++)
        {
            var path = Path.Combine(folder, name + (n == 1 ? "" : string.Create(CultureInfo.InvariantCulture, $" ({n})")) + extension);
            try
            {
                // The name is claimed by creating it new (no other save can take it), then the picture
                // replaces the empty claim whole, so a viewer watching the folder never sees half of it.
                new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
            }
            catch (IOException) when (Path.Exists(path))
            {
                continue;
            }

            try
            {
                AtomicFile.WriteAllBytes(path, bytes);
            }
            catch
            {
                // An empty claim is no picture: it goes, and the failure is the caller's to show.
                TryDelete(path);
                throw;
            }

            return path;
        }

        throw new IOException("The pictures folder already holds " + MaxTries + " copies named '" + name + "'.");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("A half-written copy could not be removed: " + path + " (" + e.Message + ")");
        }
    }
}
