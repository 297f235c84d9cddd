namespace Colvia.Engine.Graphics;

/// <summary>Something a camera draws: a material, a sorting order and world bounds.</summary>
public abstract class Renderer : Component
{
    private Material? _instance;

    /// <summary>Draw order: higher orders are drawn later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The shared material (a new empty one unless set).</summary>
    public Material SharedMaterial { get; set; } = new();

    /// <summary>This renderer's own copy of the shared material, made on first read; setting it replaces the copy.</summary>
    public Material Material
    {
        get => _instance ??= new Material(SharedMaterial);
        set => _instance = value;
    }

    /// <summary>The box around what is drawn, in world space.</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorld);

    /// <summary>The box around what is drawn, in local space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The material drawn: the own copy once made, else the shared one.</summary>
    internal Material DrawnMaterial => _instance ?? SharedMaterial;

    /// <summary>Adds the renderer's triangles to a frame being drawn.</summary>
    public abstract void Emit(ITriangleSink renderer);

    /// <inheritdoc />
    protected internal override void OnEnabled() => ComponentRegistry<Renderer>.Of(World).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisabled() => ComponentRegistry<Renderer>.Of(World).Remove(this);
}
