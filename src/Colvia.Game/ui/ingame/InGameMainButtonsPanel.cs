/*
 * Moves four buttons and an optional history group between their rest position (0, 0) and a point
 * one own width to the side. Open and Close both set IsOpen before any tween starts. The reset
 * button's tween alone carries the callback and stands for the whole group, because the tweens of
 * one transition share one length. The root object and canvas go on before the fly-in and off only
 * after the fly-out.
 */
using System.Numerics;
using Colvia.Engine.Tweening;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>Home, done, reset and settings: they fly in from the screen's edges (home and reset from the left) on their own times.</summary>
public sealed class InGameMainButtonsPanel : UIPanel
{
    /// <summary>Seconds the buttons take to fly in, whatever the caller asks.</summary>
    public const float OpenSeconds = 0.5f;

    /// <summary>Seconds the buttons take to fly out.</summary>
    public const float CloseSeconds = 0.3f;

    public RectTransform homeButtonRect = null!;
    public RectTransform doneButtonRect = null!;
    public RectTransform resetButtonRect = null!;
    public RectTransform settingsButtonRect = null!;
    /// <summary>
    /// May be null: Open and Close then skip it and still move the others.
    /// </summary>
    public RectTransform? historyButtonsRect;

    /// <inheritdoc />
    public override void Open(float duration, Action? onFullyOpened)
    {
        IsOpen = true;
        rootCanvas.Enabled = true;
        rootRect.SceneObject.SetActive(true);
        // Each Open starts again from the side, even if the buttons are at rest or part-way out.
        homeButtonRect.AnchoredPosition = Left(homeButtonRect);
        doneButtonRect.AnchoredPosition = Right(doneButtonRect);
        resetButtonRect.AnchoredPosition = Left(resetButtonRect);
        settingsButtonRect.AnchoredPosition = Right(settingsButtonRect);
        Tweens.AnchoredPosition(homeButtonRect, Vector2.Zero, OpenSeconds);
        if (historyButtonsRect != null)
        {
            historyButtonsRect.AnchoredPosition = Left(historyButtonsRect);
            Tweens.AnchoredPosition(historyButtonsRect, Vector2.Zero, OpenSeconds);
        }

        Tweens.AnchoredPosition(doneButtonRect, Vector2.Zero, OpenSeconds);
        Tweens.AnchoredPosition(settingsButtonRect, Vector2.Zero, OpenSeconds);
        Tweens.AnchoredPosition(resetButtonRect, Vector2.Zero, OpenSeconds).OnComplete(onFullyOpened);
    }

    /// <inheritdoc />
    public override void Close(float duration, Action? onFullyClosed)
    {
        IsOpen = false;
        Tweens.AnchoredPosition(homeButtonRect, Left(homeButtonRect), CloseSeconds);
        if (historyButtonsRect != null)
        {
            Tweens.AnchoredPosition(historyButtonsRect, Left(historyButtonsRect), CloseSeconds);
        }

        Tweens.AnchoredPosition(doneButtonRect, Right(doneButtonRect), CloseSeconds);
        Tweens.AnchoredPosition(settingsButtonRect, Right(settingsButtonRect), CloseSeconds);
        Tweens.AnchoredPosition(resetButtonRect, Left(resetButtonRect), CloseSeconds).OnComplete(() =>
        {
            // If Open has run since this close began, IsOpen is true again and the panel stays
            // shown; onFullyClosed runs either way.
            if (!IsOpen)
            {
                rootRect.SceneObject.SetActive(false);
                rootCanvas.Enabled = false;
            }

            onFullyClosed?.Invoke();
        });
    }

    /// <summary>
    /// Uses the button's own width: a SizeDelta.X of 120 gives (-120, 0).
    /// </summary>
    private static Vector2 Left(RectTransform button) => new(-button.SizeDelta.X, 0);

    private static Vector2 Right(RectTransform button) => new(button.SizeDelta.X, 0);
}
