namespace Colvia.BroadcastChannels.SceneTransition;

/// <summary>A painting's save could not reach the disk (disk full, folder read-only); the painting stays in memory and the next leave or done tries again.</summary>
public sealed class LevelImageSaveFailed : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct<Colvia.Data.LevelData>(this);
    }
}
