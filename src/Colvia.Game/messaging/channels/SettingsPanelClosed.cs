/*
 * Constructs its content for zero values when the channel is enabled.
 */
namespace QumoTools.QumoUI.SettingsPanel;

public sealed class SettingsPanelClosed : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct(this);
    }
}
