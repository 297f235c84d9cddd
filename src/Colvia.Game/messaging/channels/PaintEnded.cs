/*
 * Sets up, when enabled, a channel carrying one PaintableObject or subclass.
 */
namespace QumoTools.TexturePaintSystem.Core;

public sealed class PaintEnded : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct<PaintableObject>(this);
    }
}
