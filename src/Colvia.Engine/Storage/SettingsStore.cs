using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Colvia.Engine;

/// <summary>
/// Key-value settings (integers, floats, strings) kept in one JSON file. A key holds one kind of value:
/// setting another kind replaces it, and reading it as another kind gives the default. Changes are written
/// atomically (temporary file, then rename) by <see cref="Save"/>, which the frame loop calls at the end of a
/// frame that changed something. A file that cannot be read is set aside with a warning and defaults are used.
/// </summary>
public sealed class SettingsStore
{
    private const string IntKind = "int";
    private const string FloatKind = "float";
    private const string StringKind = "string";

    /// <summary>Saves skipped after a failed write before the next try; doubles after each failure up to <see cref="MaxRetryDelay"/>.</summary>
    public const int FirstRetryDelay = 60;

    /// <summary>The longest wait between tries, in saves (about a minute of frames).</summary>
    public const int MaxRetryDelay = 3600;

    /// <summary>The largest settings file read; the game's own settings take well under a kilobyte.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The longest key or string value kept (a language name or a store address is far shorter).</summary>
    public const int MaxTextLength = 1024;

    private readonly Dictionary<string, (string Kind, object Value)> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private int _retryDelay;
    private int _savesUntilRetry;
    private bool _warned;

    /// <summary>A store that lives only in memory.</summary>
    public SettingsStore()
    {
    }

    /// <summary>A store kept in the file at <paramref name="path"/>, read now.</summary>
    public SettingsStore(string path)
    {
        _path = path;
        Load();
    }

    /// <summary>The file the store is kept in, if any.</summary>
    public string? FilePath => _path;

    /// <summary>True when a change has not been written yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>The integer at the key, or the default.</summary>
    public int GetInt(string key, int defaultValue = 0) => Get(key, IntKind, defaultValue);

    /// <summary>The float at the key, or the default.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, FloatKind, defaultValue);

    /// <summary>The string at the key, or the default.</summary>
    public string GetString(string key, string defaultValue = "") => Get(key, StringKind, defaultValue);

    /// <summary>Stores an integer.</summary>
    public void SetInt(string key, int value) => Set(key, IntKind, value);

    /// <summary>Stores a float; a value that is not a finite number is refused with a warning and the stored one kept.</summary>
    public void SetFloat(string key, float value)
    {
        // JSON has no infinity or NaN: taken in, such a value would make every later write throw.
        if (!float.IsFinite(value))
        {
            Log.Warning($"Setting '{key}' was not changed: {value.ToString(CultureInfo.InvariantCulture)} is not a finite number.");
            return;
        }

        Set(key, FloatKind, value);
    }

    /// <summary>Stores a string; one longer than <see cref="MaxTextLength"/> is refused with a warning and the stored one kept.</summary>
    public void SetString(string key, string value)
    {
        if (value.Length > MaxTextLength)
        {
            Log.Warning($"Setting '{Log.Quote(key)}' was not changed: its value of {value.Length} characters is longer than a setting takes.");
            return;
        }

        Set(key, StringKind, value);
    }

