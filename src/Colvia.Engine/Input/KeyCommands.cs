namespace Colvia.Engine.Input;

/// <summary>What the keyboard may ask of the game; the host maps its keys onto these.</summary>
public enum KeyCommand
{
    /// <summary>Take back the last step (Ctrl+Z).</summary>
    Undo,

    /// <summary>Put back the step taken back last (Ctrl+Y, Ctrl+Shift+Z).</summary>
    Redo,

    /// <summary>Move the view left (left arrow).</summary>
    PanLeft,

    /// <summary>Move the view right (right arrow).</summary>
    PanRight,

    /// <summary>Move the view up (up arrow).</summary>
    PanUp,

    /// <summary>Move the view down (down arrow).</summary>
    PanDown,

    /// <summary>Back to the fitted view (Home).</summary>
    ResetView,

    /// <summary>Close the topmost panel (Escape, Home, the back key).</summary>
    Close,
}

/// <summary>
/// The keyboard commands of one world: the host feeds the commands held each frame; the game hears each new
/// press and may ask which are held (a view pans for as long as an arrow is down).
/// </summary>
public sealed class KeyCommands
{
    private readonly HashSet<KeyCommand> _held = [];
    private readonly List<KeyCommand> _pressed = [];

    /// <summary>Raised once when a command's keys go down.</summary>
    public event Action<KeyCommand>? Pressed;

    /// <summary>The commands of a world, made on first use.</summary>
    public static KeyCommands Of(World world) => world.Services.GetOrAdd(() => new KeyCommands());

    /// <summary>True while the command's keys are held.</summary>
    public bool IsHeld(KeyCommand command) => _held.Contains(command);

    /// <summary>True while any command's keys are held.</summary>
    public bool AnyHeld => _held.Count > 0;

    /// <summary>The commands held this frame (from the host); raises <see cref="Pressed"/> for the new ones.</summary>
    public void Feed(IEnumerable<KeyCommand> held)
    {
        _pressed.Clear();
        var now = held.ToHashSet();
        foreach (var command in now)
        {
            if (!_held.Contains(command))
            {
                _pressed.Add(command);
            }
        }

        _held.Clear();
        _held.UnionWith(now);
        foreach (var command in _pressed)
        {
            Pressed?.Invoke(command);
        }
    }
}
