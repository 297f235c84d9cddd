using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.UserInterface;
using Velkin.BroadcastingSystem;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

/// <summary>The toddler lock on screen: the painting screen's padlock, the menu's sign, and the gear made to ask when locked.</summary>
internal static class PadlockView
{
    public const float Diameter = 50;

    public static Color LockedGrey { get; } = Hex("#7A8899");
    public static Color UnlockedGrey { get; } = Hex("#C9D1DA");

    /// <summary>
    /// The padlock below the home button, in its slot so it comes and goes with it: small and at the edge,
    /// where a grown-up finds it and a painting hand seldom goes.
    /// </summary>
    public static Padlock Build(RectTransform homeSlot)
    {
        var world = homeSlot.SceneObject.World;
        var locked = Icons.Get(world, "padlock-closed");
        var unlocked = Icons.Get(world, "padlock-open");
        Padlock padlock = null!;
        var button = RoundButton("PadlockButton", homeSlot, Vector2.Zero, new Vector2(36, -18), Diameter, UnlockedGrey, unlocked, () => padlock.Press()).WithId("lock");
        padlock = button.SceneObject.AddComponent<Padlock>(p =>
        {
            p.icon = button.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
            p.background = (Image)button.TargetGraphic!;
            p.lockedIcon = locked;
            p.unlockedIcon = unlocked;
            p.lockedColour = LockedGrey;
            p.unlockedColour = UnlockedGrey;
        });
        return padlock;
    }

    /// <summary>
    /// The menu's sign, in the same place, shown only while locked: a grown-up sees why closing asks. It takes
    /// no press (the lock is turned on the painting screen), so it never stands in a child's way.
    /// </summary>
    public static LockSign MenuSign(RectTransform root)
    {
        var world = root.SceneObject.World;
        var holder = Rect("LockSign", root, new Vector2(0, 1), new Vector2(36, -178), new Vector2(Diameter), Centre);
        var sign = Rect("Padlock", holder, Centre, Vector2.Zero, new Vector2(Diameter));
        Circle(sign, LockedGrey).RaycastTarget = false;
        SpriteImage(Rect("Icon", sign, Centre, Vector2.Zero, new Vector2(Diameter * 0.62f)), Icons.Get(world, "padlock-closed"));
        return holder.SceneObject.AddComponent<LockSign>(l => l.sign = sign.SceneObject);
    }

    /// <summary>The gear broadcasts its press only once the lock lets the child off the painting.</summary>
    public static void GuardSettings(BroadcastingButton settings, BroadcastChannel pressed)
    {
        settings.channelToBroadcast = null;
        settings.additionalEventOnClick.AddListener(() => ToddlerLock.Of(settings.World).Leave(pressed.Broadcast));
    }
}
