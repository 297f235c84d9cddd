/*
 * Constructs its content on enabling, so that broadcasts hand listeners one LevelImageHolder.
 */
namespace Colvia.BroadcastChannels.SceneTransition;

public sealed class LevelImageSpawned : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct<Colvia.LevelSystem.LevelImageHolder>(this);
    }
}
