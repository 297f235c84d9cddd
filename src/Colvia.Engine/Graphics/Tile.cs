namespace Colvia.Engine.Graphics;

/// <summary>
/// A 64 x 64 block of packed pixels (<see cref="Color32.Packed"/>, rows bottom-up). Render targets hold
/// tiles by reference; once a tile is shared by two slots it is frozen and writers clone it first.
/// </summary>
internal sealed class Tile
{
    public const int Size = 64;
    public const int PixelCount = Size * Size;

    private Tile(uint[] pixels, bool frozen)
    {
        Pixels = pixels;
        Frozen = frozen;
    }

    /// <summary>The tile every new target starts with: transparent black, never written.</summary>
    public static Tile Zero { get; } = new(new uint[PixelCount], frozen: true);

    public uint[] Pixels { get; }

    /// <summary>True once more than one slot may hold the tile; it must not be written any more.</summary>
    public bool Frozen { get; private set; }

    public static Tile NewUninitialized() => new(GC.AllocateUninitializedArray<uint>(PixelCount), frozen: false);

    public Tile Clone()
    {
        var copy = NewUninitialized();
        Pixels.AsSpan().CopyTo(copy.Pixels);
        return copy;
    }

    public void Freeze() => Frozen = true;
}
