namespace Colvia.Engine;

/// <summary>The enabled components of one kind in a world, in the order they were enabled.</summary>
internal sealed class ComponentRegistry<T>
    where T : Component
{
    private readonly List<T> _items = new();

    public static ComponentRegistry<T> Of(World world) => world.Services.GetOrAdd(() => new ComponentRegistry<T>());

    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    public void Remove(T item) => _items.Remove(item);
}
