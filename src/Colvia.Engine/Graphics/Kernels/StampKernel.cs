using System.Numerics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Prints "BrushTexture" along the segment (<see cref="StampPath"/>) over the prefilled "Result". Per pixel,
/// starting from "Source", every print over it in order mixes its texel's colour in by the texel's weight:
/// o = o + (p − o) × w per channel in 0..255; the pixel then gets round(clamp(o, 0, 255)) with "Source"'s alpha.
/// Pixels under no print are left alone.
/// </summary>
public abstract class StampKernel : ComputeKernel
{
    private BrushTexels? _texels;
    private StampPath? _path;

    /// <summary>Names the kernel.</summary>
    protected StampKernel(string name)
        : base(name)
    {
    }

    /// <inheritdoc />
    public override KernelBasis Basis => KernelBasis.Result;

    /// <summary>A texel's weight and colour (0..255 per channel) for a brush colour.</summary>
    public abstract (float Weight, float R, float G, float B) Texel(Color32 texel, Vector4 brushColor);

    /// <inheritdoc />
    public override PixelRect Reach(KernelArgs args)
    {
        var texelsX = args.GetInt("BrushTextureWidth");
        var texelsY = args.GetInt("BrushTextureHeight");
        _path = StampPath.Plan(args.GetVector("DragLine"), args.GetFloat("BrushScale"), args.GetVector("PaintableBoundsSize"), args.GetInt("Width"), args.GetInt("Height"), texelsX, texelsY);
        if (_path is null || args.GetTexture("BrushTexture") is not { } brush || args.Source is null)
        {
            _path = null;
            return default;
        }

        var color = args.GetVector("BrushColor");
        if (_texels is null || !_texels.Matches(brush, texelsX, texelsY, color))
        {
            _texels = new BrushTexels(this, brush, texelsX, texelsY, color);
        }

        return _path.Bounds();
    }

    /// <inheritdoc />
    public override void RunTile(KernelArgs args, in KernelTile tile)
    {
        if (_path is not { } path || _texels is not { } texels)
        {
            return;
        }

        var area = tile.Area;
        var count = area.Width * area.Height;
        Span<float> r = stackalloc float[count];
        Span<float> g = stackalloc float[count];
        Span<float> b = stackalloc float[count];
        Span<bool> touched = stackalloc bool[count];
        touched.Clear();
        var source = tile.Source;
        var weights = texels.Weight.AsSpan();
        var reds = texels.R.AsSpan();
        var greens = texels.G.AsSpan();
        var blues = texels.B.AsSpan();
        var texelsX = path.TexelsX;
        var texelsY = path.TexelsY;
        var perPixelX = path.TexelsPerPixelX;
        var perPixelY = path.TexelsPerPixelY;
        for (var k = 0; k < path.Count; k++)
        {
            var print = path.PrintBounds(k).Intersect(area);
            var left = path.Lefts[k];
            var bottom = path.Bottoms[k];
            for (var y = print.Y; y < print.YMax; y++)
            {
                var ty = (int)MathF.Floor(((y + 0.5f) - bottom) * perPixelY);
                if ((uint)ty >= (uint)texelsY)
                {
                    continue;
                }

                var texelRow = ty * texelsX;
                var accRow = ((y - area.Y) * area.Width) - area.X;
                var tileRow = ((y - tile.OriginY) * KernelTile.Stride) - tile.OriginX;
                for (var x = print.X; x < print.XMax; x++)
                {
                    var tx = (int)MathF.Floor(((x + 0.5f) - left) * perPixelX);
                    if ((uint)tx >= (uint)texelsX)
                    {
                        continue;
                    }

                    var a = accRow + x;
                    if (!touched[a])
                    {
                        touched[a] = true;
                        var s = source[tileRow + x];
                        r[a] = s & 0xFF;
                        g[a] = (s >> 8) & 0xFF;
                        b[a] = (s >> 16) & 0xFF;
                    }

                    var t = texelRow + tx;
                    var w = weights[t];
                    r[a] += (reds[t] - r[a]) * w;
                    g[a] += (greens[t] - g[a]) * w;
                    b[a] += (blues[t] - b[a]) * w;
                }
            }
        }

        for (var y = area.Y; y < area.YMax; y++)
        {
            var accRow = (y - area.Y) * area.Width;
            var tileRow = ((y - tile.OriginY) * KernelTile.Stride) + (area.X - tile.OriginX);
            for (var x = 0; x < area.Width; x++)
            {
                var a = accRow + x;
                if (touched[a])
                {
                    var i = tileRow + x;
                    tile.Pixels[i] = Quantise(r[a]) | (Quantise(g[a]) << 8) | (Quantise(b[a]) << 16) | (source[i] & 0xFF000000u);
                }
            }
        }
    }

    /// <summary>A channel value in 0..255 to its byte.</summary>
    public static uint Quantise(float v) => (uint)(int)(Math.Clamp(v, 0f, 255f) + 0.5f);

    /// <summary>The brush picture read once per brush and colour: weight and colour per texel.</summary>
    private sealed class BrushTexels
    {
        private readonly TextureBase _brush;
        private readonly long _version;
        private readonly Vector4 _color;

        public BrushTexels(StampKernel kernel, TextureBase brush, int texelsX, int texelsY, Vector4 color)
        {
            _brush = brush;
            _version = brush.Version;
            _color = color;
            TexelsX = texelsX;
            TexelsY = texelsY;
            var n = texelsX * texelsY;
            Weight = new float[n];
            R = new float[n];
            G = new float[n];
            B = new float[n];
            for (var y = 0; y < texelsY; y++)
            {
                for (var x = 0; x < texelsX; x++)
                {
                    // Texels beyond the picture read as transparent black, as on the GPU.
                    var c = x < brush.Width && y < brush.Height ? brush.GetPixel32(x, y) : default;
                    var (w, r, g, b) = kernel.Texel(c, color);
                    var i = (y * texelsX) + x;
                    Weight[i] = w;
                    R[i] = r;
                    G[i] = g;
                    B[i] = b;
                }
            }
        }

        public int TexelsX { get; }

        public int TexelsY { get; }

        public float[] Weight { get; }

        public float[] R { get; }

        public float[] G { get; }

        public float[] B { get; }

        public bool Matches(TextureBase brush, int texelsX, int texelsY, Vector4 color) =>
            ReferenceEquals(brush, _brush) && brush.Version == _version && texelsX == TexelsX && texelsY == TexelsY && color == _color;
    }
}
