using System.Text.Json;
using Colvia.Data;
using Colvia.Engine;

namespace Colvia.Authoring.Pictures;

/// <summary>
/// The pages of my-pictures that could not be built, by file name, size and modification time, kept in the
/// picture cache: a page refused once is not built again at every start, only once it has changed.
/// </summary>
internal sealed partial class RefusedPages
{
    // Far more than any folder of pages needs; a larger file is not ours and is not read.
    private const long MaxFileBytes = 1 << 20;

    private readonly string _path;
    private readonly object _gate = new();
    private Dictionary<string, Stamp>? _refused;

    public RefusedPages(string cacheFolder) => _path = Path.Combine(cacheFolder, "refused-pages.json");

    /// <summary>True when the page was refused before and has not changed since (any thread).</summary>
    public bool WasRefused(string path)
    {
        lock (_gate)
        {
            return Loaded().TryGetValue(Path.GetFileName(path), out var stamp) && StampOf(path) is { } now && now == stamp;
        }
    }

    /// <summary>Remembers a refused page as it is now (any thread); a failure to write costs a rebuild at the next start.</summary>
    public void Remember(string path)
    {
        if (StampOf(path) is not { } stamp)
        {
            return;
        }

        lock (_gate)
        {
            Loaded()[Path.GetFileName(path)] = stamp;
            Save();
        }
    }

    /// <summary>Forgets pages no longer in the folder, so the list never outgrows it.</summary>
    public void KeepOnly(IEnumerable<string> paths)
    {
        var names = paths.Select(Path.GetFileName).ToHashSet(StringComparer.Ordinal);
        lock (_gate)
        {
            var refused = Loaded();
            var gone = refused.Keys.Where(n => !names.Contains(n)).ToList();
            if (gone.Count > 0)
            {
                gone.ForEach(n => refused.Remove(n));
                Save();
            }
        }
    }

    private static Stamp? StampOf(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? new Stamp(info.Length, info.LastWriteTimeUtc.Ticks) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private Dictionary<string, Stamp> Loaded()
    {
        if (_refused is not null)
        {
            return _refused;
        }

        _refused = new Dictionary<string, Stamp>(StringComparer.Ordinal);
        try
        {
            var info = new FileInfo(_path);
            if (!info.Exists)
            {
                return _refused;
            }

            if (info.Length > MaxFileBytes || info.LinkTarget is not null)
            {
                throw new InvalidDataException($"it is {info.Length} bytes or a link, not a list this game wrote");
            }

            var read = JsonSerializer.Deserialize(File.ReadAllBytes(_path), RefusedJson.Default.DictionaryStringStamp);
            foreach (var (name, stamp) in read ?? [])
            {
                _refused[name] = stamp;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or NotSupportedException)
        {
            Log.Warning($"The list of refused pages '{_path}' cannot be read; they are tried again: {e.Message}");
        }

        return _refused;
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(_refused, RefusedJson.Default.DictionaryStringStamp));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The list of refused pages '{_path}' could not be written: {e.Message}");
        }
    }

    /// <summary>A page as it was when it was refused.</summary>
    internal readonly record struct Stamp(long Size, long ModifiedTicks);

    // Made at build time, so a trimmed game reads and writes the list as this one does.
    [System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, Stamp>))]
    private sealed partial class RefusedJson : System.Text.Json.Serialization.JsonSerializerContext;
}
