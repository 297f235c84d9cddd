using Colvia.Engine;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>
/// A button held down (without dragging its row) for <see cref="seconds"/> runs <see cref="onLongPress"/>;
/// the click its release then makes is to be ignored (<see cref="TakeFired"/>).
/// </summary>
public sealed class LongPress : Component
{
    public Button button = null!;
    public TableScroller? scroller;
    public float seconds = 2f;
    public Action? onLongPress;

    private float _held;
    private bool _wasPressed;
    private bool _fired;

    /// <summary>True once, after the long press ran for the current press.</summary>
    public bool TakeFired()
    {
        var fired = _fired;
        _fired = false;
        return fired;
    }

    protected override void Update()
    {
        var pressed = button.IsPressed && scroller is not { IsDragging: true };
        if (pressed && !_wasPressed)
        {
            _held = 0;
            _fired = false;
        }

        _wasPressed = pressed;
        if (!pressed || _fired)
        {
            return;
        }

        _held += World.Time.DeltaTime;
        if (_held >= seconds)
        {
            _fired = true;
            onLongPress?.Invoke();
        }
    }
}
