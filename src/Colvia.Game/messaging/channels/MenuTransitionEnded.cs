/*
 * Sets up, when enabled, a channel whose broadcasts carry no value.
 */
namespace Colvia.BroadcastChannels.SceneTransition;

public sealed class MenuTransitionEnded : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct(this);
    }
}
