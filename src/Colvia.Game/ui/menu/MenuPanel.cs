using System.Numerics;
using Colvia.Engine.Tweening;

namespace Colvia.UserInterface;

/// <summary>The category panel: slides up from below the screen to open and back down to close, staying drawn.</summary>
public sealed class MenuPanel : UIPanel
{
    protected override void OnEnabled() => rootRect.SizeChanged += KeepBelow;

    protected override void OnDisabled() => rootRect.SizeChanged -= KeepBelow;

    public override void Open(float duration, Action? onFullyOpened) => SlideIn(new Vector2(0, -rootRect.SizeDelta.Y), duration, onFullyOpened);

    public override void Close(float duration, Action? onFullyClosed)
    {
        IsOpen = false;
        Tweens.AnchoredPosition(rootRect, new Vector2(0, -rootRect.SizeDelta.Y), duration).OnComplete(onFullyClosed);
    }

    // Closed, the panel waits just below the screen: a taller window must not bring its top edge into view.
    private void KeepBelow()
    {
        if (!IsOpen && rootRect.AnchoredPosition.Y < 0)
        {
            rootRect.AnchoredPosition = new Vector2(0, -rootRect.SizeDelta.Y);
        }
    }
}
