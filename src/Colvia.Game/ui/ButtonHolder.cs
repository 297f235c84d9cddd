using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.UI;
using Velkin.BroadcastingSystem;

namespace Colvia.UserInterface;

/// <summary>
/// The highlight of a tool button: while highlighted the button slides to its raised position and shows
/// its outline; any broadcast on the unhighlight channel lowers it again.
/// </summary>
public sealed class ButtonHolder : Component
{
    private const float Speed = 6f;

    /// <summary>The button's rectangle, which moves.</summary>
    public RectTransform rect = null!;

    /// <summary>The outline shown only while highlighted.</summary>
    public Outline outline = null!;

    /// <summary>Anchored position at rest.</summary>
    public Vector2 defaultAnchoredPos;

    /// <summary>Anchored position while highlighted.</summary>
    public Vector2 highlightedAnchoredPos;

    /// <summary>Runs when highlighting starts.</summary>
    public UIEvent onHighlighted = new();

    /// <summary>Runs when unhighlighting starts.</summary>
    public UIEvent onUnhighlighted = new();

    /// <summary>While highlighted, any broadcast here unhighlights the button.</summary>
    public BroadcastChannel? unhightlightChannel;

    private bool _highlighted;

    /// <summary>The highlight state; a change starts the matching slide (a running one is not stopped), or jumps there while hidden.</summary>
    public bool Highlighted
    {
        get => _highlighted;
        set
        {
            if (value == _highlighted)
            {
                return;
            }

            _highlighted = value;
            Show(value);
            var target = value ? highlightedAnchoredPos : defaultAnchoredPos;
            if (IsActiveAndEnabled)
            {
                StartRoutine(Slide(target));
            }
            else
            {
                // A hidden bar cannot slide: the button takes its place at once, ready for when the bar comes back.
                rect.AnchoredPosition = target;
            }
        }
    }

    /// <summary>Lowers the button.</summary>
    public void UnhightlightButton() => Highlighted = false;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        // Raised before its first frame (the tool in hand when the bar is built): its slide is already running.
        if (_highlighted)
        {
            return;
        }

        rect.AnchoredPosition = defaultAnchoredPos;
        outline.Enabled = false;
    }

    private void Show(bool highlighted)
    {
        if (highlighted)
        {
            unhightlightChannel?.RegisterListener(UnhightlightButton);
            onHighlighted.Invoke();
        }
        else
        {
            unhightlightChannel?.RemoveListener(UnhightlightButton);
            onUnhighlighted.Invoke();
        }

        outline.Enabled = highlighted;
    }

    private IEnumerator<Wait> Slide(Vector2 target)
    {
        var t = 0f;
        var start = rect.AnchoredPosition;
        while (t <= 1)
        {
            t += World.Time.DeltaTime * Speed;
            rect.AnchoredPosition = start + ((target - start) * Math.Clamp(t, 0, 1));
            yield return Wait.NextFrame;
        }
    }
}
