namespace Colvia.Engine.Graphics;

/// <summary>
/// A 64 x 64 block of packed pixels (<see cref="Color32.Packed"/>, rows bottom-up). Render targets hold
/// tiles by reference and know, slot by slot, whether a slot owns its tile alone (then it may write it in
/// place) or shares it (then a writer clones it first), so sharing never has to visit the tiles themselves.
/// A tile its owning slot lets go of goes back to a small free list, so that painting does not allocate
/// fresh memory for every segment; a shared tile is left to the collector.
/// </summary>
internal sealed class Tile
{
    public const int Size = 64;
    public const int PixelCount = Size * Size;

    // About 17 MB of pixels: what a reset of a 2048 x 2048 part frees (1,024 tiles) and a stroke's worth more.
    private const int FreeListLimit = 1088;
    private static readonly Stack<Tile> _free = new();

    private Tile(uint[] pixels) => Pixels = pixels;

    /// <summary>The tile every new target starts with: transparent black, never written and never recycled.</summary>
    public static Tile Zero { get; } = new(new uint[PixelCount]);

    public uint[] Pixels { get; }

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

        return new Tile(GC.AllocateUninitializedArray<uint>(PixelCount));
    }

    /// <summary>Takes back tiles that their owning slots let go of (no one else may hold them).</summary>
    public static void Recycle(ReadOnlySpan<Tile> tiles)
    {
        lock (_free)
        {
            foreach (var tile in tiles)
            {
                if (_free.Count >= FreeListLimit)
                {
                    return;
                }

                if (!ReferenceEquals(tile, Zero))
                {
                    _free.Push(tile);
                }
            }
        }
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
}
