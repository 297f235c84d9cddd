/*
 * Prepares a channel without payload when enabled; it only signals listeners.
 */
namespace Colvia.BroadcastChannels.UIChannels;

public sealed class RedoButtonPressed : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct(this);
    }
}
