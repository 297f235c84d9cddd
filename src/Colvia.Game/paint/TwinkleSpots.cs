using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>
/// Where glitter was laid on the open picture: the newest <see cref="Capacity"/> segments' ends, each with its part,
/// the brush radius and the colour, for <see cref="GlitterTwinkle"/> to twinkle over.
/// </summary>
public sealed class TwinkleSpots : DataAsset
{
    /// <summary>Spots kept; older ones make way.</summary>
    public const int Capacity = 256;

    private readonly List<Spot> _spots = new();
    private int _next;

    /// <summary>The spots, in no order.</summary>
    public IReadOnlyList<Spot> Spots => _spots;

    /// <summary>Keeps a spot, in place of the oldest when full.</summary>
    public void Add(Spot spot)
    {
        if (_spots.Count < Capacity)
        {
            _spots.Add(spot);
            return;
        }

        _spots[_next] = spot;
        _next = (_next + 1) % Capacity;
    }

    /// <summary>Forgets a spot that no longer shows glitter.</summary>
    public void RemoveAt(int index)
    {
        _spots.RemoveAt(index);
        _next = 0;
    }

    /// <summary>Forgets them all (a picture opens).</summary>
    public void Clear()
    {
        _spots.Clear();
        _next = 0;
    }

    /// <summary>
    /// Finds the glitter a painting holds (one reopened from its saving, whose strokes are not known) by its sparkles:
    /// a cell where the glitter shines that shows a pale tint of a colour, with that colour on either side of it. At most
    /// <paramref name="most"/> spots, spread over the part; a look at one cell in nine.
    /// </summary>
    public int FindGlitter(PaintableObject part, float radius, int most = 48)
    {
        if (part.SourceRT is not { } target || part.Renderer is not { } renderer || most <= 0)
        {
            return 0;
        }

        var found = new List<(Vector2 At, Color Colour)>();
        for (var cy = 1; 2 * cy + 2 < target.Height; cy += 3)
        {
            for (var cx = 1; 2 * cx + 3 < target.Width; cx += 3)
            {
                if (GlitterSparkles.At(2 * cx, 2 * cy) && SparkleAt(target, 2 * cx, 2 * cy) is { } colour)
                {
                    found.Add((new Vector2(2 * cx + 1, 2 * cy + 1), colour));
                }
            }
        }

        var size = renderer.Bounds.Size;
        var taken = Math.Min(most, found.Count);
        for (var i = 0; i < taken; i++)
        {
            var (at, colour) = found[(int)((long)i * found.Count / taken)];
            Add(new Spot(part, new Vector2(at.X / target.Width * size.X, at.Y / target.Height * size.Y), radius, colour));
        }

        return taken;
    }

    // The colour of the glitter whose sparkle fills the 2 x 2 cell at (x, y), or none.
    private static Color? SparkleAt(RenderTarget target, int x, int y)
    {
        var shine = target.GetPixel32(x, y);
        if (shine.A < 200 || !Pale(shine))
        {
            return null;
        }

        foreach (var (dx, dy) in new[] { (1, 0), (0, 1), (1, 1) })
        {
            var p = target.GetPixel32(x + dx, y + dy);
            if (Math.Abs(p.R - shine.R) > 8 || Math.Abs(p.G - shine.G) > 8 || Math.Abs(p.B - shine.B) > 8)
            {
                return null;
            }
        }

        // The flecks beside it, in cells that do not shine: a strong colour whose tint the sparkle is.
        var left = target.GetPixel32(x - 1, y);
        var right = target.GetPixel32(x + 2, y);
        if (GlitterSparkles.At(x - 2, y) || GlitterSparkles.At(x + 2, y) || !TintOf(shine, left) || !TintOf(shine, right))
        {
            return null;
        }

        return (Color)left;
    }

    // Near white and not white: the glitter's sparkles keep a trace of their colour.
    private static bool Pale(Color32 p) => Math.Min(p.R, Math.Min(p.G, p.B)) >= 215 && Math.Min(p.R, Math.Min(p.G, p.B)) <= 251;

    // A colour a sparkle of it would be: strong, and its palest channel the sparkle's palest (each sparkle channel moves
    // the same share of the way to white).
    private static bool TintOf(Color32 shine, Color32 colour)
    {
        var max = Math.Max(colour.R, Math.Max(colour.G, colour.B));
        var min = Math.Min(colour.R, Math.Min(colour.G, colour.B));
        if (colour.A < 200 || max - min < 60)
        {
            return false;
        }

        static int Darkest(Color32 c) => c.R <= c.G && c.R <= c.B ? 0 : c.G <= c.B ? 1 : 2;
        return Darkest(shine) == Darkest(colour);
    }

    /// <summary>A point painted with glitter, in the part's bounds coordinates.</summary>
    public readonly record struct Spot(PaintableObject Part, Vector2 At, float Radius, Color Colour);
}
