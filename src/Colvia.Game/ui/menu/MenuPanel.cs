using System.Numerics;
using Colvia.Engine.Tweening;

namespace Colvia.UserInterface;

/// <summary>The category panel: slides up from below the screen to open and back down to close, staying drawn.</summary>
public sealed class MenuPanel : UIPanel
{
    public override void Open(float duration, Action? onFullyOpened) => SlideIn(new Vector2(0, -rootRect.SizeDelta.Y), duration, onFullyOpened);

    public override void Close(float duration, Action? onFullyClosed)
    {
        IsOpen = false;
        Tweens.AnchoredPosition(rootRect, new Vector2(0, -rootRect.SizeDelta.Y), duration).OnComplete(onFullyClosed);
    }
}
