namespace Colvia.Engine.Graphics;

/// <summary>
/// A render target's tiles as they stood at the last <see cref="Commit"/>, held by reference (no pixels copied).
/// A commit hands back only the slots whose tiles have been replaced since, so recording a change costs in
/// proportion to what was painted, and applying one back puts the held tiles into their slots again.
/// </summary>
public sealed class TileCheckpoint : IDisposable
{
    private readonly Tile[] _held;
    private bool _disposed;

    /// <summary>Holds <paramref name="target"/>'s tiles as they are now.</summary>
    public TileCheckpoint(RenderTarget target)
    {
        Target = target;
        _held = new Tile[target.TilesX * target.TilesY];
        for (var i = 0; i < _held.Length; i++)
        {
            _held[i] = Keep(target.TileAt(i));
        }
    }

    /// <summary>The target whose tiles are held.</summary>
    public RenderTarget Target { get; }

    /// <summary>The slots replaced since the last commit (null when none), which become the new checkpoint.</summary>
    public TileChange? Commit()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        List<int>? slots = null;
        for (var i = 0; i < _held.Length; i++)
        {
            if (!ReferenceEquals(Target.TileAt(i), _held[i]))
            {
                (slots ??= []).Add(i);
            }
        }

        if (slots is null)
        {
            return null;
        }

        var before = new Tile[slots.Count];
        var after = new Tile[slots.Count];
        for (var k = 0; k < slots.Count; k++)
        {
            var i = slots[k];

            // The checkpoint's hold on the old tile passes to the change; the new tile is held twice, by both.
            before[k] = _held[i];
            after[k] = Keep(Target.TileAt(i));
            _held[i] = Keep(after[k]);
        }

        return new TileChange([.. slots], before, after);
    }

    /// <summary>Puts a change's tiles back into the target: its earlier tiles when <paramref name="undo"/>, else its later ones.</summary>
    public void Apply(TileChange change, bool undo)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var tiles = undo ? change.Before : change.After;
        for (var k = 0; k < change.Slots.Length; k++)
        {
            var i = change.Slots[k];
            Target.ShareTile(i, tiles[k]);
            Keep(tiles[k]);
            _held[i].Drop();
            _held[i] = tiles[k];
        }

        Target.Touch();
    }

    /// <summary>Lets go of every held tile.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var tile in _held)
        {
            tile.Drop();
        }
    }

    // Whoever holds a tile besides its slot must never see it written in place.
    private static Tile Keep(Tile tile)
    {
        tile.Freeze();
        tile.Hold();
        return tile;
    }
}
