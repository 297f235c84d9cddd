namespace QumoTools.InputSystems.DragAndClickReceiver;

/// <summary>A second finger turned a touch on the picture into a view gesture: what the first one painted goes.</summary>
public sealed class TwoFingerGestureStarted : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct(this);
    }
}
