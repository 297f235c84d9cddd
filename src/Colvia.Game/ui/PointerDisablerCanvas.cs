using Colvia.Core;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>
/// The one full-screen touch blocker: while its object is active, its invisible full-screen image on the
/// topmost canvas takes every pointer, so nothing else receives touches. Whoever starts an animation
/// that a touch would spoil switches it on and off again; the last write wins.
/// </summary>
public sealed class PointerDisablerCanvas : Component
{
    /// <summary>Sort order of the blocker's canvas: above every screen of the game.</summary>
    public const int BlockerSortOrder = 30000;

    /// <summary>The current blocker.</summary>
    public static PointerDisablerCanvas? Instance => SingleInstance<PointerDisablerCanvas>.Instance;

    /// <summary>Switches the blocker on (true) or off (false).</summary>
#pragma warning disable CA1044 // switched by many, read by none: the state lives in the object's active flag
    public bool IsActive
    {
        set => SceneObject.SetActive(value);
    }
#pragma warning restore CA1044

    /// <summary>Builds a blocker object: a top canvas over everything with a clear full-screen raycast image.</summary>
    public static PointerDisablerCanvas Build(string name = "PointerDisablerCanvas")
    {
        var o = new SceneObject(name, null, new RectTransform());
        PointerDisablerCanvas blocker = null!;
        o.World.Build(() =>
        {
            o.AddComponent<Canvas>(c => c.SortOrder = BlockerSortOrder);
            var catcher = new SceneObject("Catcher", o.Transform, new RectTransform());
            ((RectTransform)catcher.Transform).StretchToParent();
            catcher.AddComponent<Image>(i => i.Color = Color.Clear);
            blocker = o.AddComponent<PointerDisablerCanvas>();
        });
        return blocker;
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        SingleInstance<PointerDisablerCanvas>.ReplaceExisting(this);
        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.Enabled = true;
        }

        SceneObject.SetActive(false);
    }
}
