namespace Colvia.Engine.Particles;

/// <summary>Steps a world's busy emitters once per frame in the animation phase, and lists them for drawing.</summary>
public sealed class ParticleRunner
{
    private readonly World _world;
    private readonly List<ParticleEmitter> _busy = new();

    private ParticleRunner(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Animate, Step);
    }

    /// <summary>Emitters that have pieces or still emit.</summary>
    public IReadOnlyList<ParticleEmitter> Busy => _busy;

    /// <summary>The runner of a world (made and hooked into its frame loop on first use).</summary>
    public static ParticleRunner Of(World world) => world.Services.GetOrAdd(() => new ParticleRunner(world));

    internal void Track(ParticleEmitter emitter)
    {
        if (!_busy.Contains(emitter))
        {
            _busy.Add(emitter);
        }
    }

    private void Step()
    {
        var dt = _world.Time.DeltaTime;
        if (_busy.Count > 0)
        {
            _world.Changes.Mark();
        }

        for (var i = _busy.Count - 1; i >= 0; i--)
        {
            if (!_busy[i].Step(dt))
            {
                _busy.RemoveAt(i);
            }
        }
    }
}
