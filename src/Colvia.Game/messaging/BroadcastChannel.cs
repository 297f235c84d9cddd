using Colvia.Engine;

namespace Velkin.BroadcastingSystem;

/// <summary>What diagnostics can ask of a channel.</summary>
public interface IDebugableBroadcastChannel
{
    string ChannelDebugName { get; set; }

    BroadcastChannelDebugContent? GetBroadcastContent();
}

/// <summary>
/// A shared event channel asset. Enabling it (when it is loaded) replaces its content, dropping every
/// listener; each concrete channel then fixes its payload in its own enabled step.
/// Broadcasts are synchronous: every listener has run when <c>Broadcast</c> returns.
/// </summary>
public abstract class BroadcastChannel : DataAsset, IDebugableBroadcastChannel
{
    public BroadcastContent content = new();

    /// <summary>The configured name shown in error messages; empty when none was configured.</summary>
    public virtual string ChannelDebugName { get; set; } = "";

    public void RegisterListener(Action listener) => content.RegisterListener(listener);

    public void RegisterListener<T1>(Action<T1> listener) => content.RegisterListener(listener);

    public void RegisterListener<T1, T2>(Action<T1, T2> listener) => content.RegisterListener(listener);

    public void RegisterListener<T1, T2, T3>(Action<T1, T2, T3> listener) => content.RegisterListener(listener);

    public void RemoveListener(Action listener) => content.RemoveListener(listener);

    public void RemoveListener<T1>(Action<T1> listener) => content.RemoveListener(listener);

    public void RemoveListener<T1, T2>(Action<T1, T2> listener) => content.RemoveListener(listener);

    public void RemoveListener<T1, T2, T3>(Action<T1, T2, T3> listener) => content.RemoveListener(listener);

    public void Broadcast() => content.Broadcast();

    public void Broadcast<T1>(T1 value1) => content.Broadcast(value1);

    public void Broadcast<T1, T2>(T1 value1, T2 value2) => content.Broadcast(value1, value2);

    public void Broadcast<T1, T2, T3>(T1 value1, T2 value2, T3 value3) => content.Broadcast(value1, value2, value3);

    /// <summary>No channel keeps a diagnostic registry.</summary>
    public virtual BroadcastChannelDebugContent? GetBroadcastContent() => null;

    /// <summary>The base enabled step: a fresh, unconstructed content.</summary>
    protected override void OnEnabled() => content = new BroadcastContent();
}

/// <summary>One record of the diagnostic listener registry.</summary>
public readonly struct BroadcastChannelListener
{
    public BroadcastChannelListener(object? methodTarget, string methodName)
    {
        MethodTarget = methodTarget;
        MethodName = methodName;
    }

    public object? MethodTarget { get; }

    public string MethodName { get; }
}

/// <summary>A diagnostic list of listeners; nothing in the game fills it.</summary>
public sealed class BroadcastChannelDebugContent
{
    public List<BroadcastChannelListener> Content { get; private set; } = new();

    public void Add(BroadcastChannelListener listenerContent) => Content.Add(listenerContent);

    /// <summary>Removes the first record naming this very target and method.</summary>
    public void Remove(object? target, string method)
    {
        var i = Content.FindIndex(r => ReferenceEquals(r.MethodTarget, target) && string.Equals(r.MethodName, method, StringComparison.Ordinal));
        if (i >= 0)
        {
            Content.RemoveAt(i);
        }
    }

    public void Reset() => Content = new List<BroadcastChannelListener>();
}
