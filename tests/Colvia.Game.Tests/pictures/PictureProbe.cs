using System.Numerics;
using Colvia.Authoring.Pictures;

namespace Colvia.Game.Tests.Pictures;

/// <summary>Looks at a rasterised picture from the drawing's own units: which part's mask and collider hold a point.</summary>
internal sealed class PictureProbe
{
    private readonly SvgPictureSource _source;
    private readonly float _worldPerUnit;

    public PictureProbe(SvgPictureSource source, bool imported = false)
    {
        _source = source;
        Model = PictureRasterizer.Rasterize(source, fullColourOutline: true, imported: imported);
        _worldPerUnit = PictureModel.LongerSide / Math.Max(source.ViewBox.Width, source.ViewBox.Height);
    }

    public PictureModel Model { get; }

    /// <summary>The drawing's view box.</summary>
    public SkiaSharp.SKRect Box => _source.ViewBox;

    /// <summary>The drawing's units at a point of the outline layer's pixels (rows top-down).</summary>
    public (float X, float Y) Units(float px, float py)
    {
        var ppu = _worldPerUnit * PictureModel.PixelsPerUnit;
        return (_source.ViewBox.Left + (px / ppu), _source.ViewBox.Top + (py / ppu));
    }

    /// <summary>The topmost part whose mask covers the point by more than half, or -1.</summary>
    public int MaskAt(float x, float y)
    {
        var world = World(x, y);
        for (var i = Model.Regions.Length - 1; i >= 0; i--)
        {
            var r = Model.Regions[i];
            var px = (int)MathF.Floor(((world.X - r.Center.X) * PictureModel.PixelsPerUnit) + (r.Width / 2f));
            var py = (int)MathF.Floor(((world.Y - r.Center.Y) * PictureModel.PixelsPerUnit) + (r.Height / 2f));
            if (px >= 0 && py >= 0 && px < r.Width && py < r.Height && r.Alpha[(py * r.Width) + px] > 128)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The topmost part whose collider holds the point (an odd number of its paths around it), or -1.</summary>
    public int ColliderAt(float x, float y)
    {
        var world = World(x, y);
        for (var i = Model.Regions.Length - 1; i >= 0; i--)
        {
            var r = Model.Regions[i];
            var local = world - r.Center;
            if (r.Contours.Count(c => Inside(c, local)) % 2 == 1)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Coverage 0..255 of the outline layer at the point.</summary>
    public int OutlineAt(float x, float y)
    {
        var box = _source.ViewBox;
        var ppu = _worldPerUnit * PictureModel.PixelsPerUnit;
        var px = (int)((x - box.Left) * ppu);
        var row = Model.OutlineHeight - 1 - (int)((y - box.Top) * ppu);
        return Model.Outline[(((row * Model.OutlineWidth) + px) * 4) + 3];
    }

    private Vector2 World(float x, float y)
    {
        var box = _source.ViewBox;
        return new Vector2((x - box.MidX) * _worldPerUnit, -(y - box.MidY) * _worldPerUnit);
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
