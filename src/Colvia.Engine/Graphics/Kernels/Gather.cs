using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>Eight table look-ups at once: one instruction where the processor has it, lane by lane elsewhere.</summary>
internal static class Gather
{
    /// <summary>table[index] in the lanes whose mask is set, 0 in the others (their index is never read).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe Vector256<float> Masked(float* table, Vector256<int> index, Vector256<int> mask)
    {
        if (Avx2.IsSupported)
        {
            return Avx2.GatherMaskVector256(Vector256<float>.Zero, table, index, mask.AsSingle(), 4);
        }

        var lanes = stackalloc float[8];
        for (var i = 0; i < 8; i++)
        {
            lanes[i] = mask.GetElement(i) != 0 ? table[index.GetElement(i)] : 0f;
        }

        return Vector256.Load(lanes);
    }
}
