namespace Colvia.Engine;

/// <summary>
/// Base of everything that can be destroyed: scene objects, components, data assets, textures.
/// A destroyed object compares equal to null, so <c>Instance == null</c> and <c>if (target != null)</c>
/// treat it as absent (use <c>is null</c> for a plain reference test).
/// </summary>
public abstract class EngineObject
{
    /// <summary>A name for logs and look-ups.</summary>
    public string Name { get; set; } = "";

    /// <summary>True once the object was destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True when the reference is set and the object not destroyed.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Destroys a scene object (with its children), a component or an asset; null and destroyed objects are ignored.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (IsAlive(o))
        {
            FrameChanges.MarkCurrent();
            o!.DestroyNow();
        }
    }

    /// <summary>Runs the object's own destruction; called once.</summary>
    protected abstract void OnDestroyRequested();

    /// <summary>Marks the object destroyed without further work (for subclasses that tear down themselves).</summary>
    protected void MarkDestroyed() => IsDestroyed = true;

    private void DestroyNow() => OnDestroyRequested();

    /// <summary>Compares two objects, taking destroyed ones as null.</summary>
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aAlive = IsAlive(a);
        var bAlive = IsAlive(b);
        if (!aAlive || !bAlive)
        {
            return aAlive == bAlive;
        }

        return ReferenceEquals(a, b);
    }

    /// <summary>The negation of <c>==</c>.</summary>
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <inheritdoc />
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <inheritdoc />
    public override int GetHashCode() => base.GetHashCode();

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} '{Name}'";
}
