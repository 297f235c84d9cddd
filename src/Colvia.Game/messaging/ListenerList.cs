namespace Velkin.BroadcastingSystem;

/// <summary>
/// Listeners of one signature in registration order. Registering appends (duplicates allowed); removing
/// takes out every registration with the same target and method. A broadcast walks the listeners that
/// were registered when it began: changes made meanwhile replace the array and count from the next broadcast.
/// </summary>
public sealed class ListenerList<TListener>
    where TListener : Delegate
{
    private TListener[] _listeners = Array.Empty<TListener>();

    /// <summary>Number of registrations.</summary>
    public int Count => _listeners.Length;

    /// <summary>The registrations as of now; a broadcast iterates this snapshot.</summary>
    public TListener[] Snapshot => _listeners;

    public void Add(TListener listener)
    {
        var next = new TListener[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes every registration naming the same target and method.</summary>
    public void Remove(TListener listener)
    {
        if (Array.Exists(_listeners, l => SameListener(l, listener)))
        {
            _listeners = Array.FindAll(_listeners, l => !SameListener(l, listener));
        }
    }

    public void Clear() => _listeners = Array.Empty<TListener>();

    private static bool SameListener(Delegate a, Delegate b) => ReferenceEquals(a.Target, b.Target) && a.Method == b.Method;
}
