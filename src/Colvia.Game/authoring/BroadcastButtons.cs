using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Velkin.BroadcastingSystem;
using static Colvia.Authoring.UiBuild;
using static Velkin.BroadcastingSystem.BroadcastingButtonAnimator;

namespace Colvia.Authoring;

/// <summary>Round buttons that only broadcast: they need no code of their own, and show or hide themselves on channels.</summary>
internal static class BroadcastButtons
{
    /// <summary>Showing or hiding takes a quarter of a second.</summary>
    public const float AnimSpeed = 4f;

    /// <summary>
    /// A round button (as <see cref="UiBuild.RoundButton"/>) inside a holder that broadcasts on
    /// <paramref name="broadcast"/> when clicked and pops in or out on the given channels.
    /// </summary>
    public static BroadcastingButton Round(
        string name,
        Transform parent,
        Vector2 anchor,
        Vector2 position,
        float diameter,
        Color color,
        Sprite? icon,
        BroadcastChannel broadcast,
        BroadcastChannel[] showOn,
        BroadcastChannel[] hideOn,
        bool startHidden = false)
    {
        var holder = Rect(name + "Holder", parent, anchor, position, new Vector2(diameter), Centre);
        var button = RoundButton(name, holder, Centre, Vector2.Zero, diameter, color, icon, null);
        holder.SceneObject.AddComponent<BroadcastingButtonAnimator>();
        return holder.SceneObject.AddComponent<BroadcastingButton>(b =>
        {
            b.ButtonObject = button.SceneObject;
            b.channelToBroadcast = broadcast;
            b.activateChannels = showOn;
            b.deactivateChannels = hideOn;
            b.deactivateButtonOnAwake = startHidden;
            b.animType = ButtonAnimType.Scale;
            b.animSpeed = AnimSpeed;
        });
    }

    /// <summary>Names the button inside the holder for the layout listing (see <see cref="ControlIds"/>).</summary>
    public static BroadcastingButton WithButtonId(this BroadcastingButton holder, string id)
    {
        holder.ButtonObject.GetComponent<Button>()?.WithId(id);
        return holder;
    }
}
