/*
 * Blends the four texels around a point, weighted by its distance from their centres, one byte
 * channel at a time.
 */
namespace Colvia.Engine.Graphics;

/// <summary>Bilinear sampling of packed pixels at normalised coordinates (texel centres at (i + 0.5) / size, edges clamped).</summary>
internal readonly struct BilinearSampler(uint[] pixels, int width, int height)
{
    public uint Sample(float u, float v)
    {
        // Shifts to texel-centre units: at width 4, u = 0.5 gives 1.5, halfway between texels 1
        // and 2.
        var fx = (u * width) - 0.5f;
        var fy = (v * height) - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        // Must come before x0 is clamped: at u = 0, x0 is -1, so both columns become 0; clamping
        // first would blend in column 1.
        var x1 = Math.Clamp(x0 + 1, 0, width - 1);
        var y1 = Math.Clamp(y0 + 1, 0, height - 1);
        x0 = Math.Clamp(x0, 0, width - 1);
        y0 = Math.Clamp(y0, 0, height - 1);
        var a = pixels[(y0 * width) + x0];
        var b = pixels[(y0 * width) + x1];
        var c = pixels[(y1 * width) + x0];
        var d = pixels[(y1 * width) + x1];
        uint result = 0;
        for (var shift = 0; shift < 32; shift += 8)
        {
            var top = Lerp(Channel(a, shift), Channel(b, shift), tx);
            var bottom = Lerp(Channel(c, shift), Channel(d, shift), tx);
            result |= (uint)Math.Clamp((int)MathF.Round(Lerp(top, bottom, ty)), 0, 255) << shift;
        }

        return result;
    }

    private static float Channel(uint p, int shift) => (p >> shift) & 0xFF;

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
