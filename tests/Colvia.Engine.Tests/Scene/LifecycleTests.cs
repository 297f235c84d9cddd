/*
 * Checks the order and timing of component hooks, and how objects are activated, destroyed,
 * instantiated from templates and moved between parents. Probe components record each hook they
 * receive, and tests compare that record after changing the tree or ticking the world. Created and
 * enabled run as soon as an active object gets its component, or at the end of a build batch,
 * while first and update wait for a tick. Tests that need fields in place before the first hook
 * set them in the AddComponent callback.
 */
using Colvia.Engine;
using Colvia.Testing;

namespace Colvia.Engine.Tests.Scene;

public sealed class LifecycleTests : WorldTest
{
    [Fact]
    public void Hooks_run_in_documented_order_across_frames()
    {
        var probe = Make("a").AddComponent<Probe>();
        Assert.Equal(new[] { "created", "enabled" }, probe.Hooks);

        Tick(2);
        // Two ticks give two updates but only one first, which comes ahead of the first update in
        // the same tick.
        Assert.Equal(new[] { "created", "enabled", "first", "update", "update" }, probe.Hooks);

        EngineObject.Destroy(probe.SceneObject);
        Assert.Equal(new[] { "disabled", "destroyed" }, probe.Hooks.TakeLast(2));
    }

    [Fact]
    public void Components_added_in_a_build_batch_get_hooks_when_the_batch_ends_with_fields_already_set()
    {
        Probe? seen = null;
        World.Build(() =>
        {
            var p = Make("a").AddComponent<Probe>();
            // Inside the batch AddComponent returns before any hook has run. That is why the
            // action assigned on the next line is still in time for the created hook.
            Assert.Empty(p.Hooks);
            p.OnCreatedAction = x => seen = x;
        });
        Assert.NotNull(seen);
    }

    [Fact]
    public void Inactive_object_defers_creation_until_first_activation()
    {
        var o = Make("a");
        o.SetActive(false);
        var probe = o.AddComponent<Probe>();
        Tick();
        Assert.Empty(probe.Hooks);

        o.SetActive(true);
        Assert.Equal(new[] { "created", "enabled" }, probe.Hooks);
        o.SetActive(false);
        o.SetActive(true);
        // Created runs once in a component's life; a later activation repeats only enabled.
        Assert.Equal(new[] { "created", "enabled", "disabled", "enabled" }, probe.Hooks);
    }

    [Fact]
    public void Enable_and_disable_follow_the_active_state_in_the_hierarchy()
    {
        var parent = Make("parent");
        var child = Make("child", parent.Transform);
        var inactiveGrandchild = Make("grandchild", child.Transform);
        inactiveGrandchild.SetActive(false);
        var childProbe = child.AddComponent<Probe>();
        var grandProbe = inactiveGrandchild.AddComponent<Probe>();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal("disabled", childProbe.Hooks[^1]);

        parent.SetActive(true);
        Assert.Equal("enabled", childProbe.Hooks[^1]);
        // The grandchild is itself switched off, so reactivating its ancestor does not make it
        // active in the hierarchy, and its probe has still not been created.
        Assert.Empty(grandProbe.Hooks);
    }

    [Fact]
    public void Disabled_component_gets_no_updates_and_its_first_frame_waits_until_enabled()
    {
        // The callback runs before the hooks, so the component is created while already disabled:
        // created runs, enabled does not.
        var probe = Make().AddComponent<Probe>(p => p.Enabled = false);
        Tick(2);
        Assert.Equal(new[] { "created" }, probe.Hooks);

        probe.Enabled = true;
        Tick();
        Assert.Equal(new[] { "created", "enabled", "first", "update" }, probe.Hooks);
    }

