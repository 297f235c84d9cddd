using Colvia.Data;
using Colvia.Engine;

namespace Colvia.Profiles;

/// <summary>A child's finished paintings as files a grown-up can open: each painted picture's saved thumbnail.</summary>
internal static class ChildPaintings
{
    /// <summary>The name for the folder a removed child's paintings are copied into ("Colvia - Happy cat").</summary>
    public static string KeptFolderName(ChildProfile child) => GameInfo.Title + " - " + Safe(child.Shown);

    /// <summary>The picture's name and its thumbnail file, for every picture painted in <paramref name="folder"/>.</summary>
    public static IReadOnlyList<(string Name, string File)> Of(IEnumerable<LevelData> levels, string folder)
    {
        var found = new List<(string, string)>();
        foreach (var level in levels)
        {
            var layout = new SavedPictureLayout(folder, level.levelImageID);
            if (!layout.IsUsable)
            {
                continue;
            }

            string? thumbnail = null;
            try
            {
                var record = File.Exists(layout.RecordPath)
                    ? System.Text.Json.JsonSerializer.Deserialize(File.ReadAllText(layout.RecordPath), SavedJson.Default.LevelImageData)
                    : null;
                thumbnail = layout.Resolve(record?.LevelImageTumbnailPath);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Warning("A painting's record cannot be read; its newest thumbnail is taken => " + layout.RecordPath + " (" + e.Message + ")");
            }

            thumbnail ??= layout.GenerationsOnDisk().Select(layout.ThumbnailPathOf).FirstOrDefault(File.Exists);
            if (thumbnail is not null && File.Exists(thumbnail))
            {
                found.Add((string.IsNullOrEmpty(level.Name) ? level.levelImageID : level.Name, thumbnail));
            }
        }

        return found;
    }

    /// <summary>Copies each painting into the folder (a name taken gets a number); answers how many were copied, null when none could be.</summary>
    public static int? CopyInto(IReadOnlyList<(string Name, string File)> paintings, string folder)
    {
        var copied = 0;
        foreach (var (name, file) in paintings)
        {
            try
            {
                var target = Path.Combine(folder, Safe(name) + ".png");
                for (var n = 2; File.Exists(target); n++)
                {
                    target = Path.Combine(folder, Safe(name) + " " + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
                }

                AtomicFile.WriteAllBytes(target, File.ReadAllBytes(file));
                copied++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("A removed child's painting could not be copied for the grown-ups => " + file + " (" + e.Message + ")");
            }
        }

        return copied == paintings.Count || copied > 0 ? copied : null;
    }

    private static string Safe(string name)
    {
        var invalid = Path.GetInvalidFileNameChars().Concat(['/', '\\', ':', '*', '?', '"', '<', '>', '|']).ToHashSet();
        var cleaned = new string(name.Select(c => invalid.Contains(c) || char.IsControl(c) ? ' ' : c).ToArray()).Trim().TrimStart('.');
        return cleaned.Length == 0 ? "painting" : cleaned;
    }
}
