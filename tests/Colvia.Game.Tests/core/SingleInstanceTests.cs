/*
 * Checks the two ways a component can claim to be the single one of its type: the newcomer takes
 * over, or the newcomer gives way. Both nested components register in OnCreated, so adding them to
 * an object is all a test has to do.
 */
using Colvia.Core;
using Colvia.Engine;
using Colvia.Testing;

namespace Colvia.Game.Tests.Core;

public sealed class SingleInstanceTests : WorldTest
{
    private sealed class Newest : Component
    {
        protected override void OnCreated() => SingleInstance<Newest>.ReplaceExisting(this);
    }

    private sealed class Oldest : Component
    {
        /// <summary>
        /// Holds the answer of KeepExisting: true if this component became the instance, false if a
        /// living one was there before it.
        /// </summary>
        public bool Registered { get; private set; }

        protected override void OnCreated() => Registered = SingleInstance<Oldest>.KeepExisting(this);
    }

    [Fact]
    public void The_newer_instance_replaces_and_destroys_the_registered_one()
    {
        var first = Make("first").AddComponent<Newest>();
        var second = Make("second").AddComponent<Newest>();
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Same(second, SingleInstance<Newest>.Instance);
    }

    [Fact]
    public void The_older_instance_stays_and_the_newer_destroys_itself()
    {
        var first = Make("first").AddComponent<Oldest>();
        var second = Make("second").AddComponent<Oldest>();
        Assert.True(first.Registered);
        Assert.False(second.Registered);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, SingleInstance<Oldest>.Instance);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_absent_and_a_new_one_simply_registers()
    {
        var first = Make("first").AddComponent<Oldest>();
        // Without this the second component would be the one destroyed, as in the test above.
        EngineObject.Destroy(first.SceneObject);
        Assert.True(SingleInstance<Oldest>.Instance == null);

        var second = Make("second").AddComponent<Oldest>();
        Assert.True(second.Registered);
        Assert.Same(second, SingleInstance<Oldest>.Instance);
    }
}
