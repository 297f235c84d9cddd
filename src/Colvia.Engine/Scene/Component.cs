namespace Colvia.Engine;

/// <summary>
/// Behaviour attached to a scene object. Hook order:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, when the object is first active in the hierarchy (after a build batch ends).</item>
/// <item><see cref="OnEnabled"/>: right after creation and whenever the component becomes active and enabled again.</item>
/// <item><see cref="OnFirstFrame"/>: once, in the first-frame phase of the frame loop, before the component's first <see cref="Update"/>.</item>
/// <item><see cref="Update"/>: every frame while active and enabled.</item>
/// <item><see cref="OnDisabled"/>: when the component stops being active and enabled, including before destruction.</item>
/// <item><see cref="OnDestroyed"/>: once, when the component or its object is destroyed, if it was created.</item>
/// </list>
/// Routines started by a component stop when its object is deactivated or destroyed.
/// </summary>
// The lifecycle looks for the methods a component overrides; kept whole by the trimmer for every component.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The world the component lives in.</summary>
    public World World => SceneObject.World;

    /// <summary>The component's own enabled flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            FrameChanges.MarkCurrent();
            if (SceneObject is null || IsDestroyed)
            {
                return;
            }

            if (value)
            {
                World.Lifecycle.Activate(this);
            }
            else
            {
                World.Lifecycle.Deactivate(this);
            }
        }
    }

    /// <summary>True when the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && SceneObject.ActiveInHierarchy && EnabledNotified;

    internal bool Created { get; set; }

    internal bool EnabledNotified { get; set; }

    internal bool Started { get; set; }

    internal bool Pending { get; set; }

    /// <summary>Starts a routine owned by this component; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine could not be started because '{SceneObject.Name}' is inactive.");
            var stopped = new Routine(routine, this);
            stopped.Stop();
            return stopped;
        }

        return World.Routines.Start(routine, this);
    }

    /// <summary>Stops one routine.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => World.Routines.StopOwnedBy(this);

    /// <summary>Shortcut for the object's <see cref="SceneObject.GetComponent{T}"/>.</summary>
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>Runs once when the component is first active.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Runs whenever the component becomes active and enabled.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Runs once before the first update.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Runs every frame while active and enabled.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Runs whenever the component stops being active and enabled.</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Runs once when destroyed, if the component was created.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    internal void Attach(SceneObject owner)
    {
        if (SceneObject is not null)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }

        SceneObject = owner;
    }

    internal void DestroyFromObject()
    {
        if (IsDestroyed)
        {
            return;
        }

        World.Routines.StopOwnedBy(this);
        if (Created)
        {
            World.Lifecycle.Invoke(this, static c => c.OnDestroyed(), nameof(OnDestroyed));
        }

        MarkDestroyed();
    }

    /// <inheritdoc />
    protected override void OnDestroyRequested()
    {
        World.Lifecycle.Deactivate(this);
        DestroyFromObject();
        SceneObject.RemoveComponent(this);
    }
}
