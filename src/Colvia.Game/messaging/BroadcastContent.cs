/*
 * Connects broadcasts of zero to three values with the delegates registered for them. Construct
 * has to run first: it picks the typed holder, creates the zero-value list and records the value
 * count that later calls are checked against. Typed registering and removing pass Mismatch, which
 * compares counts, then Cast, which compares value types, and only then reach a ListenerList. A
 * broadcast walks a snapshot of the typed list and ends in RunDefaultListeners. ResetContent
 * empties both lists but keeps the shape, so listeners can register again without another
 * Construct.
 */
namespace Velkin.BroadcastingSystem;

/// <summary>
/// The listener lists of one enabled channel: the list for the channel's payload and the zero-value list,
/// whose listeners run after the typed ones on every broadcast. A wrong number of values is logged and
/// ignored; right number but wrong value types is a programming error and throws before any list is touched.
/// </summary>
public sealed class BroadcastContent
{
    private const string Prefix = "<color=red> BroadcastSystem: </color> ";
    private const string BroadcastingMessage = Prefix + "Broadcasting content with different type is not supported | ChannelName => ";
    private const string RegisteringMessage = Prefix + "Registering listener with different type is not supported | ChannelName => ";
    private const string RemovingMessage = Prefix + "Removing listener with different type is not supported | ChannelName => ";

    /// <summary>
    /// Null until Construct, then one of the Typed holders below; _contentType tells which arity it
    /// has.
    /// </summary>
    private object? _content;
    private ListenerList<Action>? _defaultContent;
    /// <summary>
    /// Before Construct this default lets a zero-value Broadcast pass the count check and end
    /// quietly at the null list, while typed calls are logged and dropped.
    /// </summary>
    private BroadcastContentType _contentType = BroadcastContentType.ZeroParameter;
    private IDebugableBroadcastChannel? _channelDebugInfo;

    /// <summary>The number of values the content was constructed for.</summary>
    public BroadcastContentType ContentType => _contentType;

    /// <summary>Registrations on the payload list (0 before construction).</summary>
    public int TypedListenerCount => (_content as IListenerCount)?.Count ?? 0;

    /// <summary>Registrations on the zero-value list.</summary>
    public int DefaultListenerCount => _defaultContent?.Count ?? 0;

    /// <summary>
    /// Zero-value listeners register in _defaultContent and not in the Typed0 holder, so
    /// TypedListenerCount stays 0 on such a channel.
    /// </summary>
    public void Construct(IDebugableBroadcastChannel channelInfo) =>
        Construct(new Typed0(), BroadcastContentType.ZeroParameter, channelInfo);

    public void Construct<T1>(IDebugableBroadcastChannel channelInfo) =>
        Construct(new Typed1<T1>(), BroadcastContentType.OneParameter, channelInfo);

    public void Construct<T1, T2>(IDebugableBroadcastChannel channelInfo) =>
        Construct(new Typed2<T1, T2>(), BroadcastContentType.TwoParameter, channelInfo);

    public void Construct<T1, T2, T3>(IDebugableBroadcastChannel channelInfo) =>
        Construct(new Typed3<T1, T2, T3>(), BroadcastContentType.ThreeParameter, channelInfo);

    /// <summary>
    /// No count check here: a listener without parameters fits a channel of any payload. Before
    /// Construct the list is null and the call does nothing.
    /// </summary>
    public void RegisterListener(Action listener) => _defaultContent?.Add(listener);

    public void RegisterListener<T1>(Action<T1> listener)
    {
        if (Mismatch(BroadcastContentType.OneParameter, RegisteringMessage))
        {
            return;
        }

        // The type must match exactly, since Typed1 of one type never casts to Typed1 of another.
        // On a channel constructed for float, an Action of float is added, an Action of double
        // throws, and an Action of two floats was already logged and dropped by the count check.
        Cast<Typed1<T1>>().List.Add(listener);
    }

    public void RegisterListener<T1, T2>(Action<T1, T2> listener)
    {
        if (Mismatch(BroadcastContentType.TwoParameter, RegisteringMessage))
        {
            return;
        }

        Cast<Typed2<T1, T2>>().List.Add(listener);
    }

    public void RegisterListener<T1, T2, T3>(Action<T1, T2, T3> listener)
    {
        if (Mismatch(BroadcastContentType.ThreeParameter, RegisteringMessage))
        {
            return;
        }

        Cast<Typed3<T1, T2, T3>>().List.Add(listener);
    }

    public void RemoveListener(Action listener) => _defaultContent?.Remove(listener);

    public void RemoveListener<T1>(Action<T1> listener)
    {
        if (Mismatch(BroadcastContentType.OneParameter, RemovingMessage))
        {
            return;
        }

        // Removing a listener that was not registered changes nothing, but a wrong value type
        // throws here just as it does when registering.
        Cast<Typed1<T1>>().List.Remove(listener);
    }

    public void RemoveListener<T1, T2>(Action<T1, T2> listener)
    {
        if (Mismatch(BroadcastContentType.TwoParameter, RemovingMessage))
        {
            return;
        }

        Cast<Typed2<T1, T2>>().List.Remove(listener);
    }

    public void RemoveListener<T1, T2, T3>(Action<T1, T2, T3> listener)
    {
        if (Mismatch(BroadcastContentType.ThreeParameter, RemovingMessage))
        {
            return;
        }

        Cast<Typed3<T1, T2, T3>>().List.Remove(listener);
    }

    public void Broadcast()
    {
        if (Mismatch(BroadcastContentType.ZeroParameter, BroadcastingMessage))
        {
            return;
        }

        RunDefaultListeners();
    }

