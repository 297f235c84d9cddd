namespace Colvia.Engine;

/// <summary>Per-world single instances: engine systems and the game's managers.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object?> _items = new();

    /// <summary>The instance registered for the type, or null.</summary>
    public T? Get<T>()
        where T : class => _items.TryGetValue(typeof(T), out var v) ? v as T : null;

    /// <summary>Registers (or clears, with null) the instance for the type.</summary>
    public void Set<T>(T? value)
        where T : class => _items[typeof(T)] = value;

    /// <summary>The instance for the type, made by the factory on first use.</summary>
    public T GetOrAdd<T>(Func<T> factory)
        where T : class
    {
        if (Get<T>() is { } existing)
        {
            return existing;
        }

        var made = factory();
        Set(made);
        return made;
    }
}
