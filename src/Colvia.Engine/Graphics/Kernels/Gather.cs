using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>Eight table look-ups at once: one instruction where the processor has it, lane by lane elsewhere.</summary>
internal static class Gather
{
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static unsafe Vector256<float> Floats(float[] table, Vector256<int> index)
    {
        if (Avx2.IsSupported)
        {
            fixed (float* p = table)
            {
                return Avx2.GatherVector256(p, index, 4);
            }
        }

        Span<float> lanes = stackalloc float[8];
        for (var i = 0; i < 8; i++)
        {
            lanes[i] = table[index.GetElement(i)];
        }

        return Vector256.Create<float>(lanes);
    }
}
