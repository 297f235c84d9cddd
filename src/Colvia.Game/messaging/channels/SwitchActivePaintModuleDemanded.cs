/*
 * Sets up, when enabled, a channel carrying one TexturePaintModule itself, not a callback.
 */
namespace QumoTools.TexturePaintSystem.Core;

public sealed class SwitchActivePaintModuleDemanded : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct<TexturePaintModule>(this);
    }
}
