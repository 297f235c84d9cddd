namespace Colvia.Engine.Graphics;

/// <summary>
/// The world's pool of temporary render targets: <see cref="Acquire"/> hands out a free target of exactly the
/// description or makes one; <see cref="Release"/> gives it back. What a given-back target held is not promised to
/// its next user: it lets go of its pixels and reads transparent black. The pool keeps only the few most
/// recently given back, and <see cref="DestroyFree"/> lets go of them all when a picture closes (their tiles
/// may be shared with it).
/// </summary>
public sealed class RenderTargetPool
{
    /// <summary>Free targets kept for reuse; older ones are destroyed.</summary>
    public const int MaxFree = 8;

    private readonly List<RenderTarget> _free = new();
    private readonly HashSet<RenderTarget> _inUse = new(ReferenceEqualityComparer.Instance);

    /// <summary>The current world's pool.</summary>
    public static RenderTargetPool Current => World.Current.Services.GetOrAdd(() => new RenderTargetPool());

    /// <summary>Number of acquisitions so far.</summary>
    public int AcquireCount { get; private set; }

    /// <summary>Number of releases so far.</summary>
    public int ReleaseCount { get; private set; }

    /// <summary>Number of targets the pool had to make.</summary>
    public int AllocationCount { get; private set; }

    /// <summary>Targets handed out and not yet given back.</summary>
    public int InUse => _inUse.Count;

    /// <summary>Free targets waiting for reuse.</summary>
    public int FreeCount => _free.Count;

    /// <summary>A free target of this description, or a new one; created and ready to write.</summary>
    public RenderTarget Acquire(RenderTargetDescriptor descriptor)
    {
        AcquireCount++;
        var index = _free.FindIndex(t => t.Descriptor == descriptor && !t.IsDestroyed);
        RenderTarget target;
        if (index >= 0)
        {
            target = _free[index];
            _free.RemoveAt(index);
        }
        else
        {
            target = new RenderTarget(descriptor) { Name = "temporary", IsTemporary = true };
            AllocationCount++;
        }

        target.Create();
        _inUse.Add(target);
        return target;
    }

    /// <summary>Gives a target back; a target the pool did not hand out is logged and left alone.</summary>
    public void Release(RenderTarget? target)
    {
        if (target is null)
        {
            return;
        }

        if (!_inUse.Remove(target))
        {
            Log.Warning($"Render target '{target.Name}' was released to the pool but did not come from it.");
            return;
        }

        ReleaseCount++;
        if (target.IsDestroyed)
        {
            return;
        }

        target.Forget();
        _free.Add(target);
        if (_free.Count > MaxFree)
        {
            EngineObject.Destroy(_free[0]);
            _free.RemoveAt(0);
        }
    }

    /// <summary>Destroys every free target (nothing of a closed picture should stay behind).</summary>
    public void DestroyFree()
    {
        foreach (var target in _free)
        {
            EngineObject.Destroy(target);
        }

        _free.Clear();
    }
}
