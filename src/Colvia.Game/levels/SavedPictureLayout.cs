namespace Colvia.Data;

/// <summary>
/// Where a picture's saved files live under the persistent data folder P, for storage identifier ID:
/// the record P/ID/ID, part images P/ID/ID + "partdata" + i, the thumbnail P/leveltumbnails/ID/ID + "tumbnail.png".
/// Paths read back from a record are trusted only when they lie inside these two folders.
/// </summary>
internal sealed class SavedPictureLayout
{
    private readonly string _pictureFolder;
    private readonly string _thumbnailFolder;

    public SavedPictureLayout(string persistentDataPath, string id)
    {
        RecordPath = persistentDataPath + "/" + id + "/" + id;
        PartPathPrefix = persistentDataPath + "/" + id + "/" + id + "partdata";
        ThumbnailPath = persistentDataPath + "/leveltumbnails/" + id + "/" + id + "tumbnail.png";
        PictureFolder = persistentDataPath + "/" + id;
        ThumbnailFolder = persistentDataPath + "/leveltumbnails/" + id;
        _pictureFolder = FolderPrefix(PictureFolder);
        _thumbnailFolder = FolderPrefix(ThumbnailFolder);
        IsUsable = !string.IsNullOrEmpty(id) && !string.IsNullOrEmpty(persistentDataPath)
            && id.IndexOfAny(['/', '\\']) < 0 && id is not "." and not ".." && id != "leveltumbnails";
    }

    /// <summary>False when the identifier could reach outside its own folder (or there is no data folder).</summary>
    public bool IsUsable { get; }

    public string RecordPath { get; }

    public string ThumbnailPath { get; }

    public string PictureFolder { get; }

    public string ThumbnailFolder { get; }

    private string PartPathPrefix { get; }

    public static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public string PartPath(int index) => PartPathPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>True when the path names a file inside this picture's own folders (and is not the record itself).</summary>
    public bool IsOwnFile(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || !Path.IsPathFullyQualified(path))
        {
            return false;
        }

        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }

        if (string.Equals(full, Path.GetFullPath(RecordPath), PathComparison))
        {
            return false;
        }

        return full.StartsWith(_pictureFolder, PathComparison) || full.StartsWith(_thumbnailFolder, PathComparison);
    }

    /// <summary>True when two paths name the same file.</summary>
    public static bool Same(string a, string b) => string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), PathComparison);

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
}
