using System.Runtime.CompilerServices;

namespace Colvia.Engine.Graphics;

// A temporary that a paint pass copies its paint target into reads through that target instead of holding each
// of its tiles: a slot of its own left empty (null) reads its base's tile, or transparent black when it has no base.
// Making a 2048 x 2048 part's result so touches no tile at all, where holding them touched 1,024 tiles spread over
// memory, and writing the result back hands over only the slots it wrote. A base tells its views before a slot
// changes, and each view that reads that slot through takes the old tile as its own first, so a view keeps what it
// was copied from as long as it lives. A view's base is never a view itself, has no empty slots, and a target with
// views of its own is never made a view.
//
// The walks below run when a paint pass moves to another part or a temporary goes back, seldom enough that the
// runtime would leave them unoptimised for a long time, and each covers a whole table: they are optimised at once.
public sealed partial class RenderTarget
{
    private RenderTarget? _base;
    private List<RenderTarget>? _views;

    /// <summary>True for a target the pool made: only those read through another target.</summary>
    internal bool IsTemporary { get; init; }

    /// <summary>The target this one reads its empty slots through, or null.</summary>
    internal RenderTarget? ViewBase => _base;

    private bool CanReadThrough => IsTemporary && _views is not { Count: > 0 };

    /// <summary>
    /// Tells the target that what it holds is not needed any more (a paint pass's result once written back): a
    /// temporary lets go of its pixels and reads transparent black, as one given back does, so that it no longer
    /// follows the target it was copied from. Any other target keeps its pixels.
    /// </summary>
    public void DiscardContents()
    {
        if (IsTemporary)
        {
            Forget();
        }
    }

    /// <summary>
    /// Lets go of every tile the target holds, its views taking the ones they read; it reads transparent black
    /// afterwards, as a new target does. A release does this before dropping the table, and so does a temporary given
    /// back to the pool: what it held is not kept for its next user, and one kept reading through its base would take
    /// the old tiles of every slot the base changes. It then costs its next user nothing to make a view of.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Forget()
    {
        if (_tiles is null)
        {
            return;
        }

        LetGoOfViews();
        LeaveBase();
        LetGoOfOwnTiles();
        var version = VersionCounter.Next();
        Array.Fill(_tileVersions, version);
        _version = version;
    }

    /// <summary>Makes this target read as <paramref name="source"/> outside a block of tiles, by reading through its base.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ReadThrough(RenderTarget source, PixelRect skippedTiles)
    {
        var newBase = source._base ?? source;
        newBase.FillEmptySlots();
        var tiles = _tiles!;
        var changed = !ReferenceEquals(_base, newBase);
        if (changed)
        {
            // The skipped slots keep what they read now, which the old base (or blank) is about to stop giving.
            for (var ty = skippedTiles.Y; ty < skippedTiles.YMax; ty++)
            {
                for (var tx = skippedTiles.X; tx < skippedTiles.XMax; tx++)
                {
                    var i = (ty * TilesX) + tx;
                    if (tiles[i] is not null)
                    {
                        continue;
                    }

                    if (_base is null)
                    {
                        tiles[i] = Tile.Zero;
                    }
                    else
                    {
                        TakeBaseTile(i);
                    }
                }
            }

            LeaveBase();
        }

        // Our own tiles outside the block go, the base's being read there instead, except where a view of the same
        // base holds that very tile of its own.
        var fromView = !ReferenceEquals(source, newBase);
        foreach (var i in OwnSlots(tiles))
        {
            var mine = tiles[i]!;
            if (InBlock(i, skippedTiles) || (fromView && ReferenceEquals(mine, source._tiles![i])))
            {
                continue;
            }

            changed |= !ReferenceEquals(mine, source.TileAt(i));
            mine.Drop();
            tiles[i] = null;
        }

        if (fromView)
        {
            // A view of the same base: its own tiles are shared as in any copy.
            var version = VersionCounter.Next();
            foreach (var i in OwnSlots(source._tiles!))
            {
                if (!InBlock(i, skippedTiles) && !ReferenceEquals(tiles[i], source._tiles![i]))
                {
                    var tile = source._tiles![i]!;
                    tile.Freeze();
                    tile.Hold();
                    tiles[i]?.Drop();
                    tiles[i] = tile;
                    _tileVersions[i] = version;
                    changed = true;
                }
            }
        }

        if (_base is null)
        {
            _base = newBase;
            (newBase._views ??= []).Add(this);
        }

        return changed;
    }

