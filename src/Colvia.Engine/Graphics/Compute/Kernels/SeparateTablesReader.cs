/*
 * Looks up eight pixels' keep, red, green and blue values in four parallel tables, building one
 * texel reader from their columns and reusing it for each table at the same offset.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>Reads each of the four tables on its own with a texel reader (a window, or a gather).</summary>
internal readonly unsafe struct SeparateTablesReader<TReader> : IPictureReader<SeparateTablesReader<TReader>>
    where TReader : struct, ITexelReader<TReader>
{
    private readonly TReader _texel;
    /// <summary>
    /// Holds pointers, so the tables' memory must stay in place while this reader is in use.
    /// </summary>
    private readonly PictureTables _tables;

    private SeparateTablesReader(TReader texel, PictureTables tables)
    {
        _texel = texel;
        _tables = tables;
    }

    /// <summary>
    /// The columns are fixed here, so one reader serves many rows; new columns need a new reader.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SeparateTablesReader<TReader> For(Vector256<int> tx, in PictureTables tables) => new(TReader.For(tx), tables);

    /// <summary>
    /// The row argument is an entry offset, not a row index: it is added to each pointer without a
    /// bounds check.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Read(int texelRow, out Vector256<float> keep, out Vector256<float> red, out Vector256<float> green, out Vector256<float> blue)
    {
        keep = _texel.Read(_tables.Keep + texelRow);
        red = _texel.Read(_tables.Red + texelRow);
        green = _texel.Read(_tables.Green + texelRow);
        blue = _texel.Read(_tables.Blue + texelRow);
    }
}
