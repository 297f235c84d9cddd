using System.Numerics;
using Colvia.Engine.Tweening;

namespace Colvia.UserInterface;

/// <summary>
/// The panel of one category's drawing tables: drops in from above. Closing only switches its canvas off, so
/// the tables stay enabled and keep refreshing their thumbnails while hidden.
/// </summary>
public sealed class MenuLevelHolderPanel : UIPanel
{
    public override void Open(float duration, Action? onFullyOpened) => SlideIn(new Vector2(0, rootRect.SizeDelta.Y), duration, onFullyOpened);

    public override void Close(float duration, Action? onFullyClosed)
    {
        IsOpen = false;
        Tweens.AnchoredPosition(rootRect, new Vector2(0, rootRect.SizeDelta.Y), duration).OnComplete(() =>
        {
            rootCanvas.Enabled = false;
            onFullyClosed?.Invoke();
        });
    }

    public override void CloseImmediate()
    {
        rootCanvas.Enabled = false;
        IsOpen = false;
    }
}
