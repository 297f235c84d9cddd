using Colvia.Engine;

namespace Velkin.ObjectPooling;

/// <summary>
/// A first-in, first-out pool of objects made from one template; waiting items are inactive under the holder.
/// The pool grows by one when pulled while empty and never shrinks. Pulled items are still inactive.
/// </summary>
public sealed class ObjectPool<T>
    where T : Component
{
    private readonly ObjectTemplate _poolItemPref;
    private readonly Transform _poolHolder;
    private readonly int _poolStartSize;
    private readonly List<T> _pool = new();
    private int _poolSize;

    public ObjectPool(ObjectTemplate itemPref, Transform poolHolder, int startSize)
    {
        _poolItemPref = itemPref;
        _poolHolder = poolHolder;
        _poolStartSize = startSize;
        PushCachedItems();
        FillRemainingItems();
    }

    /// <summary>Items waiting to be handed out.</summary>
    public int PoolSize => _poolSize;

    /// <summary>Takes in every object already placed under the holder, in their order.</summary>
    public void PushCachedItems()
    {
        var children = Enumerable.Range(0, _poolHolder.ChildCount).Select(i => _poolHolder.GetChild(i).SceneObject).ToArray();
        foreach (var child in children)
        {
            PushItem(child, setParent: true);
        }
    }

    public void FillRemainingItems()
    {
        for (var i = _poolSize; i < _poolStartSize; i++)
        {
            SpawnNewItem();
        }
    }

    public void SpawnNewItem() => PushItem(_poolItemPref.Instantiate(_poolHolder), setParent: false);

    /// <summary>Puts an item (back) at the end of the queue, deactivated; with <paramref name="setParent"/> under the holder, keeping its local placement.</summary>
    public void PushItem(SceneObject item, bool setParent = true)
    {
        if (item.GetComponent<T>() is not { } component)
        {
            Log.Error($"Object pool of {typeof(T).Name}: '{item.Name}' has no {typeof(T).Name}; it is not pooled.");
            return;
        }

        _poolSize++;
        _pool.Add(component);
        item.SetActive(false);
        if (setParent)
        {
            item.Transform.SetParent(_poolHolder, keepWorldPlacement: false);
        }
    }

    /// <summary>Puts an item's object back.</summary>
    public void PushItem(T item, bool setParent = true) => PushItem(item.SceneObject, setParent);

    /// <summary>The oldest waiting item (spawning one first when none waits); the caller activates it.</summary>
    public T Pull()
    {
        if (_poolSize <= 0)
        {
            SpawnNewItem();
        }

        var item = _pool[0];
        _pool.RemoveAt(0);
        _poolSize--;
        return item;
    }
}
