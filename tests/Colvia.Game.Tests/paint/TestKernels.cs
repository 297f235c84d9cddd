using System.Numerics;
using Colvia.Engine.Graphics;

namespace Colvia.Game.Tests.Paint;

/// <summary>Small full-pass kernels for the tools' tests: each thread looks at its own pixel only.</summary>
internal static class TestKernels
{
    /// <summary>A kernel that changes nothing and costs nothing (the result is the source).</summary>
    public static ComputeShader Idle() => new(new IdleKernel()) { Name = "idle" };

    /// <summary>Every pixel white with the source's alpha.</summary>
    public static ComputeShader Reset() =>
        new(new PixelKernel("reset", (_, _, _, source) => White(source))) { Name = "reset" };

    /// <summary>Pixels within "BrushScale" world units of the segment take <paramref name="paint"/>; sizes read from the named integers.</summary>
    public static ComputeShader Disc(Func<KernelArgs, uint, uint> paint, string widthName = "TextureWidth", string heightName = "TextureHeight") =>
        new(new PixelKernel("disc", (args, x, y, source) => WithinReach(args, x, y, widthName, heightName) ? paint(args, source) : source))
        {
            Name = "disc",
        };

    /// <summary>The line tools' stand-in: "PaintColor" with the source's alpha.</summary>
    public static ComputeShader Line() => Disc((args, source) => WithAlphaOf(args.GetVector("PaintColor"), source));

    /// <summary>The eraser's stand-in: white with the source's alpha.</summary>
    public static ComputeShader Eraser() => Disc((_, source) => White(source));

    public static uint White(uint source) => (source & 0xFF000000u) | 0x00FFFFFFu;

    public static uint WithAlphaOf(Vector4 colour, uint source) =>
        (new Color(colour.X, colour.Y, colour.Z, 1f).ToColor32().Packed & 0x00FFFFFFu) | (source & 0xFF000000u);

    /// <summary>Distance test of the pixel centre to the segment, in pixels.</summary>
    private static bool WithinReach(KernelArgs args, int x, int y, string widthName, string heightName)
    {
        var bounds = args.GetVector("PaintableBoundsSize");
        var line = args.GetVector("DragLine");
        var scale = new Vector2(args.GetInt(widthName) / bounds.X, args.GetInt(heightName) / bounds.Y);
        var a = new Vector2(line.X, line.Y) * scale;
        var b = new Vector2(line.Z, line.W) * scale;
        var p = new Vector2(x + 0.5f, y + 0.5f);
        var ab = b - a;
        var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        var radius = args.GetFloat("BrushScale") * scale.X;
        return Vector2.Distance(p, a + (t * ab)) <= radius;
    }

    private sealed class IdleKernel() : ComputeKernel("idle")
    {
        public override PixelRect Reach(KernelArgs args) => new(0, 0, 0, 0);

        public override void RunTile(KernelArgs args, in KernelTile tile)
        {
        }
    }

    private sealed class PixelKernel(string name, Func<KernelArgs, int, int, uint, uint> body) : ComputeKernel(name)
    {
        public override void RunTile(KernelArgs args, in KernelTile tile)
        {
            var area = tile.Area;
            for (var y = area.Y; y < area.YMax; y++)
            {
                for (var x = area.X; x < area.XMax; x++)
                {
                    var i = ((y - tile.OriginY) * KernelTile.Stride) + (x - tile.OriginX);
                    tile.Pixels[i] = body(args, x, y, tile.Source.IsEmpty ? 0u : tile.Source[i]);
                }
            }
        }
    }
}
