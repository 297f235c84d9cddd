using System.Runtime.CompilerServices;

namespace Colvia.Engine.Graphics;

/// <summary>
/// A 64 x 64 block of packed pixels (<see cref="Color32.Packed"/>, rows bottom-up). Render targets hold
/// tiles by reference; once a tile is shared by two slots it is frozen and writers clone it first.
/// Each tile counts the slots holding it; a tile no slot holds any more goes back to a small free list,
/// so that painting does not allocate fresh memory for every segment. A tile whose pixels are all one value may be
/// the one permanent tile of that value (<see cref="Uniform"/>): any number of slots share it at no cost.
/// </summary>
internal sealed class Tile
{
    public const int Size = 64;
    public const int PixelCount = Size * Size;

    /// <summary><see cref="KnownAlpha"/>: nobody has looked.</summary>
    public const int AlphaUnknown = -2;

    /// <summary><see cref="KnownAlpha"/>: the pixels hold more than one alpha.</summary>
    public const int AlphaMixed = -1;

    // About 17 MB of pixels: what a reset of a 2048 x 2048 part frees (1,024 tiles) and a stroke's worth more.
    private const int FreeListLimit = 256;
    // Kinds of one-value tiles kept for good: a picture's blanks (white, clear, the paper) and a few more.
    private const int UniformLimit = 32;
    private static readonly Stack<Tile> _free = new();
    private static volatile Dictionary<uint, Tile> _uniform = [];

    private readonly bool _permanent;
    private int _holders;

    private Tile(uint[] pixels, bool frozen, bool permanent = false)
    {
        Pixels = pixels;
        Frozen = frozen;
        _permanent = permanent;
    }

    /// <summary>The tile every new target starts with: transparent black, never written and never recycled.</summary>
    public static Tile Zero { get; } = Uniform(0)!;

    public uint[] Pixels { get; }

    /// <summary>True once more than one slot may hold the tile; it must not be written any more.</summary>
    public bool Frozen { get; private set; }

    /// <summary>
    /// The one alpha (0 to 255) every pixel of the tile's part inside its target holds, <see cref="AlphaMixed"/>, or
    /// <see cref="AlphaUnknown"/>. Set by whoever made the pixels and knows (a decoder, a kernel that keeps its source's
    /// alpha), so that a reset or a fill needs not read a tile to learn it; anyone else writing the pixels leaves it unknown.
    /// </summary>
    public int KnownAlpha { get; set; } = AlphaUnknown;

    /// <summary>A tile with undefined pixels, held by no slot yet.</summary>
    public static Tile NewUninitialized()
    {
        lock (_free)
        {
            if (_free.TryPop(out var tile))
            {
                tile.KnownAlpha = AlphaUnknown;
                return tile;
            }
        }

        return new Tile(GC.AllocateUninitializedArray<uint>(PixelCount), frozen: false);
    }

    /// <summary>True for a permanent one-value tile: frozen, shared freely, never counted or recycled.</summary>
    public bool IsPermanent => _permanent;

    /// <summary>The value of every pixel of a permanent one-value tile.</summary>
    public uint UniformValue { get; private init; }

    /// <summary>The permanent tile whose pixels are all <paramref name="value"/>; null once too many kinds are kept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Tile? Uniform(uint value)
    {
        // Read without a lock (tiles of a dispatch ask from many threads); a new kind replaces the whole table.
        if (_uniform.TryGetValue(value, out var tile))
        {
            return tile;
        }

        lock (_free)
        {
            if (_uniform.TryGetValue(value, out tile))
            {
                return tile;
            }

            if (_uniform.Count >= UniformLimit)
            {
                return null;
            }

            var pixels = new uint[PixelCount];
            pixels.AsSpan().Fill(value);
            tile = new Tile(pixels, frozen: true, permanent: true) { UniformValue = value, KnownAlpha = (int)(value >> 24) };
            _uniform = new Dictionary<uint, Tile>(_uniform) { [value] = tile };
            return tile;
        }
    }

    /// <summary>Whether the pixels of the first <paramref name="width"/> x <paramref name="height"/> corner all hold one value.</summary>
    public bool IsUniform(int width, int height, out uint value)
    {
        value = Pixels[0];
        for (var row = 0; row < height; row++)
        {
            if (Pixels.AsSpan(row * Size, width).ContainsAnyExcept(value))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Lets go of every recycled tile (a closed picture's pixels should not stay behind).</summary>
    public static void EmptyFreeList()
    {
        lock (_free)
        {
            _free.Clear();
        }
    }

    /// <summary>Hands a tile that no slot ever held back to the free list.</summary>
    public void Recycle()
    {
        if (_permanent || _holders != 0)
        {
            return;
        }

        lock (_free)
        {
            if (_free.Count < FreeListLimit)
            {
                _free.Push(this);
            }
        }
    }

    public Tile Clone()
    {
        var copy = NewUninitialized();
        Pixels.AsSpan().CopyTo(copy.Pixels);
        copy.KnownAlpha = KnownAlpha;
        return copy;
    }

    public void Freeze()
    {
        // Sharing a table of permanent tiles should not write to them.
        if (!Frozen)
        {
            Frozen = true;
        }
    }

    /// <summary>A slot now holds this tile.</summary>
    public void Hold()
    {
        if (!_permanent)
        {
            Interlocked.Increment(ref _holders);
        }
    }

    /// <summary>A slot let go of this tile; the last one hands it back to the free list unless <paramref name="recycle"/> is false (then the collector takes it).</summary>
    public void Drop(bool recycle = true)
    {
        if (_permanent || Interlocked.Decrement(ref _holders) > 0 || !recycle)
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
