namespace Colvia.Engine.UI;

/// <summary>
/// An event wired up when a scene is built (the button's click, a slider's change, a highlight): a list of
/// actions run in the order they were added. A failing action is logged and the rest still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _actions = new();

    /// <summary>Number of actions wired.</summary>
    public int Count => _actions.Count;

    /// <summary>Adds an action.</summary>
    public void AddListener(Action action) => _actions.Add(action);

    /// <summary>Removes the first occurrence of an action.</summary>
    public void RemoveListener(Action action) => _actions.Remove(action);

    /// <summary>Removes every action.</summary>
    public void RemoveAllListeners() => _actions.Clear();

    /// <summary>Runs every action.</summary>
    public void Invoke()
    {
        foreach (var action in _actions.ToArray())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error("An interface event action failed: " + e);
            }
        }
    }
}

/// <summary>An event with a value (a slider's new value).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _actions = new();

    /// <summary>Number of actions wired.</summary>
    public int Count => _actions.Count;

    /// <summary>Adds an action.</summary>
    public void AddListener(Action<T> action) => _actions.Add(action);

    /// <summary>Removes the first occurrence of an action.</summary>
    public void RemoveListener(Action<T> action) => _actions.Remove(action);

    /// <summary>Removes every action.</summary>
    public void RemoveAllListeners() => _actions.Clear();

    /// <summary>Runs every action with the value.</summary>
    public void Invoke(T value)
    {
        foreach (var action in _actions.ToArray())
        {
            try
            {
                action(value);
            }
            catch (Exception e)
            {
                Log.Error("An interface event action failed: " + e);
            }
        }
    }
}
