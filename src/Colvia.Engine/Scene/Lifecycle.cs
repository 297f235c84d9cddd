namespace Colvia.Engine;

/// <summary>
/// Delivers component hooks. Components added inside a build batch (a scene build or a template
/// instantiation) get their hooks together when the outermost batch ends, in the order they were added,
/// so a builder can set every configured field before anything runs.
/// </summary>
internal sealed class Lifecycle
{
    private readonly List<Component> _pending = new();
    private readonly List<Component> _toStart = new();
    private readonly List<Component> _updatable = new();
    private readonly Dictionary<Type, bool> _overridesUpdate = new();
    private int _batchDepth;

    public bool IsBatching => _batchDepth > 0;

    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0)
        {
            return;
        }

        while (_pending.Count > 0)
        {
            var batch = _pending.ToArray();
            _pending.Clear();
            foreach (var c in batch)
            {
                c.Pending = false;
            }

            foreach (var c in batch)
            {
                if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
                {
                    Activate(c);
                }
            }
        }
    }

    public void ComponentAdded(Component c)
    {
        FrameChanges.MarkCurrent();
        if (IsBatching)
        {
            c.Pending = true;
            _pending.Add(c);
            return;
        }

        if (c.SceneObject.ActiveInHierarchy)
        {
            Activate(c);
        }
    }

    /// <summary>Creates the component if needed and enables it when it should be.</summary>
    public void Activate(Component c)
    {
        if (c.Pending || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (!c.Created)
        {
            c.Created = true;
            Invoke(c, static x => x.OnCreated(), nameof(Component.OnCreated));
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (c.Enabled && !c.EnabledNotified)
        {
            c.EnabledNotified = true;
            if (!c.Started)
            {
                _toStart.Add(c);
            }

            if (OverridesUpdate(c))
            {
                _updatable.Add(c);
            }

            Invoke(c, static x => x.OnEnabled(), nameof(Component.OnEnabled));
        }
    }

    /// <summary>Disables the component if it was enabled and stops its routines when its object went inactive.</summary>
    public void Deactivate(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy || c.IsDestroyed)
        {
            c.World.Routines.StopOwnedBy(c);
        }

        if (!c.EnabledNotified)
        {
            return;
        }

        c.EnabledNotified = false;
        _updatable.Remove(c);
        Invoke(c, static x => x.OnDisabled(), nameof(Component.OnDisabled));
    }

    /// <summary>Runs the first-frame hooks that are due; true when there were any.</summary>
    public bool RunFirstFrames()
    {
        if (_toStart.Count == 0)
        {
            return false;
        }

        var batch = _toStart.ToArray();
        _toStart.Clear();
        foreach (var c in batch)
        {
            if (!c.Started && c.IsActiveAndEnabled)
            {
                c.Started = true;
                Invoke(c, static x => x.OnFirstFrame(), nameof(Component.OnFirstFrame));
            }
        }

        return true;
    }

    /// <summary>Runs every update hook. An update that moves or changes what is drawn marks the frame through the setters it uses.</summary>
    public void RunUpdates()
    {
        if (_updatable.Count == 0)
        {
            return;
        }

        foreach (var c in _updatable.ToArray())
        {
            if (c.Started && c.IsActiveAndEnabled)
            {
                Invoke(c, static x => x.Update(), nameof(Component.Update));
            }
        }
    }

    public void Invoke(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{name} on '{c.SceneObject.Name}' failed: {e}");
        }
    }

    private bool OverridesUpdate(Component c)
    {
        var type = c.GetType();
        if (!_overridesUpdate.TryGetValue(type, out var yes))
        {
            var m = type.GetMethod(
                nameof(Component.Update),
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
                Type.EmptyTypes);
            yes = m is not null && m.DeclaringType != typeof(Component);
            _overridesUpdate[type] = yes;
        }

        return yes;
    }
}
