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

    /// <summary>Every page in the data folder's <c>my-pictures</c> folder, by name.</summary>
    public static IReadOnlyList<PictureFile> FindAll(string dataFolder)
    {
        var folder = FolderIn(dataFolder);
        return Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder).Where(CanImport).Order(StringComparer.Ordinal)
                .Select(p => new PictureFile(Category, Path.GetFileNameWithoutExtension(p), p, Imported: true)).ToList()
            : [];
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

            var length = new FileInfo(sourcePath).Length;
            if (length > RasterPage.MaxBytes)
            {
                throw new FormatException($"the file is {length / (1024 * 1024)} MB, more than {RasterPage.MaxBytes / (1024 * 1024)} MB");
            }

            var bytes = File.ReadAllBytes(sourcePath);
            var probe = new PictureFile(Category, "import", sourcePath, Imported: true);
            var model = PictureLibrary.Build(probe, bytes);
            if (model.Regions.Length < MinParts)
            {
                throw new FormatException($"it gives {model.Regions.Length} part to paint, fewer than {MinParts}");
            }

            var folder = FolderIn(dataFolder);
            Directory.CreateDirectory(folder);
            var target = FreePath(folder, sourcePath);
            AtomicFile.WriteAllBytes(target, bytes);
            library.Remember(bytes, model);
            Log.Info($"Picture '{sourcePath}' imported as '{target}' with {model.Regions.Length} parts.");
            return (new PictureFile(Category, Path.GetFileNameWithoutExtension(target), target, Imported: true), model.Regions.Length);
        }
        catch (Exception e) when (PictureLibrary.IsBadDrawing(e) || e is System.Xml.XmlException)
        {
            Log.Warning($"Picture '{sourcePath}' was not imported: {e.Message}.");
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
