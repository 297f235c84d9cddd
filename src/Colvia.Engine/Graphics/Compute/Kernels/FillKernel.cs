using System.Numerics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Fills a disc ("Centre" x, y and "Radius", in pixels) with "FillColor", keeping "Source"'s alpha so that a
/// part's transparent pixels stay transparent; the disc's rim is one pixel soft. A radius reaching every
/// corner fills the whole part exactly.
/// </summary>
public sealed class FillKernel() : ComputeKernel("Fill")
{
    /// <summary>A radius that reaches past every corner of any target.</summary>
    public const float Everywhere = float.MaxValue;

    // The fill colour (no alpha), the disc's centre and radius of the current dispatch.
    private (uint Rgb, float CentreX, float CentreY, float Radius) _dispatch;

    /// <inheritdoc />
    public override PixelRect Reach(KernelArgs args)
    {
        // Read once per dispatch (before any tile runs), not once per tile.
        var c = args.GetVector("FillColor");
        var centre = args.GetVector("Centre");
        var radius = args.GetFloat("Radius");
        _dispatch = (new Color(c.X, c.Y, c.Z, 1f).ToColor32().Packed & 0x00FFFFFFu, centre.X, centre.Y, radius);
        var all = new PixelRect(0, 0, args.Result.Width, args.Result.Height);
        if (radius >= args.Result.Width + args.Result.Height + Math.Abs(centre.X) + Math.Abs(centre.Y))
        {
            return all;
        }

        var r = radius + 1;
        return PixelRect.FromMinMax((int)MathF.Floor(centre.X - r), (int)MathF.Floor(centre.Y - r), (int)MathF.Ceiling(centre.X + r), (int)MathF.Ceiling(centre.Y + r)).Intersect(all);
    }

    /// <inheritdoc />
    public override void RunTile(KernelArgs args, in KernelTile tile)
    {
        var (rgb, cx, cy, radius) = _dispatch;
        var centre = new Vector2(cx, cy);
        var area = tile.Area;
        if (Covers(area, centre.X, centre.Y, radius))
        {
            TileAlpha.FillKeepingAlpha(tile, rgb);
            return;
        }

        for (var y = area.Y; y < area.YMax; y++)
        {
            var row = ((y - tile.OriginY) * KernelTile.Stride) - tile.OriginX;
            var dy = y + 0.5f - centre.Y;

            // Only the rim needs a distance per pixel: left and right of it the row is kept, inside it the row
            // takes the colour. The spans are a pixel narrower than the circle, so the rim's own rule decides every edge.
            var outside = MathF.Sqrt(Math.Max(0f, (radius * radius) - (dy * dy))) + 1f;
            var inside = radius > 1f && Math.Abs(dy) < radius - 1f ? MathF.Sqrt(((radius - 1f) * (radius - 1f)) - (dy * dy)) - 1f : -1f;
            var rimStart = Math.Clamp((int)MathF.Floor(centre.X - outside), area.X, area.XMax);
            var rimEnd = Math.Clamp((int)MathF.Ceiling(centre.X + outside), area.X, area.XMax);
            var fillStart = Math.Clamp((int)MathF.Ceiling(centre.X - inside), rimStart, rimEnd);
            var fillEnd = Math.Clamp((int)MathF.Floor(centre.X + inside) - 1, fillStart, rimEnd);
            if (inside < 0f)
            {
                (fillStart, fillEnd) = (rimStart, rimStart);
            }

            Keep(tile, row, area.X, rimStart);
            Rim(tile, row, rimStart, fillStart, dy, centre.X, radius, rgb);
            FillRow(tile, row, fillStart, fillEnd, rgb);
            Rim(tile, row, fillEnd, rimEnd, dy, centre.X, radius, rgb);
            Keep(tile, row, rimEnd, area.XMax);
        }
    }

    private static void Keep(in KernelTile tile, int row, int from, int to)
    {
        if (to > from)
        {
            tile.Source.Slice(row + from, to - from).CopyTo(tile.Pixels.Slice(row + from, to - from));
        }
    }

    private static void FillRow(in KernelTile tile, int row, int from, int to, uint rgb)
    {
        for (var x = from; x < to; x++)
        {
            tile.Pixels[row + x] = (tile.Source[row + x] & 0xFF000000u) | rgb;
        }
    }

    private static void Rim(in KernelTile tile, int row, int from, int to, float dy, float cx, float radius, uint rgb)
    {
        for (var x = from; x < to; x++)
        {
            var source = tile.Source[row + x];
            var dx = x + 0.5f - cx;
            var cover = Math.Clamp(radius - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
            tile.Pixels[row + x] = cover >= 1f ? (source & 0xFF000000u) | rgb : cover <= 0f ? source : Mix(source, rgb, cover);
        }
    }

    /// <inheritdoc />
    internal override bool KeepsSourceAlpha => true;

    /// <inheritdoc />
    internal override bool UniformTileFromAlpha => true;

    /// <inheritdoc />
    public override uint? UniformTile(KernelArgs args, PixelRect area, ReadOnlySpan<uint> source)
    {
        var (rgb, cx, cy, radius) = _dispatch;
        return Covers(area, cx, cy, radius) && TileAlpha.Uniform(source, area.Width, area.Height) is { } alpha ? alpha | rgb : null;
    }

    /// <inheritdoc />
    internal override uint? UniformTileOfAlpha(KernelArgs args, PixelRect area, uint alphaBits)
    {
        var (rgb, cx, cy, radius) = _dispatch;
        return Covers(area, cx, cy, radius) ? alphaBits | rgb : null;
    }

    // Every corner of the area lies a pixel inside the disc: the whole area takes the colour.
    private static bool Covers(PixelRect area, float cx, float cy, float radius)
    {
        if (radius == Everywhere)
        {
            return true;
        }

        var dx = Math.Max(Math.Abs(area.X - cx), Math.Abs(area.XMax - cx));
        var dy = Math.Max(Math.Abs(area.Y - cy), Math.Abs(area.YMax - cy));
        return MathF.Sqrt((dx * dx) + (dy * dy)) <= radius - 1f;
    }

    // The rim: the fill colour over what was there, by coverage; the alpha stays the part's.
    private static uint Mix(uint from, uint rgb, float cover)
    {
        var keep = 1f - cover;
        uint Channel(int shift) => (uint)MathF.Round((((from >> shift) & 0xFF) * keep) + (((rgb >> shift) & 0xFF) * cover)) << shift;
        return (from & 0xFF000000u) | Channel(16) | Channel(8) | Channel(0);
    }
}
