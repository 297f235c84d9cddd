using Colvia.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Colvia.Desktop;

// The keys and the mouse's view gestures, read once a frame: the keys become the game's commands, the wheel and a
// right or middle drag zoom and pan the painting.
internal sealed partial class DesktopHost
{
    private const float WheelZoomPerNotch = 1.2f;
    private int _previousWheel;
    private System.Numerics.Vector2? _panFrom;

    private void FeedKeyCommands(KeyboardState keys)
    {
        var control = keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl);
        var shift = keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift);
        var held = new List<KeyCommand>(2);
        if (control && keys.IsKeyDown(Keys.Z))
        {
            held.Add(shift ? KeyCommand.Redo : KeyCommand.Undo);
        }

        if (control && keys.IsKeyDown(Keys.Y))
        {
            held.Add(KeyCommand.Redo);
        }

        AddHeld(held, keys, Keys.Left, KeyCommand.PanLeft);
        AddHeld(held, keys, Keys.Right, KeyCommand.PanRight);
        AddHeld(held, keys, Keys.Up, KeyCommand.PanUp);
        AddHeld(held, keys, Keys.Down, KeyCommand.PanDown);
        AddHeld(held, keys, Keys.Home, KeyCommand.ResetView);
        AddHeld(held, keys, Keys.Home, KeyCommand.Close);
        AddHeld(held, keys, Keys.Escape, KeyCommand.Close);
        AddHeld(held, keys, Keys.Back, KeyCommand.Close);
        AddHeld(held, keys, Keys.BrowserBack, KeyCommand.Close);
        var commands = KeyCommands.Of(_world);
        if (held.Count > 0 || commands.AnyHeld)
        {
            // A key is input: the frame it changes must be drawn.
            _world.Changes.Mark();
        }

        commands.Feed(held);
    }

    /// <summary>The mouse wheel zooms about the pointer; a right or middle drag pans (y up, as pointers are fed).</summary>
    private void FeedViewInput(MouseState mouse)
    {
        var height = _world.Screen.Height;
        var (x, y) = _eventWatch?.MousePosition ?? (mouse.X, mouse.Y);
        var position = new System.Numerics.Vector2(x, height - y);
        var view = ViewInput.Of(_world);
        var notches = (mouse.ScrollWheelValue - _previousWheel) / 120f;
        _previousWheel = mouse.ScrollWheelValue;
        if (notches != 0f)
        {
            _world.Changes.Mark();
            view.Zoom(position, MathF.Pow(WheelZoomPerNotch, notches));
        }

        var panning = mouse.RightButton == ButtonState.Pressed || mouse.MiddleButton == ButtonState.Pressed;
        if (panning && _panFrom is { } from && from != position)
        {
            _world.Changes.Mark();
            view.Pan(position - from);
        }

        _panFrom = panning ? position : null;
    }

    private static void AddHeld(List<KeyCommand> held, KeyboardState keys, Keys key, KeyCommand command)
    {
        if (keys.IsKeyDown(key))
        {
            held.Add(command);
        }
    }
}
