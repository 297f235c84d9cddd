using Microsoft.Xna.Framework.Input;

namespace Colvia.Desktop;

/// <summary>
/// The keyboard as SDL's event watch saw it: a key counts as down for the frame in which it went down even
/// when it came up again before that frame (an instant key press, as scripts and quick fingers make), and
/// stays down until it comes up. MonoGame's own state, read once a frame, would miss such a press.
/// Reports may arrive from the event watch on any thread.
/// </summary>
internal sealed class KeyInput
{
    private readonly object _gate = new();
    private readonly HashSet<Keys> _down = new();
    private readonly HashSet<Keys> _pressedThisFrame = new();

    /// <summary>A key went down (<paramref name="down"/>) or up.</summary>
    public void Report(Keys key, bool down)
    {
        lock (_gate)
        {
            if (down)
            {
                _down.Add(key);
                _pressedThisFrame.Add(key);
            }
            else
            {
                _down.Remove(key);
            }
        }
    }

    /// <summary>The keys down now and those pressed since the last call.</summary>
    public KeyboardState TakeFrame()
    {
        lock (_gate)
        {
            _pressedThisFrame.UnionWith(_down);
            var keys = _pressedThisFrame.ToArray();
            _pressedThisFrame.Clear();
            return new KeyboardState(keys);
        }
    }
}
