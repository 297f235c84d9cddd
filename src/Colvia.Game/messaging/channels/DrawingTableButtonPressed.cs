/*
 * Prepares fresh listener lists for one LevelData value each time it is enabled.
 */
namespace Colvia.BroadcastChannels.UIChannels;

public sealed class DrawingTableButtonPressed : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct<Colvia.Data.LevelData>(this);
    }
}
