/*
 * Tests the confetti at the end of a level: where its emitters are placed, when its event fires
 * and when it is switched off. Rig builds a camera of known size, a holder with two emitters and
 * the spawner; the tests then advance world time and watch whether the holder is active. Times
 * follow from the particle's life time, and the event's time is a fraction of it.
 */
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.SceneManagement;
using Colvia.Testing;

namespace Colvia.Game.Tests.Flow;

public sealed class ParticleSpawnerTests : WorldTest
{
    private (ParticleSpawner Spawner, SceneObject Holder) Rig(float lifeTime = 5)
    {
        // A 16:9 screen with an orthographic size of 4.5 shows a world 9 high and 16 wide, from -8
        // to 8 across and -4.5 to 4.5 up.
        World.Screen.Resize(1600, 900);
        var camObject = Make("camera");
        camObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = camObject.AddComponent<Camera>(c => c.OrthographicSize = 4.5f);
        camObject.AddComponent<CameraController>(c => c.MainCam = camera);

        var holder = Make("confetti");
        // The order matters: child 0 is placed on the right and child 1 on the left.
        Make("right", holder.Transform);
        Make("left", holder.Transform);
        var spawner = Make("spawner").AddComponent<ParticleSpawner>(s =>
            s.levelEndParticleData = new ParticleData { ParticleHolder = holder, ParticleTotalLifeTime = lifeTime });
        return (spawner, holder);
    }

    [Fact]
    public void The_emitters_go_on_the_bottom_edge_at_three_quarters_and_one_quarter_across()
    {
        var (spawner, holder) = Rig();
        // Creating the spawner switches the holder off, so nothing plays before it is asked for.
        Assert.False(holder.ActiveSelf);

        spawner.SpawnLevelEndParticle(new ParticleEvent(0.8f, () => { }));

        Assert.True(holder.ActiveSelf);
        // Three quarters across is -8 + 0.75 * 16 = 4 and one quarter is -4. The depth is 0, not
        // the camera's -10.
        Assert.Equal(new Vector3(4, -4.5f, 0), holder.Transform.GetChild(0).Position);
        Assert.Equal(new Vector3(-4, -4.5f, 0), holder.Transform.GetChild(1).Position);
    }

    [Fact]
    public void The_event_fires_at_its_fraction_of_the_life_time_and_the_effect_stops_at_the_end()
    {
        var (spawner, holder) = Rig();
        double called = -1;
        spawner.SpawnLevelEndParticle(new ParticleEvent(0.8f, () => called = World.Time.Time));

        // The event is due at 0.8 * 5 = 4 s and the end at 5 s; the checks fall at 3.9, 4.1 and
        // 5.1 s.
        TickSeconds(3.9);
        Assert.Equal(-1, called);
        TickSeconds(0.2);
        Assert.Equal(4, called, 1);
        Assert.True(holder.ActiveSelf);
        TickSeconds(1);
        Assert.False(holder.ActiveSelf);
    }

    [Fact]
    public void Kept_going_the_effect_outlives_its_first_switch_off_and_ends_a_life_time_after_it_is_let_go()
    {
        var (spawner, holder) = Rig();
        var over = false;
        // The hold is placed from inside the event, at 4 s, before the normal switch-off at 5 s.
        spawner.SpawnLevelEndParticle(new ParticleEvent(0.8f, () => spawner.KeepLevelEndParticleUntil(() => over)));

        TickSeconds(7);
        Assert.True(holder.ActiveSelf);
        over = true;
        // Once let go, the effect runs one more full life time of 5 s: still active after 4.9 s
        // and off after 5.1 s.
        TickSeconds(4.9);
        Assert.True(holder.ActiveSelf);
        TickSeconds(0.2);
        Assert.False(holder.ActiveSelf);
    }

    [Fact]
    public void Without_an_event_it_only_switches_the_effect_on_for_its_life_time_and_a_newer_spawner_replaces_it()
    {
        var (spawner, holder) = Rig(lifeTime: 1);
        spawner.SpawnLevelEndParticle();
        Assert.True(holder.ActiveSelf);
        TickSeconds(1.05);
        Assert.False(holder.ActiveSelf);

        var newer = Make("newer").AddComponent<ParticleSpawner>(s => s.levelEndParticleData = new ParticleData { ParticleHolder = Make("other") });
        // Only one spawner may live at a time; the newer one destroys the older one's whole
        // object, not just the component.
        Assert.True(spawner.SceneObject.IsDestroyed);
        Assert.Same(newer, ParticleSpawner.Instance);
    }

    [Fact]
    public void The_animation_event_relay_runs_its_callback_once()
    {
        var relay = Make().AddComponent<AnimationEventHandler>();
        var calls = 0;
        // With no callback set the call does nothing. The relay clears its callback when it runs,
        // so the last call below finds none.
        relay.InvokeAnimEvent();
        relay.AnimEvent = () => calls++;
        relay.InvokeAnimEvent();
        relay.InvokeAnimEvent();

        Assert.Equal(1, calls);
        Assert.Null(relay.AnimEvent);
    }

    [Fact]
    public void Without_a_particle_holder_no_confetti_plays_but_the_event_still_fires()
    {
        var (spawner, _) = Rig(lifeTime: 2);
        spawner.levelEndParticleData = new ParticleData { ParticleHolder = null!, ParticleTotalLifeTime = 2 };
        var fired = 0;

        spawner.SpawnLevelEndParticle();
        spawner.SpawnLevelEndParticle(new ParticleEvent(0.5f, () => fired++));
        // The event is due at 0.5 * 2 = 1 s, so the timing must not depend on the holder.
        TickSeconds(1.1);

        Assert.Equal(1, fired);
        Assert.Contains(Warnings, w => w.Contains("no particle holder", StringComparison.Ordinal));
        Assert.Empty(Errors);
    }
}
