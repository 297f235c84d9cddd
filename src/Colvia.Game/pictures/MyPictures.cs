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
    /// file when it is refused. The built picture goes into the cache, so opening it costs nothing more. A photo
    /// comes in as the page its name asks for; the grown-up's choice between simple and detailed is
    /// <see cref="Keep"/>'s.
    /// </summary>
    public static (PictureFile File, int Parts)? Import(string sourcePath, string dataFolder, PictureLibrary library)
    {
        try
        {
            var bytes = ReadGiven(sourcePath);
            var model = PictureLibrary.Build(new PictureFile(Category, "import", sourcePath, Imported: true), bytes);
            CheckParts(model);
            var file = Keep(sourcePath, bytes, model, null, dataFolder, library);
            return (file, model.Regions.Length);
        }
        catch (Exception e) when (PictureLibrary.IsBadDrawing(e) || e is System.Xml.XmlException)
        {
            Log.Warning($"Picture '{Escaped(sourcePath)}' was not imported: {e.Message}.");
            return null;
        }
    }

    /// <summary>
    /// The bytes of a file given for import (any thread), checked before they are read: a kind that can be imported,
    /// a regular file (a link dropped is followed to the page it names), and a size that can be used. Throws
    /// <see cref="FormatException"/> or <see cref="IOException"/> saying why not.
    /// </summary>
    public static byte[] ReadGiven(string sourcePath)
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

        return File.ReadAllBytes(real.FullName);
    }

    /// <summary>Throws when a page gives too few parts to be worth colouring.</summary>
    public static void CheckParts(PictureModel model)
    {
        if (model.Regions.Length < MinParts)
        {
            throw new FormatException($"it gives {model.Regions.Length} part to paint, fewer than {MinParts}");
        }
    }

    /// <summary>
    /// Copies a built page into the folder (any thread) and keeps its picture in the cache. A photo's copy is named
    /// for the <paramref name="detail"/> chosen ("cat.jpg" simple, "cat-detailed.jpg" detailed), so that the choice
    /// is read back from the name as pages kept before were; null keeps the name as it is. <paramref name="naming"/>
    /// hears the copy's path before it is written.
    /// </summary>
    public static PictureFile Keep(string sourcePath, byte[] bytes, PictureModel model, Photos.PhotoDetail? detail, string dataFolder, PictureLibrary library, Action<string>? naming = null)
    {
        var folder = FolderIn(dataFolder);
        if (IsLink(new DirectoryInfo(folder)))
        {
            throw new IOException($"the folder '{folder}' is a link, and pages are only kept in a real folder");
        }

        Directory.CreateDirectory(folder);
        var target = FreePath(folder, sourcePath, detail);
        naming?.Invoke(target);
        AtomicFile.WriteAllBytes(target, bytes);
        var file = new PictureFile(Category, Path.GetFileNameWithoutExtension(target), target, Imported: true);
        library.Remember(file, bytes, model);
        Log.Info($"Picture '{sourcePath}' imported as '{target}' with {model.Regions.Length} parts.");
        return file;
    }

    /// <summary>
    /// Gives a page of the folder the name of a photo's <paramref name="detail"/> ("cat.jpg" becomes "cat-detailed.jpg"),
    /// within the folder, telling <paramref name="naming"/> the new name first; the page as it is named now. Throws <see cref="IOException"/> when it cannot be renamed.
    /// </summary>
    public static PictureFile Rename(PictureFile file, Photos.PhotoDetail detail, Action<string>? naming = null)
    {
        var folder = Path.GetDirectoryName(file.Path)!;
        if (Photos.PhotoPage.DetailOf(file.Path) == detail)
        {
            return file;
        }

        var target = FreePath(folder, file.Path, detail);
        naming?.Invoke(target);
        File.Move(file.Path, target);
        return file with { Name = Path.GetFileNameWithoutExtension(target), Path = target };
    }

    /// <summary>
    /// Moves a page of the folder out of the way, into its "not-used" folder (pages are only read from the folder
    /// itself): the photo a grown-up did not want is not shown, yet nothing put there is lost.
    /// </summary>
    public static bool SetAside(PictureFile file)
    {
        try
        {
            var aside = Path.Combine(Path.GetDirectoryName(file.Path)!, NotUsedFolder);
            if (IsLink(new DirectoryInfo(aside)))
            {
                throw new IOException($"the folder '{aside}' is a link");
            }

            Directory.CreateDirectory(aside);
            // Under its own name where that is free: the grown-up finds there the file they put in.
            var target = Path.Combine(aside, Path.GetFileName(file.Path));
            target = File.Exists(target) ? FreePath(aside, file.Path, null) : target;
            File.Move(file.Path, target);
            Log.Info($"Picture '{Escaped(file.Path)}' was not wanted and is kept aside as '{Escaped(target)}'.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Picture '{Escaped(file.Path)}' could not be set aside: {e.Message}");
            return false;
        }
    }

    /// <summary>The folder under my-pictures where pages a grown-up did not want are kept, unread.</summary>
    public const string NotUsedFolder = "not-used";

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

    // A plain name made from the original's (the original path names nothing on our side), made unique in the
    // folder; a photo's name says its detail: the word "detailed" at its end for a detailed page, never for a simple one.
    private static string FreePath(string folder, string sourcePath, Photos.PhotoDetail? detail)
    {
        var name = NotPlain().Replace(Path.GetFileNameWithoutExtension(sourcePath).ToLowerInvariant(), "-").Trim('-');
        name = name.Length == 0 ? "picture" : name[..Math.Min(name.Length, MaxNameLength)].Trim('-');
        if (detail is { } chosen)
        {
            name = Photos.PhotoPage.WithoutDetail(name);
            name = chosen == Photos.PhotoDetail.Detailed ? (name.Length == 0 ? "" : name + "-") + "detailed" : (name.Length == 0 ? "photo" : name);
        }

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
