using Colvia.Data;
using Colvia.Engine;

namespace Colvia.UserInterface;

/// <summary>One painting of the gallery.</summary>
/// <param name="Level">The picture it is a painting of.</param>
/// <param name="SavedAt">When it was last saved (its record's file time), or null when that cannot be read.</param>
/// <param name="ThumbnailFile">Its saved thumbnail, or null when the record names none the game trusts (a placeholder shows).</param>
public sealed record GalleryEntry(LevelData Level, DateTimeOffset? SavedAt, string? ThumbnailFile);

/// <summary>
/// Every painted picture, newest first: each picture with a saved record, at the time its record was written (a
/// save rewrites it whole, so the file's time is the save's; a record rebuilt from its files takes its thumbnail's
/// time). One entry that cannot be read is listed with what is known, never dropped, and never hides the others.
/// </summary>
public static class PaintingGallery
{
    public static IReadOnlyList<GalleryEntry> List(IEnumerable<LevelData> levels, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var entries = new List<GalleryEntry>();
        foreach (var level in levels)
        {
            if (level.LevelImageData is not { } record)
            {
                continue;
            }

            var layout = new SavedPictureLayout(dataFolder, level.levelImageID);
            var thumbnail = layout.Resolve(record.LevelImageTumbnailPath);
            entries.Add(new GalleryEntry(level, SavedAt(record.IsRecovered ? thumbnail : layout.RecordPath), thumbnail));
        }

        return entries.OrderByDescending(e => e.SavedAt ?? DateTimeOffset.MinValue).ThenBy(e => e.Level.LevelIndex).ToList();
    }

    private static DateTimeOffset? SavedAt(string? file)
    {
        try
        {
            return file is not null && File.Exists(file) ? new DateTimeOffset(File.GetLastWriteTimeUtc(file), TimeSpan.Zero) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("When a painting was saved cannot be read: " + e.Message);
            return null;
        }
    }
}
