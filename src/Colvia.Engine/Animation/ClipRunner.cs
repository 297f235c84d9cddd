/*
 * Holds a world's playing clip players, which join through Track when Play succeeds and leave once
 * their own Step returns false.
 */
namespace Colvia.Engine.Animation;

/// <summary>Steps a world's playing clip players once per frame in the animation phase.</summary>
internal sealed class ClipRunner
{
    private readonly World _world;
    private readonly List<ClipPlayer> _playing = new();

    private ClipRunner(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Animate, Step);
    }

    public static ClipRunner Of(World world) => world.Services.GetOrAdd(() => new ClipRunner(world));

    public void Track(ClipPlayer player)
    {
        // A replay of a tracked player must not step it twice per frame.
        if (!_playing.Contains(player))
        {
            _playing.Add(player);
        }
    }

    private void Step()
    {
        var now = _world.Time.Time;
        if (_playing.Count > 0)
        {
            _world.Changes.Mark();
        }

        // Loops over a copy, since event handlers run by a step can call Play and add players.
        foreach (var p in _playing.ToArray())
        {
            if (!p.Step(now))
            {
                _playing.Remove(p);
            }
        }
    }
}
