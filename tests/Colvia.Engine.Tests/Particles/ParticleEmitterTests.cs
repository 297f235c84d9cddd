/*
 * Runs a seeded emitter in a ticking world and checks its burst, its stream, the motion and ageing
 * of its pieces, and its restart. Adding the component already enables it, so the burst is there
 * before the first tick; TickSeconds then advances the simulation.
 */
using System.Numerics;
using Colvia.Engine.Particles;
using Colvia.Testing;

namespace Colvia.Engine.Tests.Particles;

public sealed class ParticleEmitterTests : WorldTest
{
    private ParticleEmitter Emitter(int seed = 1)
    {
        var o = Make("confetti");
        o.Transform.Position = new Vector3(2, -4, 0);
        return o.AddComponent<ParticleEmitter>(e =>
        {
            e.Seed = seed;
            e.BurstCount = 50;
            e.Rate = 20;
            e.EmitDuration = 1;
            e.LifeTime = new Vector2(2, 3);
        });
    }

    [Fact]
    public void Enabling_bursts_from_the_objects_position_then_streams_while_emitting()
    {
        var e = Emitter();
        Assert.Equal(50, e.Particles.Count);
        Assert.All(e.Particles, p => Assert.Equal(new Vector2(2, -4), p.Position));

        TickSeconds(1);

        // 50 from the burst plus 20 per second for 1 second makes about 70. The range allows for
        // frame rounding, and no piece has died yet because the shortest life is 2 seconds.
        Assert.InRange(e.Particles.Count, 68, 71);
        Assert.False(e.IsEmitting);
    }

    [Fact]
    public void Pieces_rise_then_fall_spin_fade_and_are_gone_after_their_life()
    {
        var e = Emitter();
        TickSeconds(0.3);
        Assert.All(e.Particles.Take(50), p => Assert.True(p.Position.Y > -4 && p.Velocity.Y > -20));
        TickSeconds(1.5);
        Assert.Contains(e.Particles, p => p.Velocity.Y < 0);
        Assert.Contains(e.Particles, p => p.Rotation != 0);

        // Ages a copy and leaves the live piece alone. At 85% of its life it must be half faded.
        var aging = e.Particles[0] with { Age = e.Particles[0].LifeTime * 0.85f };
        Assert.Equal(0.5f, aging.Alpha(e.FadeFraction), 3);

        // By now 4.8 seconds have passed. The last piece appears at about 1 second and lives at
        // most 3, so all are gone.
        TickSeconds(3);
        Assert.Empty(e.Particles);
        Assert.Empty(ParticleRunner.Of(World).Busy);
    }

    [Fact]
    public void Deactivating_clears_the_pieces_and_reactivating_bursts_again_the_same_way()
    {
        var e = Emitter(seed: 7);
        TickSeconds(0.5);
        var before = e.Particles.Take(5).Select(p => p.Velocity).ToArray();
        e.SceneObject.SetActive(false);
        Assert.Empty(e.Particles);

        e.SceneObject.SetActive(true);
        TickSeconds(0.5);

        // Exact equality holds only if reactivating restarts the random sequence from the seed.
        Assert.Equal(before, e.Particles.Take(5).Select(p => p.Velocity).ToArray());
    }
}
