using System.Globalization;
using System.Numerics;
using Colvia.Engine.Input;

namespace Colvia.Engine.UI;

/// <summary>One control as the window shows it: its name, its rectangle in window pixels from the top left, its state.</summary>
public readonly record struct LaidOutControl(string Id, int X, int Y, int Width, int Height, bool Enabled, bool Selected)
{
    /// <summary>The first pixel column right of the control.</summary>
    public int Right => X + Width;

    /// <summary>The first pixel row below the control.</summary>
    public int Bottom => Y + Height;

    /// <summary>"ID X Y WIDTH HEIGHT STATE…", the states among enabled, disabled and selected.</summary>
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Id} {X} {Y} {Width} {Height} {(Enabled ? "enabled" : "disabled")}{(Selected ? " selected" : "")}");

    /// <summary>True when the two rectangles share more than an edge.</summary>
    public bool Overlaps(LaidOutControl other) =>
        X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;

    /// <summary>Reads a line written by <see cref="ToString"/>; null for anything else.</summary>
    public static LaidOutControl? Parse(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 6 || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var x)
            || !int.TryParse(parts[2], CultureInfo.InvariantCulture, out var y)
            || !int.TryParse(parts[3], CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[4], CultureInfo.InvariantCulture, out var h))
        {
            return null;
        }

        var states = parts[5..];
        return new LaidOutControl(parts[0], x, y, w, h, states.Contains("enabled"), states.Contains("selected"));
    }
}

/// <summary>
/// The controls a child can press right now, for development builds and tests: every button or slider on an
/// enabled canvas that is shown, has a size, and that a press at the middle of its part inside the window
/// reaches (so one hidden behind a panel or a backdrop, or wholly outside the window, is left out; one partly
/// outside is listed whole). Rectangles are rounded out to whole pixels.
/// </summary>
public static class LayoutListing
{
    /// <summary>The controls of the world's enabled canvases, back to front.</summary>
    public static IReadOnlyList<LaidOutControl> Controls(World world)
    {
        var screen = world.Screen;
        var events = world.Services.GetOrAdd(() => new EventSystem());
        var found = new List<LaidOutControl>();
        var graphics = new List<Graphic>();
        foreach (var canvas in CanvasRegistry.Of(world).InDrawOrder())
        {
            graphics.Clear();
            canvas.CollectGraphics(graphics);
            foreach (var g in graphics)
            {
                if (Listed(g, screen, events) is { } control)
                {
                    found.Add(control);
                }
            }
        }

        return found;
    }

    private static LaidOutControl? Listed(Graphic g, Screen screen, EventSystem events)
    {
        var o = g.SceneObject;
        var button = o.GetComponent<Button>();
        var slider = o.GetComponent<Slider>();
        if (!g.RaycastTarget || g.RectTransform is not { } rect || (button is null && slider is null))
        {
            return null;
        }

        var r = rect.WorldRect;

        // A control partly out of the window is still listed (whole), so a cut-off one shows; it is pressed in the part inside.
        var inside = Rect.FromMinMax(Vector2.Max(r.Min, Vector2.Zero), Vector2.Min(r.Max, new Vector2(screen.Width, screen.Height)));
        var centre = inside.Center;
        if (r.Width < 1 || r.Height < 1 || g.DrawColor.A <= 0 || inside.Width < 1 || inside.Height < 1)
        {
            return null;
        }

        // What the event system would press there: the control itself or something drawn on it.
        if (events.ObjectUnder(centre) is not { } hit || !hit.Transform.IsChildOf(o.Transform))
        {
            return null;
        }

        var name = o.GetComponent<ControlId>();
        var left = (int)MathF.Floor(r.XMin + 0.01f);
        var top = (int)MathF.Floor(screen.Height - r.YMax + 0.01f);
        var right = (int)MathF.Ceiling(r.XMax - 0.01f);
        var bottom = (int)MathF.Ceiling(screen.Height - r.YMin - 0.01f);
        var enabled = (button?.Interactable ?? true) && (slider?.Interactable ?? true);
        var selected = name?.Selected?.Invoke() ?? o.GetComponent<Outline>() is { IsActiveAndEnabled: true };
        return new LaidOutControl(name is { Id.Length: > 0 } ? name.Id : Unnamed(o.Name), left, top, right - left, bottom - top, enabled, selected);
    }

    // A control nobody has named yet still shows, under its object's name.
    private static string Unnamed(string objectName) =>
        "unnamed-" + string.Join('-', objectName.ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries));
}
