namespace Colvia.Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a transform with children, and components.
/// It belongs to the scene of its root; new root objects go to the scene being built, else the active scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates an active object with a plain transform in the current world.</summary>
    public SceneObject(string name = "", Transform? parent = null)
        : this(name, parent, new Transform())
    {
    }

    /// <summary>Creates an active object with the given (fresh) transform, e.g. a rect transform for interface elements.</summary>
    public SceneObject(string name, Transform? parent, Transform transform)
    {
        Name = name;
        World = World.Current;
        Transform = transform;
        transform.SceneObject = this;
        if (parent is null)
        {
            Scene = World.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
        }
        else
        {
            Scene = parent.SceneObject.Scene;
            transform.SetParent(parent, keepWorldPlacement: false);
        }
    }

    /// <summary>The world the object lives in.</summary>
    public World World { get; }

    /// <summary>The object's placement and children.</summary>
    public Transform Transform { get; }

    /// <summary>The scene the object belongs to.</summary>
    public Scene Scene { get; private set; }

    /// <summary>The physics and rendering layer (0 to 31), matched against layer masks.</summary>
    public int Layer { get; set; }

    /// <summary>A free label for look-ups by tag.</summary>
    public string Tag { get; set; } = "";

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every parent are active (and it was not destroyed).</summary>
    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Activates or deactivates the object; components below follow with their enabled and disabled hooks.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        var was = ActiveInHierarchy;
        _activeSelf = active;
        FrameChanges.MarkCurrent();
        OnHierarchyActiveMayHaveChanged(was);
    }

    /// <summary>Adds a component; its hooks run now (or when the current build batch ends, or when the object first becomes active).</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component configured before any of its hooks run.</summary>
    public T AddComponent<T>(Action<T> configure)
        where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        configure(c);
        World.Lifecycle.ComponentAdded(c);
        return c;
    }

    /// <summary>Adds an already constructed component.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        World.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>The first live component of the type on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>True when the object has a live component of the type.</summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every live component of the type on this object.</summary>
    public IEnumerable<T> GetComponents<T>()
        where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>The first component of the type on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    /// <summary>Every component of the type on this object and below it, depth first.</summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in o.GetComponents<T>())
            {
                yield return c;
            }
        }
    }

    /// <summary>The first component of the type on this object or its parents.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>This object and everything below it, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var stack = new Stack<Transform>();
        stack.Push(Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(t.GetChild(i));
            }
        }
    }

    /// <summary>Keeps the object when scenes are unloaded by moving it to the persistent scene.</summary>
    public void KeepAcrossScenes() => World.Scenes.MoveToScene(this, World.Scenes.PersistentScene);

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void DetachFromSceneRoots() => Scene.RemoveRoot(this);

    internal void AttachToSceneRoots(Scene scene)
    {
        MoveToSceneRecursive(scene);
        scene.AddRoot(this);
    }

    internal void MoveToSceneRecursive(Scene scene)
    {
        foreach (var o in SelfAndDescendants())
        {
            o.Scene = scene;
        }
    }

    internal void OnHierarchyActiveMayHaveChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }

        if (now)
        {
            foreach (var o in SelfAndDescendants())
            {
                if (!o.ActiveInHierarchy)
                {
                    continue;
                }

                foreach (var c in o._components.ToArray())
                {
                    World.Lifecycle.Activate(c);
                }
            }
        }
        else
        {
            foreach (var o in SelfAndDescendants())
            {
                foreach (var c in o._components.ToArray())
                {
                    World.Lifecycle.Deactivate(c);
                }
            }
        }
    }

    /// <inheritdoc />
    protected override void OnDestroyRequested()
    {
        var all = SelfAndDescendants().ToArray();
        foreach (var o in all)
        {
            foreach (var c in o._components.ToArray())
            {
                World.Lifecycle.Deactivate(c);
            }
        }

        foreach (var o in all)
        {
            foreach (var c in o._components.ToArray())
            {
                c.DestroyFromObject();
            }
        }

        foreach (var o in all)
        {
            o.MarkDestroyed();
        }

        if (Transform.Parent is { } parent)
        {
            parent.RemoveChildForDestroy(Transform);
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }
}
