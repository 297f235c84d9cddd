namespace Colvia.Engine.UI;

/// <summary>The enabled canvases of a world, for the host to draw in order.</summary>
public sealed class CanvasRegistry
{
    private readonly List<Canvas> _canvases = new();

    /// <summary>The registry of a world.</summary>
    public static CanvasRegistry Of(World world) => world.Services.GetOrAdd(() => new CanvasRegistry());

    /// <summary>Enabled sorting canvases, back to front: by sort order, then in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> InDrawOrder()
    {
        var layers = _canvases.Where(c => c.IsActiveAndEnabled && c.IsSortingLayer).ToList();

        // A stable sort keeps the enabling order among equal sort orders.
        return layers.OrderBy(c => c.SortOrder).ToList();
    }

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);
}
