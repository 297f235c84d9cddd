using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>What a painted chunk of the area becomes: which lanes are painted, and their colour without alpha.</summary>
internal interface IStampChunkPainter
{
    Vector256<uint> Touched(int r, int c);

    Vector256<uint> Paint(Vector256<uint> source, int r, int c);
}
