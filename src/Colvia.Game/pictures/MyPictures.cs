using System.Text.RegularExpressions;
using Colvia.Data;
using Colvia.Engine;

namespace Colvia.Authoring.Pictures;

/// <summary>
/// The pages a person brings: an SVG drawing, or a PNG or JPEG scan or photo of a printed page, dropped on
/// the window or put into the data folder's <c>my-pictures</c> folder. An import checks the file, builds the
/// picture once (a file that cannot be read or gives fewer than 2 parts is refused, with a log line naming
/// it) and copies it into that folder, so deleting the original loses nothing.
/// </summary>
internal static partial class MyPictures
{
    /// <summary>The category folder, and the folder's name under the data folder.</summary>
    public const string Category = "my-pictures";

    private const int MinParts = 2;
    private const int MaxNameLength = 40;

    /// <summary>The folder holding imported pages under a data folder.</summary>
    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, Category);

    /// <summary>True for the file kinds that can be imported.</summary>
    public static bool CanImport(string path) => Path.GetExtension(path).ToLowerInvariant() is ".svg" or ".png" or ".jpg" or ".jpeg";

    /// <summary>
    /// Every page in the data folder's <c>my-pictures</c> folder, by name. Only plain files of the folder itself
    /// are pages: a link (to a file elsewhere, to another page, to itself), an entry that is not a regular file
    /// and a name that is not valid UTF-8 are refused with one warning each, the first time
    /// <paramref name="told"/> meets them, before anything is opened. A folder that is itself a link lists nothing.
    /// </summary>
    public static IReadOnlyList<PictureFile> FindAll(string dataFolder, ISet<string>? told = null)
    {
        told ??= new HashSet<string>(StringComparer.Ordinal);
        var folder = new DirectoryInfo(FolderIn(dataFolder));
        try
        {
            if (!folder.Exists)
            {
                return [];
            }

            if (IsLink(folder))
            {
                Tell(told, folder.FullName, "is a link; pages are only read from a real folder there");
                return [];
            }

            var found = new List<PictureFile>();
            foreach (var entry in folder.EnumerateFileSystemInfos().OrderBy(e => e.Name, StringComparer.Ordinal))
            {
                if (entry is DirectoryInfo && !IsLink(entry))
                {
                    continue;
                }

                if (NotPageReason(entry) is { } reason)
                {
                    Tell(told, entry.FullName, reason);
                    continue;
                }

                if (CanImport(entry.Name))
                {
                    found.Add(new PictureFile(Category, Path.GetFileNameWithoutExtension(entry.Name), entry.FullName, Imported: true));
                }
            }

            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Warning($"The folder '{Escaped(folder.FullName)}' cannot be listed; no pages of its own are shown: {e.Message}");
            return [];
        }
    }

    /// <summary>Why an entry of the folder is not read as a page (a link, not a regular file, a name .NET cannot reopen), or null.</summary>
    public static string? NotPageReason(FileSystemInfo entry)
    {
        if (IsLink(entry))
        {
            return "is a link; only pages kept in the folder itself are used";
        }

        // A name that is not valid UTF-8 comes back with replacement characters, naming no file that can be opened.
        if (entry.Name.Contains('\uFFFD', StringComparison.Ordinal))
        {
            return "has a name that is not valid UTF-8; rename it to use it";
        }

        // A pipe, socket or device reports no length; opening one could wait for ever or read without end.
        return entry is FileInfo { Length: > 0 } ? null : "is empty or not a regular file";
    }

    /// <summary>A path or name fit for a log line: characters that are not printable, or not valid text, as escapes.</summary>
    public static string Escaped(string text)
    {
        var shown = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            shown.Append(c is >= ' ' and < '\u007F' || (c > '\u00A0' && c != '\uFFFD' && !char.IsSurrogate(c) && !char.IsControl(c)) ? c.ToString() : $"\\u{(int)c:X4}");
        }

        return shown.ToString();
    }

    // A missing entry reports every attribute, so only an entry that is there is asked for them.
    private static bool IsLink(FileSystemInfo entry) => entry.LinkTarget is not null || (entry.Exists && entry.Attributes.HasFlag(FileAttributes.ReparsePoint));

    private static void Tell(ISet<string> told, string path, string reason)
    {
        if (told.Add(path))
        {
            Log.Warning($"Picture '{Escaped(path)}' {reason}; it is not read.");
        }
    }

    /// <summary>
    /// Imports one file (any thread): the copy in the folder and its part count, or null and a warning naming the
    /// file when it is refused. The built picture goes into the cache, so opening it costs nothing more.
    /// </summary>
    public static (PictureFile File, int Parts)? Import(string sourcePath, string dataFolder, PictureLibrary library)
    {
        try
        {
            if (!CanImport(sourcePath))
            {
                throw new FormatException("only SVG, PNG and JPEG pages can be used");
            }

            // The file dropped is what the person chose: a link dropped is followed to the page it names, and that
            // page is read only when it is a regular file (not a folder, a device, a pipe or a link that goes nowhere).
            var dropped = new FileInfo(sourcePath);
            var real = dropped.LinkTarget is null ? dropped : dropped.ResolveLinkTarget(returnFinalTarget: true) as FileInfo;
            if (real is null || !real.Exists || real.Length == 0)
            {
                throw new FormatException(dropped.LinkTarget is null ? "it is empty or not a regular file" : "it is a link that leads to no regular file");
            }

            var length = real.Length;
            if (length > RasterPage.MaxBytes)
            {
                throw new FormatException($"the file is {length / (1024 * 1024)} MB, more than {RasterPage.MaxBytes / (1024 * 1024)} MB");
            }

            var bytes = File.ReadAllBytes(real.FullName);
            var probe = new PictureFile(Category, "import", sourcePath, Imported: true);
            var model = PictureLibrary.Build(probe, bytes);
            if (model.Regions.Length < MinParts)
            {
                throw new FormatException($"it gives {model.Regions.Length} part to paint, fewer than {MinParts}");
            }

            var folder = FolderIn(dataFolder);
            if (IsLink(new DirectoryInfo(folder)))
            {
                throw new IOException($"the folder '{folder}' is a link, and pages are only kept in a real folder");
            }

            Directory.CreateDirectory(folder);
            var target = FreePath(folder, sourcePath);
            AtomicFile.WriteAllBytes(target, bytes);

            // A photo comes in both ways, simple and detailed: the grown-up sees the two pages and removes the one not wanted.
            if (PictureLibrary.IsRaster(target) && Photos.PhotoPage.DetailOf(sourcePath) == Photos.PhotoDetail.Simple && Photos.PhotoPage.IsPhoto(bytes))
            {
                AtomicFile.WriteAllBytes(FreePath(folder, Photos.PhotoPage.DetailedName(sourcePath)), bytes);
            }

            library.Remember(probe, bytes, model);
            Log.Info($"Picture '{sourcePath}' imported as '{target}' with {model.Regions.Length} parts.");
            return (new PictureFile(Category, Path.GetFileNameWithoutExtension(target), target, Imported: true), model.Regions.Length);
        }
        catch (Exception e) when (PictureLibrary.IsBadDrawing(e) || e is System.Xml.XmlException)
        {
            Log.Warning($"Picture '{Escaped(sourcePath)}' was not imported: {e.Message}.");
            return null;
        }
    }

    /// <summary>Removes an imported page; false, with a warning, when the file could not be deleted.</summary>
    public static bool Remove(PictureFile file)
    {
        try
        {
            File.Delete(file.Path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Picture '{file.Path}' could not be removed: {e.Message}");
            return false;
        }
    }

    // A plain name made from the original's (the original path names nothing on our side), made unique in the folder.
    private static string FreePath(string folder, string sourcePath)
    {
        var name = NotPlain().Replace(Path.GetFileNameWithoutExtension(sourcePath).ToLowerInvariant(), "-").Trim('-');
        name = name.Length == 0 ? "picture" : name[..Math.Min(name.Length, MaxNameLength)].Trim('-');
        var extension = Path.GetExtension(sourcePath).ToLowerInvariant();
        var path = Path.Combine(folder, name + extension);
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{name}-{n}{extension}");
        }

        return path;
    }

    [GeneratedRegex("[^a-z0-9]+")]
    private static partial Regex NotPlain();
}