    [Fact]
    public void Destroying_an_object_destroys_children_and_counts_as_null()
    {
        var journal = new List<string>();
        var parent = Make("parent");
        var child = Make("child", parent.Transform);
        var pp = parent.AddComponent<Probe>(p => p.Journal = journal);
        var cp = child.AddComponent<Probe>(p => p.Journal = journal);
        // Drops the created and enabled entries, leaving only what the destruction writes.
        journal.Clear();

        EngineObject.Destroy(parent);

        // The whole tree is disabled before anything is destroyed, parent first in both passes, so
        // a disabled hook can still reach objects that are about to go.
        Assert.Equal(new[] { "parent:disabled", "child:disabled", "parent:destroyed", "child:destroyed" }, journal);
        Assert.True(child.IsDestroyed);
        Assert.True(cp == null);
        Assert.True(pp == null);
        // The == operator treats a destroyed object as null, but the reference itself is still
        // there, and a pattern match with is null sees that. The two checks are not
        // interchangeable.
        Assert.False(pp is null);
        Assert.Empty(World.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroying_a_component_alone_leaves_the_object()
    {
        var o = Make();
        var probe = o.AddComponent<Probe>();
        EngineObject.Destroy(probe);
        Assert.Null(o.GetComponent<Probe>());
        Assert.False(o.IsDestroyed);
        Assert.Equal(new[] { "created", "enabled", "disabled", "destroyed" }, probe.Hooks);
    }

    [Fact]
    public void A_component_that_was_never_created_gets_no_destroyed_hook()
    {
        var o = Make();
        o.SetActive(false);
        var probe = o.AddComponent<Probe>();
        // Disabled and destroyed pair with enabled and created. Neither of those ran on the
        // inactive object, so nothing is recorded.
        EngineObject.Destroy(o);
        Assert.Empty(probe.Hooks);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        var o = Make();
        o.AddComponent<Probe>(p => p.OnCreatedAction = _ => throw new InvalidOperationException("boom"));
        // Added after the failing component, so its update shows that the exception stopped
        // neither later additions nor the frame.
        var other = Make().AddComponent<Probe>();
        Tick();
        Assert.Contains(Errors, e => e.Contains("boom"));
        Assert.Contains("update", other.Hooks);
    }

    [Fact]
    public void Templates_build_a_fresh_tree_under_a_parent()
    {
        var template = new ObjectTemplate("part", root =>
        {
            root.AddComponent<Probe>();
            _ = new SceneObject("quad", root.Transform);
        });
        var holder = Make("holder");
        // The generic form returns the component on the new root, the other returns the root
        // object itself. Each call runs the build action again, giving two separate trees.
        var a = template.Instantiate<Probe>(holder.Transform);
        var b = template.Instantiate(holder.Transform);

        Assert.NotSame(a.SceneObject, b);
        Assert.Equal(2, holder.Transform.ChildCount);
        Assert.Equal("quad", b.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal(new[] { "created", "enabled" }, a.Hooks);
    }

    [Fact]
    public void Reparenting_moves_a_child_to_the_end_and_keeps_world_placement_when_asked()
    {
        var a = Make("a");
        a.Transform.LocalPosition = new(10, 0, 0);
        a.Transform.LocalScale = new(2, 2, 2);
        var b = Make("b", a.Transform);
        var c = Make("c", a.Transform);
        var d = Make("d");
        d.Transform.LocalPosition = new(1, 1, 0);

        // The parent does not change, yet the call still moves b behind c, so setting the same
        // parent is not a no-op.
        b.Transform.SetParent(a.Transform);
        Assert.Equal(new[] { "c", "b" }, a.Transform.Children.Select(t => t.SceneObject.Name));

        d.Transform.SetParent(a.Transform, keepWorldPlacement: true);
        Assert.Equal(new System.Numerics.Vector3(1, 1, 0), d.Transform.Position);
        // The local position is worked back through the parent at (10, 0, 0) with scale 2: (1 -
        // 10) / 2 = -4.5 and 1 / 2 = 0.5.
        Assert.Equal(new System.Numerics.Vector3(-4.5f, 0.5f, 0), d.Transform.LocalPosition);

        c.Transform.SetParent(null, keepWorldPlacement: false);
        // Without keeping the placement, the local position stays zero, so in the world c jumps
        // from its parent's (10, 0, 0) to the origin.
        Assert.Equal(System.Numerics.Vector3.Zero, c.Transform.LocalPosition);
        Assert.Contains(c, World.Scenes.ActiveScene.RootObjects);
    }
}
