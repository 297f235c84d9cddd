using Colvia.Engine.Input;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Colvia.Desktop;

/// <summary>Turns MonoGame's mouse and touch state into pointer events (screen y flipped so it grows upwards).</summary>
internal sealed class PointerInput
{
    private const int MousePointer = -1;
    private readonly Dictionary<int, int> _fingerIds = new();
    private bool _mouseDown;

    public void Feed(EventSystem events, int screenHeight)
    {
        var mouse = Mouse.GetState();
        var down = mouse.LeftButton == ButtonState.Pressed;
        var (x, y) = SdlMouse.Position() ?? (mouse.X, mouse.Y);
        var mousePosition = new System.Numerics.Vector2(x, screenHeight - y);
        if (down && !_mouseDown)
        {
            events.PointerDown(MousePointer, mousePosition);
        }
        else if (down)
        {
            events.PointerMove(MousePointer, mousePosition);
        }
        else if (_mouseDown)
        {
            events.PointerUp(MousePointer, mousePosition);
        }

        _mouseDown = down;

        foreach (var touch in TouchPanel.GetState())
        {
            var p = new System.Numerics.Vector2(touch.Position.X, screenHeight - touch.Position.Y);
            switch (touch.State)
            {
                case TouchLocationState.Pressed:
                    events.PointerDown(Finger(touch.Id), p);
                    break;
                case TouchLocationState.Moved:
                    events.PointerMove(Finger(touch.Id), p);
                    break;
                case TouchLocationState.Released:
                case TouchLocationState.Invalid:
                    events.PointerUp(Finger(touch.Id), p);
                    _fingerIds.Remove(touch.Id);
                    break;
            }
        }
    }

    /// <summary>Fingers get the smallest free id, so the first finger is 0 like on a phone.</summary>
    private int Finger(int touchId)
    {
        if (_fingerIds.TryGetValue(touchId, out var id))
        {
            return id;
        }

        id = 0;
        while (_fingerIds.ContainsValue(id))
        {
            id++;
        }

        _fingerIds[touchId] = id;
        return id;
    }
}
