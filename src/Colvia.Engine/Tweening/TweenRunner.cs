namespace Colvia.Engine.Tweening;

/// <summary>Steps a world's tweens once per frame in the animation phase.</summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private List<Tween> _running = new();
    private List<Tween> _next = new();

    private TweenRunner(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Animate, Step);
    }

    /// <summary>The ease of every tween that does not choose one.</summary>
    public EaseFunction DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens still running.</summary>
    public int Count => _running.Count(t => t.IsRunning);

    /// <summary>The runner of a world (made and hooked into its frame loop on first use).</summary>
    public static TweenRunner Of(World world) => world.Services.GetOrAdd(() => new TweenRunner(world));

    internal Tween Add(Tween tween)
    {
        tween.Begin(_world.Time.Time);
        _running.Add(tween);
        _world.Changes.Mark();
        return tween;
    }

    private void Step()
    {
        var now = _world.Time.Time;
        _next.Clear();
        if (_running.Count > 0)
        {
            _world.Changes.Mark();
        }

        // Tweens started by a completion action join the list and first step next frame.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            if (_running[i].Step(now, DefaultEase))
            {
                _next.Add(_running[i]);
            }
        }

        for (var i = count; i < _running.Count; i++)
        {
            _next.Add(_running[i]);
        }

        (_running, _next) = (_next, _running);
    }
}
