namespace Colvia.Engine;

/// <summary>Built-in content by path: loaders are registered, and the first load of a path is kept and shared.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object?>> _loaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    /// <summary>Registers how to load a path (replacing an earlier registration).</summary>
    public void Register(string path, Func<object?> loader)
    {
        _loaders[path] = loader;
        _loaded.Remove(path);
    }

    /// <summary>Registers an already made object under a path.</summary>
    public void Register(string path, object value) => Register(path, () => value);

    /// <summary>True when something is registered under the path.</summary>
    public bool Contains(string path) => _loaders.ContainsKey(path);

    /// <summary>The object at the path as a <typeparamref name="T"/>, or null when there is none or it has another type.</summary>
    public T? Load<T>(string path)
        where T : class
    {
        if (_loaded.TryGetValue(path, out var cached))
        {
            return cached as T;
        }

        if (!_loaders.TryGetValue(path, out var loader))
        {
            return null;
        }

        object? value;
        try
        {
            value = loader();
        }
        catch (Exception e)
        {
            Log.Error($"Loading resource '{path}' failed: {e.Message}");
            return null;
        }

        if (value is null)
        {
            return null;
        }

        _loaded[path] = value;
        return value as T;
    }

    /// <summary>Forgets a loaded object so that the next load of its path loads it anew.</summary>
    public void Unload(object value)
    {
        foreach (var key in _loaded.Where(kv => ReferenceEquals(kv.Value, value)).Select(kv => kv.Key).ToArray())
        {
            _loaded.Remove(key);
        }
    }
}

/// <summary>Static access to the current world's built-in content.</summary>
public static class Resources
{
    /// <summary>Loads the object at a path, or null.</summary>
    public static T? Load<T>(string path)
        where T : class => World.Current.Resources.Load<T>(path);

    /// <summary>Releases a loaded object.</summary>
    public static void Unload(object value) => World.Current.Resources.Unload(value);
}
