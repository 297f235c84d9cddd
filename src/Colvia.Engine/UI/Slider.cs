using System.Numerics;
using Colvia.Engine.Input;

namespace Colvia.Engine.UI;

/// <summary>
/// A horizontal 0-to-1 control: pressing or dragging along it sets the value from the pointer's place in
/// its rectangle; the handle (when set) follows the value. Each change runs <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    private float _value;

    /// <summary>Runs with the new value after each change.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>The knob, placed along the slider by its anchors.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>False: pointers do not change the value.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The value, kept between 0 and 1.</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Sets the value without running <see cref="OnValueChanged"/> (restoring a stored setting).</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData e) => Follow(e);

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData e) => Follow(e);

    /// <inheritdoc />
    public void OnDrag(PointerEventData e) => Follow(e);

    /// <inheritdoc />
    protected internal override void OnEnabled() => PlaceHandle();

    private void Follow(PointerEventData e)
    {
        if (!Interactable || Transform is not RectTransform rect)
        {
            return;
        }

        var local = rect.InverseTransformPoint(new Vector3(e.Position, 0));
        var r = rect.Rect;
        if (r.Width <= 0)
        {
            return;
        }

        Value = (local.X - r.XMin) / r.Width;
    }

    private void SetValue(float value, bool notify)
    {
        var v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
        if (v == _value)
        {
            return;
        }

        _value = v;
        PlaceHandle();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void PlaceHandle()
    {
        if (HandleRect is { } handle)
        {
            handle.AnchorMin = new Vector2(_value, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(_value, handle.AnchorMax.Y);
        }
    }
}
