namespace Colvia.Engine.Graphics;

/// <summary>The tiles one change replaced in a target: for each slot, the tile before and the tile after.</summary>
public sealed class TileChange : IDisposable
{
    private bool _disposed;

    internal TileChange(int[] slots, Tile[] before, Tile[] after)
    {
        Slots = slots;
        Before = before;
        After = after;
        Bytes = (long)before.Distinct(ReferenceEqualityComparer.Instance).Count() * Tile.PixelCount * 4;
    }

    /// <summary>Number of tiles the change replaced.</summary>
    public int TileCount => Slots.Length;

    /// <summary>
    /// Bytes of pixels the change keeps alive on its own side: one tile per distinct earlier tile (a fill puts one
    /// tile into every wholly covered slot, and the change after it holds that tile once).
    /// </summary>
    public long Bytes { get; }

    internal int[] Slots { get; }

    internal Tile[] Before { get; }

    internal Tile[] After { get; }

    /// <summary>Lets go of the change's tiles.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var tile in Before)
        {
            tile.Drop();
        }

        foreach (var tile in After)
        {
            tile.Drop();
        }
    }
}
