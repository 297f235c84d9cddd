/*
 * Prepares a channel when enabled whose broadcasts pass listeners no value.
 */
namespace Colvia.BroadcastChannels.UIChannels;

public sealed class UndoButtonPressed : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct(this);
    }
}
