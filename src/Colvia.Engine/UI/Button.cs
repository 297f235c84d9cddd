using Colvia.Engine.Graphics;
using Colvia.Engine.Input;

namespace Colvia.Engine.UI;

/// <summary>
/// A pressable element: a click (press and release on it without a drag) runs <see cref="OnClick"/> while
/// it is interactable. Its target graphic darkens while pressed and fades while not interactable.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private bool _pressed;

    /// <summary>Runs on each click.</summary>
    public UIEvent OnClick { get; } = new();

    /// <summary>The graphic that shows the pressed and disabled looks (the object's own graphic when not set).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Tint while pressed.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(1, 1, 1, 0.5f);

    /// <summary>False: clicks do nothing and the button looks faded.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                _pressed = false;
            }

            ShowState();
        }
    }

    /// <summary>True while a pointer holds the button down.</summary>
    public bool IsPressed => _pressed;

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData e)
    {
        if (!_interactable)
        {
            return;
        }

        _pressed = true;
        ShowState();
    }

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        ShowState();
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e)
    {
        if (_interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke();
        }
    }

    /// <inheritdoc />
    protected internal override void OnCreated() => TargetGraphic ??= GetComponent<Graphic>();

    /// <inheritdoc />
    protected internal override void OnEnabled() => ShowState();

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        _pressed = false;
        ShowState();
    }

    private void ShowState()
    {
        if (TargetGraphic is not { } g)
        {
            return;
        }

        g.Tint = !_interactable ? DisabledTint : _pressed ? PressedTint : Color.White;
    }
}
