/*
 * Sets up, when enabled, a channel carrying one callback that takes a TexturePaintModule.
 */
namespace QumoTools.TexturePaintSystem.Core;

public sealed class ActivePaintModuleDemanded : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct<Action<TexturePaintModule>>(this);
    }
}
