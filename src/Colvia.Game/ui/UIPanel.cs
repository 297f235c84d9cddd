using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Tweening;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>
/// An animated panel: a logical open or closed state and two transitions, animated and instant. Open and
/// Close change <see cref="IsOpen"/> at once; their callbacks run when the subclass's animation ends.
/// The protected slide and scale helpers give subclasses the usual entrance and exit.
/// </summary>
public abstract class UIPanel : Component
{
    /// <summary>The panel's root rectangle: animations move or scale it, its object is shown and hidden.</summary>
    public RectTransform rootRect = null!;

    /// <summary>The canvas that draws the panel, enabled while it can be seen.</summary>
    public Canvas rootCanvas = null!;

    /// <summary>True: the panel starts closed; false: it starts open.</summary>
    public bool disableAtAwake = true;

    private bool _isOpen;

    /// <summary>The logical state, set at the start of a transition.</summary>
    public virtual bool IsOpen
    {
        get => _isOpen;
        set => _isOpen = value;
    }

    /// <summary>Animates the panel into view; <paramref name="onFullyOpened"/> runs when it is there.</summary>
    public abstract void Open(float duration, Action? onFullyOpened);

    /// <summary>Animates the panel out of view; <paramref name="onFullyClosed"/> runs when it is gone.</summary>
    public abstract void Close(float duration, Action? onFullyClosed);

    /// <summary>Hides the panel at once (position and scale are left as they are).</summary>
    public virtual void CloseImmediate()
    {
        rootCanvas.Enabled = false;
        rootRect.SceneObject.SetActive(false);
        IsOpen = false;
    }

    /// <summary>Shows the panel at once at its rest position.</summary>
    public virtual void OpenImmediate()
    {
        rootCanvas.Enabled = true;
        rootRect.SceneObject.SetActive(true);
        rootRect.AnchoredPosition = Vector2.Zero;
        IsOpen = true;
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (disableAtAwake)
        {
            CloseImmediate();
        }
        else
        {
            OpenImmediate();
        }
    }

    /// <summary>Opens by sliding from <paramref name="from"/> to the rest position (0, 0).</summary>
    protected void SlideIn(Vector2 from, float duration, Action? onFullyOpened)
    {
        IsOpen = true;
        rootRect.AnchoredPosition = from;
        Show();
        Tweens.AnchoredPosition(rootRect, Vector2.Zero, duration).OnComplete(onFullyOpened);
    }

    /// <summary>Closes by sliding to <paramref name="to"/>, then hides the panel.</summary>
    protected void SlideOut(Vector2 to, float duration, Action? onFullyClosed)
    {
        IsOpen = false;
        Tweens.AnchoredPosition(rootRect, to, duration).OnComplete(() => Hide(onFullyClosed));
    }

    /// <summary>Opens by growing from scale 0 to 1.</summary>
    protected void ScaleIn(float duration, Action? onFullyOpened)
    {
        IsOpen = true;
        rootRect.LocalScale = new Vector3(0, 0, 1);
        Show();
        Tweens.Scale(rootRect, 1, duration).OnComplete(onFullyOpened);
    }

    /// <summary>Closes by shrinking to scale 0, then hides the panel.</summary>
    protected void ScaleOut(float duration, Action? onFullyClosed)
    {
        IsOpen = false;
        Tweens.Scale(rootRect, 0, duration).OnComplete(() => Hide(onFullyClosed));
    }

    private void Show()
    {
        rootCanvas.Enabled = true;
        rootRect.SceneObject.SetActive(true);
    }

    private void Hide(Action? then)
    {
        // A panel opened again while it was closing stays on screen.
        if (!IsOpen)
        {
            rootRect.SceneObject.SetActive(false);
            rootCanvas.Enabled = false;
        }

        then?.Invoke();
    }
}
