namespace Colvia.Engine;

/// <summary>Keeps the world's running routines and steps them in their frame phases.</summary>
internal sealed class RoutineRunner
{
    private readonly World _world;
    private readonly FrameChanges _changes;
    private List<Routine> _running = new();
    private List<Routine> _spare = new();

    public RoutineRunner(World world, FrameChanges changes)
    {
        _world = world;
        _changes = changes;
    }

    public int Count => _running.Count;

    public Routine Start(IEnumerator<Wait> body, Component? owner)
    {
        var routine = new Routine(body, owner);
        _running.Add(routine);
        _changes.Mark();
        routine.Step(_world);
        return routine;
    }

    /// <summary>Steps every routine whose wait (other than end of frame) is over.</summary>
    public void StepDue() => StepWhere(endOfFrame: false);

    /// <summary>Steps every routine that waits for the end of the frame.</summary>
    public void StepEndOfFrame() => StepWhere(endOfFrame: true);

    public void StopOwnedBy(Component owner)
    {
        foreach (var r in _running)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    public void StopAll()
    {
        foreach (var r in _running)
        {
            r.Stop();
        }

        _running.Clear();
    }

    private void StepWhere(bool endOfFrame)
    {
        // Routines started by a step join the list and wait for a later phase.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.WaitsForEndOfFrame != endOfFrame)
            {
                continue;
            }

            if (endOfFrame ? r.IsRunning : r.IsDue(_world))
            {
                // A routine that only waits changes nothing; one that resumes may change anything.
                _changes.Mark();
                r.Step(_world);
            }
        }

        _spare.Clear();
        foreach (var r in _running)
        {
            if (r.IsRunning)
            {
                _spare.Add(r);
            }
        }

        (_running, _spare) = (_spare, _running);
    }
}
