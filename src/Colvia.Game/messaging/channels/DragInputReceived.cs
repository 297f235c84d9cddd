/*
 * Sets up, when enabled, a channel whose broadcasts carry one DragPackage.
 */
namespace QumoTools.InputSystems.DragAndClickReceiver;

public sealed class DragInputReceived : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct<DragPackage>(this);
    }
}
