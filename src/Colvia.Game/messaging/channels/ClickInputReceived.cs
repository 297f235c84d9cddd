/*
 * Sets up, when enabled, a channel whose broadcasts carry one Vector2 value.
 */
using System.Numerics;

namespace QumoTools.InputSystems.DragAndClickReceiver;

public sealed class ClickInputReceived : Velkin.BroadcastingSystem.BroadcastChannel
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        content.Construct<Vector2>(this);
    }
}
