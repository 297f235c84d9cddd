/*
 * Constructs its content for a single LevelData value whenever the channel is enabled.
 */
namespace Colvia.BroadcastChannels.SceneTransition;

public sealed class LevelImagePaintCompleted : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct<Colvia.Data.LevelData>(this);
    }
}
