/*
 * Constructs its content without a payload on enabling, so listeners take no arguments.
 */
namespace Colvia.BroadcastChannels.SceneTransition;

public sealed class MenuTransitionStarted : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct(this);
    }
}
