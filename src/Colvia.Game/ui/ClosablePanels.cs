using Colvia.Engine;
using Colvia.Engine.Input;

namespace Colvia.UserInterface;

/// <summary>
/// The panels that Escape, Home and the back key close, as their × does: one press closes the topmost open
/// one (the highest order, as its canvas is drawn) and nothing else. A panel's entry goes with its owner.
/// </summary>
public sealed class ClosablePanels
{
    private readonly List<Entry> _panels = [];

    /// <summary>The panels of a world, listening to its keys from first use.</summary>
    public static ClosablePanels Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(() =>
        {
            var panels = new ClosablePanels();
            KeyCommands.Of(world).Pressed += command =>
            {
                if (command == KeyCommand.Close)
                {
                    panels.CloseTopmost();
                }
            };
            return panels;
        });
    }

    /// <summary>Adds a panel drawn at <paramref name="order"/>; it counts while <paramref name="owner"/> lives.</summary>
    public void Add(EngineObject owner, int order, Func<bool> isOpen, Action close) => _panels.Add(new Entry(owner, order, isOpen, close));

    /// <summary>Closes the topmost open panel; false when none is open.</summary>
    public bool CloseTopmost()
    {
        _panels.RemoveAll(p => !EngineObject.IsAlive(p.Owner));
        Entry? top = null;
        foreach (var p in _panels)
        {
            if ((top is null || p.Order > top.Order) && p.IsOpen())
            {
                top = p;
            }
        }

        top?.Close();
        return top is not null;
    }

    private sealed record Entry(EngineObject Owner, int Order, Func<bool> IsOpen, Action Close);
}
