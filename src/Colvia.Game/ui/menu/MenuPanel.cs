using System.Numerics;
using Colvia.Engine.Tweening;

namespace Colvia.UserInterface;

/// <summary>The category panel: slides up from below the screen to open and back down to close, staying drawn.</summary>
public sealed class MenuPanel : UIPanel
{
    public override void Open(float duration, Action? onFullyOpened)
    {
        IsOpen = true;
        rootCanvas.Enabled = true;
        rootRect.AnchoredPosition = new Vector2(0, -rootRect.SizeDelta.Y);
        rootRect.SceneObject.SetActive(true);
        Tweens.AnchoredPosition(rootRect, Vector2.Zero, duration).OnComplete(onFullyOpened);
    }

    public override void Close(float duration, Action? onFullyClosed)
    {
        IsOpen = false;
        Tweens.AnchoredPosition(rootRect, new Vector2(0, -rootRect.SizeDelta.Y), duration).OnComplete(onFullyClosed);
    }
}
