/*
 * Sets up, when enabled, a channel whose broadcasts carry one float.
 */
namespace QumoTools.AudioManagement;

public sealed class SFXVolumeChanged : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct<float>(this);
    }
}
