namespace Colvia.Engine.Graphics.Kernels;

/// <summary>Buffers a thread reuses from tile to tile while printing a stamp (tiles may be painted on several threads at once).</summary>
internal sealed class StampScratch
{
    /// <summary>
    /// Row pitch of the per-tile buffers: a tile row and a chunk past it. The picture stamp keeps its red, green
    /// and blue rows side by side, so one pointer reaches all three.
    /// </summary>
    public const int Pitch = KernelTile.Stride + 8;

    [ThreadStatic]
    private static StampScratch? _current;

    public int[] prints = [];
    public int[] columns = [];
    public int[] rows = [];
    public PixelRect[] bounds = [];
    public float[] shown = [];
    public float[] sums = [];
    public int[] marks = [];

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
