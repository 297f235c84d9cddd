using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics;

/// <summary>
/// Copies of short pixel runs (pieces of a tile row, a chunk's tail). The general span copy is a call whose
/// set-up costs more than moving a few dozen pixels; strokes copy hundreds of such pieces per segment.
/// </summary>
internal static class PixelRun
{
    /// <summary>Copies <paramref name="from"/> to the start of <paramref name="to"/>, which must be at least as long.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Copy<T>(ReadOnlySpan<T> from, Span<T> to)
        where T : unmanaged
    {
        var n = from.Length;
        if (n > to.Length || n > 64 || Unsafe.SizeOf<T>() != 4 || from.Overlaps(to))
        {
            from.CopyTo(to);
            return;
        }

        ref var f = ref Unsafe.As<T, uint>(ref MemoryMarshal.GetReference(from));
        ref var t = ref Unsafe.As<T, uint>(ref MemoryMarshal.GetReference(to));
        if (n >= 8)
        {
            var i = 0;
            for (; i + 8 <= n; i += 8)
            {
                Vector256.LoadUnsafe(ref f, (nuint)i).StoreUnsafe(ref t, (nuint)i);
            }

            if (i < n)
            {
                // The last 8 pixels, overlapping the ones just copied: the runs do not overlap each other.
                Vector256.LoadUnsafe(ref f, (nuint)(n - 8)).StoreUnsafe(ref t, (nuint)(n - 8));
            }

            return;
        }

        if (n >= 4)
        {
            var head = Vector128.LoadUnsafe(ref f);
            var tail = Vector128.LoadUnsafe(ref f, (nuint)(n - 4));
            head.StoreUnsafe(ref t);
            tail.StoreUnsafe(ref t, (nuint)(n - 4));
            return;
        }

        for (var i = 0; i < n; i++)
        {
            Unsafe.Add(ref t, i) = Unsafe.Add(ref f, i);
        }
    }
}
