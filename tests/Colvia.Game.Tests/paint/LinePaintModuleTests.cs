/*
 * Checks how the line tool paints segments and how long it holds the result target it borrows from
 * the pool. The target is kept while the same part is painted, swapped when the part or its size
 * changes, and returned a second after the menu comes back or at once when the tool is destroyed.
 * The pool's counters and the target's descriptor make this visible. Strokes are given as start
 * and end points in the part's own units, so (1, 1) is the middle of a 2 x 2 part.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.PaintSystem;
using Colvia.Testing;

namespace Colvia.Game.Tests.Paint;

public sealed class LinePaintModuleTests : WorldTest
{
    private readonly RenderTargetPool _pool;
    private readonly LinePaintModule _line;
    private readonly CustomPaintableObject _a;
    private readonly CustomPaintableObject _b;

    public LinePaintModuleTests()
    {
        _pool = RenderTargetPool.Current;
        _line = DataAsset.Create<LinePaintModule>(m =>
        {
            m.basicLinePainterShader = TestKernels.Line();
            m.brushScale = 0.2f;
            m.paintColor = new Color(1, 0, 0, 1);
            m.onMenuTransitionEnded = Channels.Get<MenuTransitionEnded>();
        });
        _a = PaintFixture.Part("a", new Vector2(-2, 0), new Vector2(2, 2), 32, 32);
        // The width differs from that of the other part, so the descriptors tell which part a
        // target was made for.
        _b = PaintFixture.Part("b", new Vector2(2, 0), new Vector2(2, 2), 48, 32);
        // The tool registers its menu listener one frame after it is enabled, so without this tick
        // a menu broadcast would be missed.
        Tick();
    }

    [Fact]
    public void The_result_target_is_kept_per_paintable_and_swapped_when_the_paintable_changes()
    {
        foreach (var p in new[] { _a, _a, _b, _a })
        {
            _line.Paint(p, new Vector4(1, 1, 1, 1));
        }

        // The first stroke acquires and the second reuses; the changes to _b and back to _a each
        // release one target and acquire another, which makes three and two.
        Assert.Equal((3, 2), (_pool.AcquireCount, _pool.ReleaseCount));
        Assert.Same(_a, _line.PreviousPaintedObject);
        Assert.Equal(_a.SourceRT!.Descriptor, _line.ResultTarget!.Descriptor);
    }

    [Fact]
    public void Successive_segments_build_on_each_other_although_the_result_is_not_prefilled()
    {
        _line.Paint(_a, new Vector4(0.2f, 0.2f, 0.2f, 0.2f));
        _line.Paint(_a, new Vector4(1.8f, 1.8f, 1.8f, 1.8f));
        // This dot comes from the first segment, so it survives only if the second one built on
        // its outcome. At 16 pixels to a unit, 0.2 lands on pixel 3 and 1.8 on pixel 28.
        Assert.Equal(new Color32(255, 0, 0, 255), PaintFixture.Pixel(_a, 3, 3));
        Assert.Equal(new Color32(255, 0, 0, 255), PaintFixture.Pixel(_a, 28, 28));
        Assert.Equal(new Color32(255, 255, 255, 255), PaintFixture.Pixel(_a, 16, 16));
    }

    [Fact]
    public void A_second_after_a_return_to_the_menu_the_target_goes_back_once_however_often_the_menu_returns()
    {
        _line.Paint(_a, new Vector4(1, 1, 1, 1));
        var menu = Channels.Get<MenuTransitionEnded>();
        menu.Broadcast();
        menu.Broadcast();
        TickSeconds(0.5);
        Assert.NotNull(_line.ResultTarget);
        TickSeconds(0.6);

        Assert.Null(_line.ResultTarget);
        Assert.Null(_line.PreviousPaintedObject);
        // Two menu broadcasts lead to one release; a second release would return a target the tool
        // no longer holds.
        Assert.Equal((1, 1), (_pool.AcquireCount, _pool.ReleaseCount));

        _line.Paint(_a, new Vector4(1, 1, 1, 1));
        Assert.Equal(2, _pool.AcquireCount);
    }

    [Fact]
    public void The_menu_listener_is_registered_one_frame_after_enabling_and_a_destroyed_tool_gives_its_target_back_at_once()
    {
        var menu = Channels.Get<MenuTransitionEnded>();
        var fresh = DataAsset.Create<LinePaintModule>(m => (m.basicLinePainterShader, m.onMenuTransitionEnded) = (TestKernels.Line(), menu));
        fresh.Paint(_a, new Vector4(1, 1, 1, 1));
        menu.Broadcast();
        TickSeconds(1.5);
        // The broadcast came before any tick, so the new tool had not registered yet and keeps its
        // target. The ticks of this wait register it, and the next broadcast works.
        Assert.NotNull(fresh.ResultTarget);

        menu.Broadcast();
        TickSeconds(1.5);
        Assert.Null(fresh.ResultTarget);

        fresh.Paint(_a, new Vector4(1, 1, 1, 1));
        var pool = RenderTargetPool.Current;
        var released = pool.ReleaseCount;
        EngineObject.Destroy(fresh);
        Assert.Null(fresh.ResultTarget);
        Assert.Equal(released + 1, pool.ReleaseCount);
        menu.Broadcast();
        TickSeconds(1.5);
        // The count stays put, so the destroyed tool does not release again when the menu returns.
        Assert.Equal(released + 1, pool.ReleaseCount);
    }

    [Fact]
    public void A_destroyed_paintable_is_not_taken_for_the_one_the_target_was_kept_for()
    {
        _line.Paint(_a, new Vector4(1, 1, 1, 1));
        EngineObject.Destroy(_a.SceneObject);
        _line.Paint(_b, new Vector4(1, 1, 1, 1));
        Assert.Equal(_b.SourceRT!.Descriptor, _line.ResultTarget!.Descriptor);
        // One target in use means that the one kept for the destroyed part went back to the pool
        // and did not leak.
        Assert.Equal(1, _pool.InUse);
    }

    [Fact]
    public void A_part_initialised_again_at_another_size_gets_a_result_target_of_its_new_size()
    {
        _line.Paint(_a, new Vector4(1, 1, 1, 1));
        // The part is the same object but now 64 x 48, so comparing the paintable alone would keep
        // a 32 x 32 target.
        _a.Init(PaintFixture.Solid(64, 48, new Color32(255, 255, 255, 255)));

        _line.Paint(_a, new Vector4(1, 1, 1, 1));

        Assert.Equal(_a.SourceRT!.Descriptor, _line.ResultTarget!.Descriptor);
        Assert.Equal(new Color32(255, 0, 0, 255), PaintFixture.Pixel(_a, 32, 24));
        Assert.Empty(Errors);
    }
}
