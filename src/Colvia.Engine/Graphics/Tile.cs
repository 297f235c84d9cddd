namespace Colvia.Engine.Graphics;

/// <summary>
/// A 64 x 64 block of packed pixels (<see cref="Color32.Packed"/>, rows bottom-up). Render targets hold
/// tiles by reference; once a tile is shared by two slots it is frozen and writers clone it first.
/// Each tile counts the slots holding it; a tile no slot holds any more goes back to a small free list,
/// so that painting does not allocate fresh memory for every segment.
/// </summary>
internal sealed class Tile
{
    public const int Size = 64;
    public const int PixelCount = Size * Size;

    // About 17 MB of pixels: what a reset of a 2048 x 2048 part frees (1,024 tiles) and a stroke's worth more.
    private const int FreeListLimit = 1088;
    private static readonly Stack<Tile> _free = new();

    private int _holders;

    private Tile(uint[] pixels, bool frozen)
    {
        Pixels = pixels;
        Frozen = frozen;
    }

    /// <summary>The tile every new target starts with: transparent black, never written and never recycled.</summary>
    public static Tile Zero { get; } = new(new uint[PixelCount], frozen: true);

    public uint[] Pixels { get; }

    /// <summary>True once more than one slot may hold the tile; it must not be written any more.</summary>
    public bool Frozen { get; private set; }

    /// <summary>A tile with undefined pixels, held by no slot yet.</summary>
    public static Tile NewUninitialized()
    {
        lock (_free)
        {
            if (_free.TryPop(out var tile))
            {
                return tile;
            }
        }

        return new Tile(GC.AllocateUninitializedArray<uint>(PixelCount), frozen: false);
    }

    /// <summary>Lets go of every recycled tile (a closed picture's pixels should not stay behind).</summary>
    public static void EmptyFreeList()
    {
        lock (_free)
        {
            _free.Clear();
        }
    }

    public Tile Clone()
    {
        var copy = NewUninitialized();
        Pixels.AsSpan().CopyTo(copy.Pixels);
        return copy;
    }

    public void Freeze() => Frozen = true;

    /// <summary>A slot now holds this tile.</summary>
    public void Hold()
    {
        if (!ReferenceEquals(this, Zero))
        {
            Interlocked.Increment(ref _holders);
        }
    }

    /// <summary>A slot let go of this tile; the last one hands it back to the free list.</summary>
    public void Drop()
    {
        if (ReferenceEquals(this, Zero) || Interlocked.Decrement(ref _holders) > 0)
        {
            return;
        }

        Frozen = false;
        lock (_free)
        {
            if (_free.Count < FreeListLimit)
            {
                _free.Push(this);
            }
        }
    }
}
