/*
 * Checks what payload types the painting channels carry, by registering listeners on freshly
 * created channel assets and broadcasting on them directly. No painter takes part, so a failure
 * here points at the channels rather than at stroke handling. Both tests finish by requiring that
 * no error was logged.
 */
using Colvia.Engine;
using Colvia.PaintSystem;
using Colvia.Testing;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Paint;

public sealed class PaintingChannelsTests : WorldTest
{
    [Fact]
    public void The_stroke_channels_carry_a_paintable_and_deliver_subclasses_to_paintable_listeners()
    {
        var part = PaintFixture.Paintable<CustomPaintableObject>("part", System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
        var heard = new List<PaintableObject>();
        var started = DataAsset.Create<PaintStarted>();
        var ended = DataAsset.Create<PaintEnded>();
        started.RegisterListener<PaintableObject>(heard.Add);
        ended.RegisterListener<PaintableObject>(heard.Add);

        // The argument is typed as the subclass here, while the listener asked for
        // PaintableObject; the next broadcast names the base type. Both must arrive, hence two
        // entries for one part.
        started.Broadcast(part);
        ended.Broadcast<PaintableObject>(part);

        Assert.Equal([part, part], heard);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_tool_channels_carry_a_reply_callback_and_a_tool()
    {
        var tool = DataAsset.Create<ResetterPaintModule>();
        TexturePaintModule? switched = null;
        var demanded = DataAsset.Create<ActivePaintModuleDemanded>();
        var switching = DataAsset.Create<SwitchActivePaintModuleDemanded>();
        demanded.RegisterListener<Action<TexturePaintModule>>(reply => reply(tool));
        switching.RegisterListener<TexturePaintModule>(m => switched = m);

        TexturePaintModule? answer = null;
        // The reply has to run inside the broadcast, because the answer is read without waiting.
        demanded.Broadcast<Action<TexturePaintModule>>(m => answer = m);
        switching.Broadcast<TexturePaintModule>(tool);

        Assert.Same(tool, answer);
        Assert.Same(tool, switched);
        Assert.Empty(Errors);
    }
}