    /// <summary>True when any value is stored at the key.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Removes the key.</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            IsDirty = true;
        }
    }

    /// <summary>
    /// Writes pending changes to the file (temporary file, then rename). After a failed write the store keeps its
    /// values, warns once, and tries again only after a growing number of saves, not on every frame.
    /// </summary>
    public void Save()
    {
        if (!IsDirty)
        {
            return;
        }

        if (_savesUntilRetry > 0)
        {
            _savesUntilRetry--;
            return;
        }

        IsDirty = false;
        if (_path is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var temp = _path + ".tmp";
            File.WriteAllText(temp, ToJson().ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, _path, overwrite: true);
            if (_retryDelay > 0)
            {
                Log.Info($"Settings are written to '{_path}' again.");
            }

            (_retryDelay, _warned) = (0, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            _retryDelay = Math.Clamp(_retryDelay * 2, FirstRetryDelay, MaxRetryDelay);
            _savesUntilRetry = _retryDelay;
            WarnOnce($"Settings could not be written to '{_path}' ({e.Message}); the game keeps them while it runs and tries again later.");
        }
    }

    /// <summary>Every value under its key, in key order, with its kind.</summary>
    private JsonObject ToJson()
    {
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            root[key] = new JsonObject
            {
                ["type"] = kind,
                ["value"] = value switch
                {
                    int i => JsonValue.Create(i),
                    float f => JsonValue.Create(f),
                    string s => JsonValue.Create(s),
                    _ => null,
                },
            };
        }

        return root;
    }

    private void WarnOnce(string message)
    {
        if (!_warned)
        {
            _warned = true;
            Log.Warning(message);
        }
    }

    private T Get<T>(string key, string kind, T defaultValue) =>
        _values.TryGetValue(key, out var entry) && entry.Kind == kind ? (T)entry.Value : defaultValue;

    private void Set(string key, string kind, object value)
    {
        if (key.Length > MaxTextLength)
        {
            Log.Warning($"Setting '{Log.Quote(key)}' was not stored: its key is longer than a setting takes.");
            return;
        }

        if (_values.TryGetValue(key, out var old) && old.Kind == kind && old.Value.Equals(value))
        {
            return;
        }

        _values[key] = (kind, value);
        IsDirty = true;
    }

    private void Load()
    {
        if (_path is not null && Directory.Exists(_path))
        {
            WarnOnce($"Settings path '{_path}' is a folder; defaults are used.");
            return;
        }

        if (_path is null || !File.Exists(_path))
        {
            return;
        }

        try
        {
            var root = JsonNode.Parse(ReadCapped(_path)) as JsonObject
                ?? throw new JsonException("the file does not hold an object");
            var refused = ReadValues(root);
            if (refused is not null)
            {
                // The sound keys stay and are written back; the file as it was is kept for a look.
                IsDirty = true;
                var aside = SetAside(_path);
                WarnOnce($"Settings file '{_path}' holds a key or value longer than a setting takes ('{Log.Quote(refused)}'); "
                    + $"its default is used, the file was moved to '{aside}'.");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            var aside = SetAside(_path);
            WarnOnce($"Settings file '{_path}' could not be read ({e.Message}); it was moved to '{aside}' and defaults are used.");
        }
    }

    /// <summary>Takes in every entry of the file; answers the first key refused for its length, or null.</summary>
    private string? ReadValues(JsonObject root)
    {
        string? refused = null;
        foreach (var (key, node) in root)
        {
            var kind = (string?)node?["type"] ?? throw new JsonException($"'{Log.Quote(key)}' has no type");
            var value = node!["value"] ?? throw new JsonException($"'{Log.Quote(key)}' has no value");
            (string, object) entry = kind switch
            {
                IntKind => (kind, value.GetValue<int>()),
                FloatKind => (kind, value.GetValue<float>()),
                StringKind => (kind, value.GetValue<string>()),
                _ => throw new JsonException($"'{Log.Quote(key)}' has the unknown type '{Log.Quote(kind)}'"),
            };
            if (key.Length > MaxTextLength || entry.Item2 is string { Length: > MaxTextLength })
            {
                refused ??= key;
                continue;
            }

            _values[key] = entry;
        }

        return refused;
    }

    // The size is checked before the text is read: a file of any size costs no more than the cap.
    private static string ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[MaxFileBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
        {
            length += read;
        }

        if (length > MaxFileBytes)
        {
            throw new IOException($"the file is larger than {MaxFileBytes / 1024} KB, far more than settings take");
        }

        return new System.Text.UTF8Encoding(false, true).GetString(buffer, 0, length);
    }

    private static string SetAside(string path)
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
                File.Move(path, aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "(nowhere: it could not be moved)";
            }

            return aside;
        }
    }
}

/// <summary>Static access to the current world's stored settings.</summary>
public static class StoredSettings
{
    private static SettingsStore Store => World.Current.Settings;

    /// <summary>The integer at the key, or the default.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>The float at the key, or the default.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <summary>The string at the key, or the default.</summary>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>Stores an integer.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Stores a float.</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>Stores a string.</summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>True when any value is stored at the key.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Removes the key.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Writes pending changes now.</summary>
    public static void Save() => Store.Save();
}
