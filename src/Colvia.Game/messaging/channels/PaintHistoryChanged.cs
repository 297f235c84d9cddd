namespace Colvia.BroadcastChannels.UIChannels;

/// <summary>Carries whether the open picture has a step to undo and a step to redo.</summary>
public sealed class PaintHistoryChanged : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct<bool, bool>(this);
    }
}
