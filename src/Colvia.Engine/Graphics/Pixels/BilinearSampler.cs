using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics;

/// <summary>Bilinear sampling of packed pixels at normalised coordinates (texel centres at (i + 0.5) / size, edges clamped).</summary>
internal readonly struct BilinearSampler<TTexels>(TTexels texels, int width, int height)
    where TTexels : struct, ITexels
{
    /// <summary>The sample packed: each channel rounded to a byte.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint Sample(float u, float v)
    {
        Corners(u, v, out var a, out var b, out var c, out var d, out var tx, out var ty);
        var s = Vector128.ConvertToInt32(Mix(a, b, c, d, tx, ty).AsVector128()).AsByte();
        return Vector128.Shuffle(s, Vector128.Create((byte)0, 4, 8, 12, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0)).AsUInt32().ToScalar();
    }

    /// <summary>
    /// The sample's channels (each rounded to a whole 0..255 value, as <see cref="Sample"/> packs them), or
    /// false when all four texels around the point are fully transparent.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TrySampleVisible(float u, float v, out Vector4 channels)
    {
        Corners(u, v, out var a, out var b, out var c, out var d, out var tx, out var ty);
        if (((a | b | c | d) >> 24) == 0)
        {
            channels = default;
            return false;
        }

        channels = Mix(a, b, c, d, tx, ty);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Corners(float u, float v, out uint a, out uint b, out uint c, out uint d, out float tx, out float ty)
    {
        var fx = (u * width) - 0.5f;
        var fy = (v * height) - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        tx = fx - x0;
        ty = fy - y0;
        var x1 = Math.Clamp(x0 + 1, 0, width - 1);
        var y1 = Math.Clamp(y0 + 1, 0, height - 1);
        x0 = Math.Clamp(x0, 0, width - 1);
        y0 = Math.Clamp(y0, 0, height - 1);
        a = texels.At(x0, y0);
        b = texels.At(x1, y0);
        c = texels.At(x0, y1);
        d = texels.At(x1, y1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Mix(uint a, uint b, uint c, uint d, float tx, float ty)
    {
        var top = Lerp(Channels(a), Channels(b), tx);
        var bottom = Lerp(Channels(c), Channels(d), tx);
        var rounded = Vector128.Round(Lerp(top, bottom, ty).AsVector128()).AsVector4();
        return Vector4.Clamp(rounded, Vector4.Zero, new Vector4(255f));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Channels(uint p) =>
        Vector128.ConvertToSingle(Vector128.WidenLower(Vector128.WidenLower(Vector128.CreateScalarUnsafe(p).AsByte())).AsInt32()).AsVector4();

    // Spelled out (not Vector4.Lerp) so that every lane rounds exactly like the scalar a + (b - a) * t.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + ((b - a) * t);
}