    /// <summary>Writes a view of this target back into it: only the view's own slots differ, and afterwards the view reads them through.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TakeOwnTilesOf(RenderTarget view, PixelRect skippedTiles)
    {
        var changed = false;
        var version = VersionCounter.Next();
        var theirs = view._tiles!;
        foreach (var i in OwnSlots(theirs))
        {
            if (InBlock(i, skippedTiles))
            {
                continue;
            }

            var tile = theirs[i]!;
            if (!ReferenceEquals(_tiles![i], tile))
            {
                ShareTile(i, tile, version);
                changed = true;
            }

            theirs[i] = null;
            tile.Drop();
        }

        return changed;
    }

    /// <summary>Before a slot of this target changes, each view reading it through takes the tile as it is.</summary>
    private void BeforeSlotChanges(int index)
    {
        if (_views is not { Count: > 0 } views)
        {
            return;
        }

        // Views differ in the slot they write, so distinct slots may change in parallel.
        foreach (var view in views)
        {
            if (view._tiles![index] is null)
            {
                view.TakeBaseTile(index);
            }
        }
    }

    /// <summary>What an empty slot reads: the base's tile, or transparent black.</summary>
    private Tile BaseTile(int index) => _base is { } b ? b._tiles![index]! : Tile.Zero;

    /// <summary>Puts the base's tile of a slot, frozen and held, into this view's empty slot, with its version.</summary>
    private void TakeBaseTile(int index)
    {
        var tile = _base!._tiles![index]!;
        tile.Freeze();
        tile.Hold();
        _tiles![index] = tile;
        _tileVersions[index] = _base._tileVersions[index];
    }

    /// <summary>A target about to become a base reads no slot as blank: its views read its slots straight.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillEmptySlots()
    {
        // Only a temporary given back leaves slots empty without a base.
        if (_base is not null || !IsTemporary)
        {
            return;
        }

        var tiles = _tiles!;
        for (var i = Array.IndexOf(tiles, null); i >= 0; i = Array.IndexOf(tiles, null, i + 1))
        {
            tiles[i] = Tile.Zero;
        }
    }

    /// <summary>This target's pixels are going: every view takes the tiles it reads through.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LetGoOfViews()
    {
        if (_views is null)
        {
            return;
        }

        foreach (var view in _views)
        {
            var tiles = view._tiles!;
            for (var i = Array.IndexOf(tiles, null); i >= 0; i = Array.IndexOf(tiles, null, i + 1))
            {
                view.TakeBaseTile(i);
            }

            view._base = null;
        }

        _views = null;
    }

    private void LeaveBase()
    {
        _base?._views!.Remove(this);
        _base = null;
    }

    private bool InBlock(int index, PixelRect tiles)
    {
        if (tiles.IsEmpty)
        {
            return false;
        }

        var tx = index % TilesX;
        var ty = index / TilesX;
        return ty >= tiles.Y && ty < tiles.YMax && tx >= tiles.X && tx < tiles.XMax;
    }

    /// <summary>Empties every slot that holds a tile of its own.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LetGoOfOwnTiles()
    {
        var tiles = _tiles!;
        foreach (var i in OwnSlots(tiles))
        {
            tiles[i]!.Drop();
            tiles[i] = null;
        }
    }

    /// <summary>The slots of a table that hold a tile; a view's table is mostly empty, so it is searched as words.</summary>
    private static OwnSlotEnumerable OwnSlots(Tile?[] tiles) => new(tiles);

    private readonly ref struct OwnSlotEnumerable(Tile?[] tiles)
    {
        public OwnSlotEnumerator GetEnumerator() => new(tiles);
    }

    // Slots emptied while the walk goes on lie behind it: only the words ahead are read, and only against null.
    private ref struct OwnSlotEnumerator(Tile?[] tiles)
    {
        private readonly ReadOnlySpan<nint> _words = AsWords(tiles);
        private int _current = -1;

        public readonly int Current => _current;

        public bool MoveNext()
        {
            var start = _current + 1;
            var next = start < _words.Length ? _words[start..].IndexOfAnyExcept(0) : -1;
            _current = next < 0 ? _words.Length : start + next;
            return next >= 0;
        }
    }
}