    /// <summary>
    /// Delivers one value. A value whose static type is a subclass of the channel's type (a
    /// <c>CustomPaintableObject</c> on a channel of <c>PaintableObject</c>) is delivered like the base type.
    /// </summary>
    public void Broadcast<T1>(T1 value1)
    {
        if (Mismatch(BroadcastContentType.OneParameter, BroadcastingMessage))
        {
            return;
        }

        // The exact type is tried first because it calls the delegates directly, without boxing a
        // value type.
        if (_content is Typed1<T1> exact)
        {
            foreach (var l in exact.List.Snapshot)
            {
                l(value1);
            }
        }
        else if (_content is IBoxedInvoke1 boxed && boxed.Accepts(typeof(T1)))
        {
            // The channel's own type argument is unknown here, so the value travels as object and
            // the holder casts it back. Accepts sees the static type: a value declared as the base
            // type is refused on a channel of the subclass, even if the instance is of that
            // subclass.
            boxed.Invoke(value1);
        }
        else
        {
            throw WrongTypes(typeof(T1));
        }

        RunDefaultListeners();
    }

    public void Broadcast<T1, T2>(T1 value1, T2 value2)
    {
        if (Mismatch(BroadcastContentType.TwoParameter, BroadcastingMessage))
        {
            return;
        }

        // Cast runs once, before the first listener. Unlike the one-value broadcast there is no
        // fallback for subclasses, so both static types must equal the channel's.
        foreach (var l in Cast<Typed2<T1, T2>>().List.Snapshot)
        {
            l(value1, value2);
        }

        RunDefaultListeners();
    }

    public void Broadcast<T1, T2, T3>(T1 value1, T2 value2, T3 value3)
    {
        if (Mismatch(BroadcastContentType.ThreeParameter, BroadcastingMessage))
        {
            return;
        }

        foreach (var l in Cast<Typed3<T1, T2, T3>>().List.Snapshot)
        {
            l(value1, value2, value3);
        }

        RunDefaultListeners();
    }

    /// <summary>Removes every listener, typed and zero-value, when the content was constructed.</summary>
    public void ResetContent()
    {
        // Both lists are created together in Construct, so a null here means there is nothing to
        // clear.
        if (_content is null)
        {
            return;
        }

        ((IListenerCount)_content).Clear();
        _defaultContent?.Clear();
    }

    /// <summary>
    /// Installs new, empty lists, so constructing again drops the earlier registrations.
    /// </summary>
    private void Construct(object content, BroadcastContentType type, IDebugableBroadcastChannel channelInfo)
    {
        _content = content;
        _defaultContent = new ListenerList<Action>();
        _channelDebugInfo = channelInfo;
        _contentType = type;
    }

    /// <summary>
    /// The snapshot is taken only now, after the typed listeners ran, so a zero-value listener that
    /// one of them just added or removed already counts in this broadcast. An exception from a
    /// typed listener skips this step.
    /// </summary>
    private void RunDefaultListeners()
    {
        if (_defaultContent is null)
        {
            return;
        }

        foreach (var l in _defaultContent.Snapshot)
        {
            l();
        }
    }

    /// <summary>
    /// Compares only the number of values; true means the error is logged and the caller must
    /// return without touching a list.
    /// </summary>
    private bool Mismatch(BroadcastContentType required, string message)
    {
        if (_contentType == required)
        {
            return false;
        }

        Colvia.Engine.Log.Error(message + (_channelDebugInfo?.ChannelDebugName ?? ""));
        return true;
    }

    private T Cast<T>()
        where T : class => _content as T ?? throw WrongTypes(typeof(T).GetGenericArguments());

    /// <summary>
    /// The type names come from the holder's generic arguments: a float channel given a double
    /// reports "carries Single, not Double". Typed0 has no arguments, and DefaultIfEmpty keeps
    /// Aggregate from throwing on that empty sequence.
    /// </summary>
    private InvalidCastException WrongTypes(params Type[] given) =>
        new($"Channel '{_channelDebugInfo?.ChannelDebugName}' carries {_content?.GetType().GetGenericArguments().Select(t => t.Name).DefaultIfEmpty("nothing").Aggregate((a, b) => a + ", " + b)}, not {string.Join(", ", given.Select(t => t.Name))}.");

    /// <summary>
    /// Lets the counts and ResetContent reach the holder without knowing its type arguments.
    /// </summary>
    private interface IListenerCount
    {
        int Count { get; }

        void Clear();
    }

    private interface IBoxedInvoke1
    {
        bool Accepts(Type valueType);

        void Invoke(object? value);
    }

    private sealed class Typed0 : IListenerCount
    {
        public ListenerList<Action> List { get; } = new();

        public int Count => List.Count;

        public void Clear() => List.Clear();
    }

    private sealed class Typed1<T1> : IListenerCount, IBoxedInvoke1
    {
        public ListenerList<Action<T1>> List { get; } = new();

        public int Count => List.Count;

        public void Clear() => List.Clear();

        public bool Accepts(Type valueType) => typeof(T1).IsAssignableFrom(valueType);

        public void Invoke(object? value)
        {
            foreach (var l in List.Snapshot)
            {
                // Relies on the caller having checked Accepts; a null reference passes through the
                // cast unchanged.
                l((T1)value!);
            }
        }
    }

    private sealed class Typed2<T1, T2> : IListenerCount
    {
        public ListenerList<Action<T1, T2>> List { get; } = new();

        public int Count => List.Count;

        public void Clear() => List.Clear();
    }

    private sealed class Typed3<T1, T2, T3> : IListenerCount
    {
        public ListenerList<Action<T1, T2, T3>> List { get; } = new();

        public int Count => List.Count;

        public void Clear() => List.Clear();
    }
}
