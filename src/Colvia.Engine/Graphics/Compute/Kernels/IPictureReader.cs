using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Reads the four tables of a picture stamp (keep, and red, green and blue times weight) for 8 neighbouring pixels
/// whose texel columns are worked out once for a column of chunks. A kernel is compiled once per reader.
/// </summary>
internal interface IPictureReader<TSelf>
    where TSelf : struct, IPictureReader<TSelf>
{
    /// <summary>For texel columns <paramref name="tx"/> (ascending over the lanes, each from −1 to the width).</summary>
    static abstract TSelf For(Vector256<int> tx, in PictureTables tables);

    /// <summary>The 8 lanes' entries of the picture row whose column 0 is entry <paramref name="texelRow"/>.</summary>
    void Read(int texelRow, out Vector256<float> keep, out Vector256<float> red, out Vector256<float> green, out Vector256<float> blue);
}
