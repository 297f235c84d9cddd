/*
 * Checks how a pool fills itself from a holder's children, hands items out and takes them back.
 * Items spawned from the template are named "item" and those already in the holder "cached0",
 * "cached1" and so on, so names show where a pulled item came from.
 */
using Colvia.Engine;
using Colvia.Testing;
using Velkin.ObjectPooling;

namespace Colvia.Game.Tests.Core;

public sealed class ObjectPoolTests : WorldTest
{
    private readonly ObjectTemplate _template = new("item", o => o.AddComponent<Probe>());

    private Transform HolderWith(int children)
    {
        var holder = Make("holder");
        for (var i = 0; i < children; i++)
        {
            Make("cached" + i, holder.Transform).AddComponent<Probe>();
        }

        return holder.Transform;
    }

    /// <summary>
    /// The size is the larger of the two counts: 3 cached with a start of 5 spawns 2, while 7
    /// cached are all kept and none is spawned.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 5, 2)]
    [InlineData(7, 5, 7, 0)]
    [InlineData(0, 2, 2, 2)]
    public void Construction_takes_cached_children_first_then_spawns_up_to_the_start_size(int cached, int start, int size, int spawned)
    {
        var holder = HolderWith(cached);
        var pool = new ObjectPool<Probe>(_template, holder, start);

        Assert.Equal(size, pool.PoolSize);
        // ToArray pulls each item just once; a lazy sequence would pull again whenever it was
        // read.
        var pulled = Enumerable.Range(0, size).Select(_ => pool.Pull().SceneObject.Name).ToArray();
        Assert.Equal(Enumerable.Range(0, cached).Select(i => "cached" + i).Concat(Enumerable.Repeat("item", spawned)), pulled);
        Assert.All(holder.Children, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Pulling_from_an_empty_pool_spawns_one_and_pushed_items_come_back_last()
    {
        var pool = new ObjectPool<Probe>(_template, HolderWith(0), 1);
        var a = pool.Pull();
        var b = pool.Pull();
        // PoolSize counts waiting items only: the first pull took the one in store, and the second
        // spawned its own.
        Assert.Equal(0, pool.PoolSize);
        Assert.NotSame(a, b);
        Assert.False(b.SceneObject.ActiveSelf);

        var outside = Make("outside");
        // Moved away on purpose: pushing must bring the item back under the holder, which the
        // empty "outside" proves at the end.
        a.Transform.SetParent(outside.Transform);
        pool.PushItem(a);
        pool.PushItem(b.SceneObject);
        Assert.Same(a, pool.Pull());
        Assert.Same(b, pool.Pull());
        Assert.Equal(0, outside.Transform.ChildCount);
    }

    [Fact]
    public void A_child_without_the_component_is_logged_and_left_out_of_the_pool()
    {
        var holder = HolderWith(2);
        Make("stray", holder);

        var pool = new ObjectPool<Probe>(_template, holder, 2);

        Assert.Equal(2, pool.PoolSize);
        Assert.Equal(["cached0", "cached1"], new[] { pool.Pull(), pool.Pull() }.Select(p => p.SceneObject.Name));
        Assert.Contains(Errors, e => e.Contains("'stray'", StringComparison.Ordinal));
    }
}
