using System.Globalization;
using System.Text.RegularExpressions;

namespace Colvia.Data;

/// <summary>
/// Where a picture's saved files live under the persistent data folder P, for storage identifier ID: the record
/// P/ID/ID; each save in a folder of its own, part images P/ID/saveN/ID + "partdata" + i and the thumbnail
/// P/leveltumbnails/ID/saveN/ID + "tumbnail.png". Saves made before there were save folders put the same file
/// names straight into P/ID and P/leveltumbnails/ID; they are still read.
/// Paths read back from a record are trusted only when they lie inside the two picture folders.
/// </summary>
internal sealed partial class SavedPictureLayout
{
    private const string SavePrefix = "save";

    private readonly string _persistentDataPath;
    private readonly string _id;
    private readonly string _pictureFolder;
    private readonly string _thumbnailFolder;

    public SavedPictureLayout(string persistentDataPath, string id)
    {
        _persistentDataPath = persistentDataPath;
        _id = id;
        RecordPath = persistentDataPath + "/" + id + "/" + id;
        PictureFolder = persistentDataPath + "/" + id;
        ThumbnailFolder = persistentDataPath + "/leveltumbnails/" + id;
        ThumbnailPath = ThumbnailFolder + "/" + id + "tumbnail.png";
        _pictureFolder = FolderPrefix(PictureFolder);
        _thumbnailFolder = FolderPrefix(ThumbnailFolder);
        IsUsable = !string.IsNullOrEmpty(id) && !string.IsNullOrEmpty(persistentDataPath)
            && id.IndexOfAny(['/', '\\']) < 0 && id is not "." and not ".." && id != "leveltumbnails";
    }

    /// <summary>False when the identifier could reach outside its own folder (or there is no data folder).</summary>
    public bool IsUsable { get; }

    public string RecordPath { get; }

    /// <summary>The thumbnail of a save made before there were save folders.</summary>
    public string ThumbnailPath { get; }

    public string PictureFolder { get; }

    public string ThumbnailFolder { get; }

    public static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Part <paramref name="index"/> of a save made before there were save folders.</summary>
    public string PartPath(int index) => PictureFolder + "/" + PartName(index);

    /// <summary>Part <paramref name="index"/> of save <paramref name="generation"/>.</summary>
    public string PartPath(int generation, int index) => PictureFolder + "/" + SaveFolderName(generation) + "/" + PartName(index);

    /// <summary>The thumbnail of save <paramref name="generation"/>.</summary>
    public string ThumbnailPathOf(int generation) => ThumbnailFolder + "/" + SaveFolderName(generation) + "/" + _id + "tumbnail.png";

    /// <summary>The folders save <paramref name="generation"/> writes into.</summary>
    public IEnumerable<string> SaveFolders(int generation) =>
        [PictureFolder + "/" + SaveFolderName(generation), ThumbnailFolder + "/" + SaveFolderName(generation)];

    /// <summary>The save generations that have a folder on disk, newest first.</summary>
    public IReadOnlyList<int> GenerationsOnDisk()
    {
        var found = new SortedSet<int>();
        foreach (var folder in new[] { PictureFolder, ThumbnailFolder })
        {
            try
            {
                if (!Directory.Exists(folder))
                {
                    continue;
                }

                foreach (var sub in Directory.EnumerateDirectories(folder))
                {
                    if (GenerationOf(Path.GetFileName(sub)) is { } g)
                    {
                        found.Add(g);
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be listed has no generations we could use.
            }
        }

        return found.Reverse().ToArray();
    }

    /// <summary>The generation a file of a save folder belongs to, or null for a file outside save folders.</summary>
    public static int? GenerationOfFile(string path) => GenerationOf(Path.GetFileName(Path.GetDirectoryName(path)) ?? "");

    /// <summary>True when the path names a file inside this picture's own folders (and is not the record itself).</summary>
    public bool IsOwnFile(string? path)
    {
        if (Full(path) is not { } full)
        {
            return false;
        }

        if (string.Equals(full, Path.GetFullPath(RecordPath), PathComparison))
        {
            return false;
        }

        return full.StartsWith(_pictureFolder, PathComparison) || full.StartsWith(_thumbnailFolder, PathComparison);
    }

    /// <summary>
    /// The file a stored path stands for: the path itself when it lies in this picture's folders; when it lies
    /// elsewhere but ends like one of this picture's own files (a data folder that was moved or renamed), the
    /// same file under the current data folder; otherwise null.
    /// </summary>
    public string? Resolve(string? path)
    {
        if (IsOwnFile(path))
        {
            return path;
        }

        if (Full(path) is not { } full)
        {
            return null;
        }

        var segments = full.Split(['/', '\\'], StringSplitOptions.RemoveEmptyEntries);
        foreach (var tailLength in new[] { 4, 3, 2 })
        {
            if (segments.Length < tailLength)
            {
                continue;
            }

            var tail = segments[^tailLength..];
            if (IsOwnTail(tail))
            {
                var moved = _persistentDataPath + "/" + string.Join('/', tail);
                return IsOwnFile(moved) ? moved : null;
            }
        }

        return null;
    }

    /// <summary>True when two paths name the same file.</summary>
    public static bool Same(string a, string b) => string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), PathComparison);

    private string PartName(int index) => _id + "partdata" + index.ToString(CultureInfo.InvariantCulture);

    private static string SaveFolderName(int generation) => SavePrefix + generation.ToString(CultureInfo.InvariantCulture);

    private static int? GenerationOf(string folderName)
    {
        var match = SaveFolderPattern().Match(folderName);
        return match.Success && int.TryParse(match.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var g) ? g : null;
    }

    // [ID, IDpartdataI], [ID, saveN, IDpartdataI], [leveltumbnails, ID, IDtumbnail.png], [leveltumbnails, ID, saveN, IDtumbnail.png]
    private bool IsOwnTail(string[] tail)
    {
        var comparison = PathComparison;
        var last = tail[^1];
        var isPart = last.StartsWith(_id + "partdata", comparison) && last.Length > _id.Length + 8
            && last.AsSpan(_id.Length + 8).IndexOfAnyExceptInRange('0', '9') < 0;
        var isThumbnail = string.Equals(last, _id + "tumbnail.png", comparison);
        var middle = tail[..^1];
        if (middle.Length > 0 && GenerationOf(middle[^1]) is not null)
        {
            middle = middle[..^1];
        }

        return (isPart && middle.Length == 1 && string.Equals(middle[0], _id, comparison))
            || (isThumbnail && middle.Length == 2 && string.Equals(middle[0], "leveltumbnails", comparison) && string.Equals(middle[1], _id, comparison));
    }

    private static string? Full(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || !Path.IsPathFullyQualified(path))
        {
            return null;
        }

        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    private static string FolderPrefix(string folder)
    {
        try
        {
            return Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        }
        catch (ArgumentException)
        {
            return "\0";
        }
    }

    [GeneratedRegex("^save([0-9]{1,9})$", RegexOptions.CultureInvariant)]
    private static partial Regex SaveFolderPattern();
}
