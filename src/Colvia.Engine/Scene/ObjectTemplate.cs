namespace Colvia.Engine;

/// <summary>
/// A recipe for an object tree. Each instantiation builds a fresh tree in one build batch, so the recipe
/// can configure every component before any hook runs.
/// </summary>
public sealed class ObjectTemplate : EngineObject
{
    private readonly Action<SceneObject> _build;

    /// <summary>Creates a template whose root object gets the name and is filled by <paramref name="build"/>.</summary>
    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>Builds a fresh tree, under the parent when given (keeping local placement), else at the root of the current scene.</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var world = World.Current;
        world.Lifecycle.BeginBatch();
        try
        {
            var root = new SceneObject(Name, parent);
            _build(root);
            Wire.Check(root);
            return root;
        }
        finally
        {
            world.Lifecycle.EndBatch();
        }
    }

    /// <summary>Builds a fresh tree and returns the component of the type on its root.</summary>
    public T Instantiate<T>(Transform? parent = null)
        where T : class
    {
        var root = Instantiate(parent);
        return root.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");
    }

    /// <inheritdoc />
    protected override void OnDestroyRequested() => MarkDestroyed();
}
