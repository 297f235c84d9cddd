/*
 * Gives its channel a payload of one LevelData when it is enabled.
 */
namespace Colvia.BroadcastChannels.SceneTransition;

public sealed class LevelCompleted : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct<Colvia.Data.LevelData>(this);
    }
}
