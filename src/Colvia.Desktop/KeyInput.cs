using Microsoft.Xna.Framework.Input;

namespace Colvia.Desktop;

/// <summary>
/// The keyboard as SDL's event watch saw it: a frame sees every key that was down at any moment since the
/// frame before, even one that went down and came up again in between (an instant key press, as scripts
/// and quick fingers make), so a chord like Ctrl+Z counts however its four events fall across frames.
/// MonoGame's own state, read once a frame, would miss such a press. Reports may arrive from any thread.
/// </summary>
internal sealed class KeyInput
{
    private readonly object _gate = new();
    private readonly HashSet<Keys> _down = new();
    private readonly HashSet<Keys> _sinceLastFrame = new();

    /// <summary>A key went down (<paramref name="down"/>) or up.</summary>
    public void Report(Keys key, bool down)
    {
        lock (_gate)
        {
            if (down)
            {
                _down.Add(key);
                _sinceLastFrame.Add(key);
            }
            else
            {
                _down.Remove(key);
            }
        }
    }

    /// <summary>The keys that were down at any moment since the last call.</summary>
    public KeyboardState TakeFrame()
    {
        lock (_gate)
        {
            var keys = _sinceLastFrame.ToArray();
            _sinceLastFrame.Clear();
            _sinceLastFrame.UnionWith(_down);
            return new KeyboardState(keys);
        }
    }
}
