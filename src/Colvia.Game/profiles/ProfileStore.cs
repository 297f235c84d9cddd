using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Colvia.Data;
using Colvia.Engine;

namespace Colvia.Profiles;

/// <summary>
/// Reads and writes the data folder's "profiles.json". No file means one child whose place is the data folder
/// itself, where paintings were kept before there were children: nothing is ever moved, the record only names
/// the old folder as the first child's place. Every other child's paintings live in ".children/childN".
/// A file that cannot be read is copied aside and replaced by a list made from what is on disk (the first child
/// and every child folder found), so no painting is lost to a damaged list.
/// </summary>
internal static partial class ProfileStore
{
    public const string FileName = "profiles.json";
    public const string ChildrenFolder = ".children";
    public const int MaxFileBytes = 64 * 1024;
    public const int MaxNameLength = 40;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The record of the folder; always answers, a sound list.</summary>
    public static ProfileRecord Load(string dataFolder)
    {
        var path = PathIn(dataFolder);
        DeleteLeftovers(dataFolder);
        if (!File.Exists(path))
        {
            return FromDisk(dataFolder);
        }

        string? problem;
        ProfileRecord? record = null;
        try
        {
            record = JsonSerializer.Deserialize(ReadCapped(path), ProfilesJson.Default.ProfileRecord);
            problem = record is null ? "it holds no list" : Check(record);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        if (problem is null)
        {
            return record!;
        }

        var rebuilt = FromDisk(dataFolder);
        var aside = CopyAside(path);
        Log.Warning("The list of children '" + path + "' cannot be read (" + problem + "); it was copied to '" + aside
            + "' and " + rebuilt.Children.Count + " children are taken from the folders found.");
        TrySave(dataFolder, rebuilt);
        return rebuilt;
    }

    /// <summary>Writes the record whole (temporary file, flush, rename): a stop at any moment leaves the old or the new one.</summary>
    public static void Save(string dataFolder, ProfileRecord record) =>
        AtomicFile.WriteAllBytes(PathIn(dataFolder), JsonSerializer.SerializeToUtf8Bytes(record, ProfilesJson.Default.ProfileRecord));

    /// <summary>
    /// Finishes what a stop left half done: a child folder the record does not list is a removed child's, whose
    /// folder is set aside as ".children/removed-childN" (its paintings stay).
    /// </summary>
    public static void FinishRemovals(string dataFolder, ProfileRecord record)
    {
        var listed = record.Children.Select(c => c.Folder).ToHashSet(StringComparer.Ordinal);
        foreach (var folder in ChildFoldersOnDisk(dataFolder).Where(f => !listed.Contains(f)))
        {
            try
            {
                SetAside(dataFolder, folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("A removed child's folder could not be set aside; it stays as it is => " + folder + " (" + e.Message + ")");
            }
        }
    }

    /// <summary>Renames a child's folder to its removed name; a folder not there yet (nothing painted) is fine.</summary>
    public static string? SetAside(string dataFolder, string folder)
    {
        var from = Path.Combine(dataFolder, folder);
        if (folder.Length == 0 || !Directory.Exists(from))
        {
            return null;
        }

        var name = "removed-" + Path.GetFileName(folder);
        var to = Path.Combine(dataFolder, ChildrenFolder, name);
        for (var n = 2; Directory.Exists(to) || File.Exists(to); n++)
        {
            to = Path.Combine(dataFolder, ChildrenFolder, name + "-" + n.ToString(CultureInfo.InvariantCulture));
        }

        AtomicFile.StepHook?.Invoke("set aside " + from);
        Directory.Move(from, to);
        AtomicFile.StepHook?.Invoke("set aside done " + to);
        return to;
    }

    /// <summary>The child folders on disk, ".children/childN", in number order.</summary>
    public static IReadOnlyList<string> ChildFoldersOnDisk(string dataFolder)
    {
        var root = Path.Combine(dataFolder, ChildrenFolder);
        try
        {
            return Directory.Exists(root)
                ? Directory.EnumerateDirectories(root).Select(Path.GetFileName).OfType<string>()
                    .Where(n => ChildFolderPattern().IsMatch(n)).OrderBy(n => n.Length).ThenBy(n => n, StringComparer.Ordinal)
                    .Select(n => ChildrenFolder + "/" + n).ToList()
                : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The children's folders cannot be listed: " + e.Message);
            return [];
        }
    }

    /// <summary>The folder for child number <paramref name="number"/>.</summary>
    public static string FolderFor(int number) => ChildrenFolder + "/child" + number.ToString(CultureInfo.InvariantCulture);

    // The first child in the data folder itself, then one child for every child folder found, in order.
    private static ProfileRecord FromDisk(string dataFolder)
    {
        var record = new ProfileRecord();
        record.Children.Add(new ChildProfile { Animal = ChildLooks.Animals[0], Colour = ChildLooks.Colours[0] });
        foreach (var folder in ChildFoldersOnDisk(dataFolder).Take(ChildLooks.MaxChildren - 1))
        {
            record.Children.Add(new ChildProfile { Animal = ChildLooks.FreeAnimal(record.Children), Colour = ChildLooks.FreeColour(record.Children), Folder = folder });
        }

        var numbers = record.Children.Select(c => NumberOf(c.Folder)).Append(1);
        record.NextNumber = numbers.Max() + 1;
        return record;
    }

    // Null when the record is sound; else what is wrong with it.
    private static string? Check(ProfileRecord record)
    {
        if (record.Children is not { Count: > 0 and <= ChildLooks.MaxChildren } children)
        {
            return "it lists " + (record.Children?.Count ?? 0) + " children";
        }

        var folders = new HashSet<string>(StringComparer.Ordinal);
        foreach (var child in children)
        {
            if (child is null || child.Folder is null || !(child.Folder.Length == 0 || IsChildFolder(child.Folder)) || !folders.Add(child.Folder))
            {
                return "a child's folder is not one of the game's own";
            }

            if (!ChildLooks.Animals.Contains(child.Animal ?? "") || !ChildLooks.Colours.Contains(child.Colour ?? "", StringComparer.OrdinalIgnoreCase))
            {
                return "a child's animal or colour is unknown";
            }

            child.Name = child.Name is { Length: <= MaxNameLength } name ? name : "";
            child.Language = child.Language is { Length: <= 64 } language ? language : null;
            child.Music = child.Music is { } m && float.IsFinite(m) ? Math.Clamp(m, 0, 1) : null;
            child.Sounds = child.Sounds is { } s && float.IsFinite(s) ? Math.Clamp(s, 0, 1) : null;
        }

        if (!folders.Contains(record.Current ?? ""))
        {
            record.Current = children[0].Folder;
        }

        record.NextNumber = Math.Max(record.NextNumber, children.Select(c => NumberOf(c.Folder)).Max() + 1);
        return null;
    }

    private static bool IsChildFolder(string folder) =>
        folder.StartsWith(ChildrenFolder + "/", StringComparison.Ordinal) && ChildFolderPattern().IsMatch(folder[(ChildrenFolder.Length + 1)..]);

    private static int NumberOf(string folder) =>
        IsChildFolder(folder) && int.TryParse(folder.AsSpan(ChildrenFolder.Length + 6), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 1;

    // A write stopped before its rename leaves its temporary file beside the list; the list itself is whole.
    private static void DeleteLeftovers(string dataFolder)
    {
        try
        {
            if (Directory.Exists(dataFolder))
            {
                foreach (var file in Directory.EnumerateFiles(dataFolder, FileName + ".*" + AtomicFile.TempSuffix))
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("A stopped write of the children's list left a file that cannot be removed: " + e.Message);
        }
    }

    private static void TrySave(string dataFolder, ProfileRecord record)
    {
        try
        {
            Save(dataFolder, record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The list of children could not be written again: " + e.Message);
        }
    }

    // The size is checked before the text is read; the text must be valid UTF-8.
    private static string ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
        {
            throw new IOException("the file is larger than " + (MaxFileBytes / 1024) + " KB");
        }

        var buffer = new byte[stream.Length];
        stream.ReadExactly(buffer);
        try
        {
            return new System.Text.UTF8Encoding(false, true).GetString(buffer);
        }
        catch (System.Text.DecoderFallbackException e)
        {
            throw new IOException("the file is not UTF-8 text", e);
        }
    }

    private static string CopyAside(string path)
    {
        for (var n = 1; ; n++)
        {
            var aside = path + ".broken" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Copy(path, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "(nowhere: " + e.Message + ")";
            }
        }
    }

    [GeneratedRegex("^child[1-9][0-9]{0,5}$", RegexOptions.CultureInvariant)]
    private static partial Regex ChildFolderPattern();
}
