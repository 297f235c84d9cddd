namespace Colvia.Engine.Graphics.Kernels;

/// <summary>Buffers a thread reuses from tile to tile while printing a stamp (tiles may be painted on several threads at once).</summary>
internal sealed class StampScratch
{
    /// <summary>
    /// Row pitch of the per-tile buffers: a tile row and a chunk past it. The sprite stamp's mix buffer has four
    /// 16-bit lanes per pixel on that pitch.
    /// </summary>
    public const int Pitch = KernelTile.Stride + 8;

    [ThreadStatic]
    private static StampScratch? _current;

    public int[] prints = [];
    public int[] columns = [];
    public int[] rows = [];
    public PixelRect[] bounds = [];
    public float[] shown = [];
    public ushort[] mixes = [];
    public byte[] marks = [];

    public static StampScratch Current => _current ??= new StampScratch();

    public static T[] Ensure<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
        {
            buffer = new T[Math.Max(length, buffer.Length * 2)];
        }

        return buffer;
    }
}
