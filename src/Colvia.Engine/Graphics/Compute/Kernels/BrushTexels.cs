using System.Numerics;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>The brush texture read once per brush and colour: weight and colour per texel.</summary>
internal sealed class BrushTexels
{
    private readonly TextureBase _brush;
    private readonly long _version;
    private readonly Vector4 _color;

    public BrushTexels(StampKernel kernel, bool uniformColour, TextureBase brush, int texelsX, int texelsY, Vector4 color)
    {
        _brush = brush;
        _version = brush.Version;
        _color = color;
        TexelsX = texelsX;
        TexelsY = texelsY;

        // Rows of texel columns −1 to texelsX, the two ends blank, and room for a window past the last row.
        RowPitch = texelsX + 2;
        var n = (texelsY * RowPitch) + TexelWindow.Padding;
        if (uniformColour)
        {
            Keep = new float[n];
            Keep.AsSpan().Fill(1f);
        }
        else
        {
            Mixes = new ulong[n];
            Mixes.AsSpan().Fill(FixedMix.Blank);
        }

        for (var y = 0; y < texelsY; y++)
        {
            for (var x = 0; x < texelsX; x++)
            {
                // Texels beyond the brush texture read as transparent black, as on the GPU.
                var c = x < brush.Width && y < brush.Height ? brush.GetPixel32(x, y) : default;
                var (w, r, g, b) = kernel.Texel(c, color);
                var i = (y * RowPitch) + 1 + x;
                if (uniformColour)
                {
                    Keep[i] = 1f - w;
                }
                else
                {
                    Mixes[i] = FixedMix.Texel(w, r, g, b);
                }
            }
        }

        if (uniformColour)
        {
            var (_, r, g, b) = kernel.Texel(default, color);
            Uniform = (Vector256.Create(r), Vector256.Create(g), Vector256.Create(b));
            MixStaysInRange = color.X is >= 0 and <= 1 && color.Y is >= 0 and <= 1 && color.Z is >= 0 and <= 1 && color.W is >= 0 and <= 1;
        }
    }

    public int TexelsX { get; }

    public int TexelsY { get; }

    /// <summary>Entries per texture row in the tables (the texels and a blank column at each end).</summary>
    public int RowPitch { get; }

    /// <summary>True when every weight lies in 0..1 and the one colour in 0..255, so a mix needs no clamping.</summary>
    public bool MixStaysInRange { get; }

    /// <summary>The one colour of every texel, when the kernel says so.</summary>
    public (Vector256<float>, Vector256<float>, Vector256<float>)? Uniform { get; }

    /// <summary>One colour: per texel, the share of what lies under it that a print keeps, 1 − weight (1 in the blank columns).</summary>
    public float[] Keep { get; } = [];

    /// <summary>A colour per texel: per texel, its mix in fixed point (<see cref="FixedMix.Texel"/>; blank in the blank columns).</summary>
    public ulong[] Mixes { get; } = [];

    public bool Matches(TextureBase brush, int texelsX, int texelsY, Vector4 color) =>
        ReferenceEquals(brush, _brush) && brush.Version == _version && texelsX == TexelsX && texelsY == TexelsY && color == _color;
}
