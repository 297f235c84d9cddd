using System.Numerics;
using System.Runtime.InteropServices;
using Colvia.Engine.Graphics;
using SkiaSharp;
using Colvia.Authoring.Pictures.Regions;
using Colvia.Authoring.Pictures.Svg;

namespace Colvia.Authoring.Pictures;

/// <summary>Turns a parsed drawing into layer pixels and collider polygons.</summary>
internal static class PictureRasterizer
{
    // Colliders follow the shape to within a fraction of a layer pixel, whatever the drawing's own units.
    private const float SampleStepPixels = 4f;
    internal const float SimplifyPixels = 0.8f;
    private const int Padding = 2;

    // A drawing of more shapes than a child can paint one by one is cut along its lines instead.
    private const int MaxOwnParts = 200;

    /// <summary>
    /// Rasterises the parts and the outline. When the drawing's parts show an edge with no line over it, or it
    /// has no parts, the parts are cut along the regions its lines enclose instead. An outline in one ink is kept as
    /// its coverage (<see cref="PictureModel.WithCompactOutline"/>) unless <paramref name="fullColourOutline"/>.
    /// A page brought from outside (<paramref name="imported"/>) is parted as a child sees it: a coloured stroke that closes
    /// around an area parts it off as its dark lines do, and a shape of its own that a line crosses is cut along that line. Our own
    /// pictures keep the parts they were drawn with: saved paintings name those parts, and some are crossed on purpose.
    /// </summary>
    public static PictureModel Rasterize(SvgPictureSource source, bool fullColourOutline = false, bool imported = false)
    {
        var box = source.ViewBox;
        var worldPerUnit = PictureModel.LongerSide / Math.Max(box.Width, box.Height);
        var pixelsPerUnit = worldPerUnit * PictureModel.PixelsPerUnit;
        var outlineWidth = (int)Math.Ceiling(box.Width * pixelsPerUnit);
        var outlineHeight = (int)Math.Ceiling(box.Height * pixelsPerUnit);
        // The outline in full colour is the largest buffer of the whole build (16 MB for a 2000 x 2000 page): drawn outside
        // the managed heap and let go as soon as its lines and its ink are known, before the parts are drawn. An outline with
        // colour to paint in it is kept until the parts show which of that colour lies over them.
        using var drawn = RenderOutline(source, pixelsPerUnit, outlineWidth, outlineHeight);
        bool[] lines, walls;
        bool paintable;
        if (imported)
        {
            var step = ColourRings.StepFor(outlineWidth, outlineHeight);
            (lines, paintable, var colour) = OutlineInk.LinesAndColour(drawn.GetPixelSpan(), outlineWidth, outlineHeight, step);
            walls = paintable ? ColourRings.With(lines, colour, outlineWidth, outlineHeight, step) : lines;
        }
        else
        {
            lines = RegionParts.LinesOf(drawn.GetPixelSpan(), outlineWidth, outlineHeight);
            paintable = OutlineInk.HasPaintableColour(drawn.GetPixelSpan());
            walls = lines;
        }

        (byte[] Pixels, Color32? Ink) outline = ([], null);
        if (!paintable)
        {
            outline = Kept(drawn, fullColourOutline, () => RenderOutlineKept(source, pixelsPerUnit, outlineWidth, outlineHeight));
        }

        // Each own part takes a coverage buffer of its size: a drawing of more parts than are kept is cut first.
        var placed = source.Regions.Count is > 0 and <= MaxOwnParts
            ? source.Regions.Select(r => Region(r.Name, r.Path, box, worldPerUnit, pixelsPerUnit)).ToList()
            : [];
        var (left, top) = ((int)MathF.Round(box.Left * pixelsPerUnit), (int)MathF.Round(box.Top * pixelsPerUnit));
        var inPage = placed.Select(p => (p.Part, p.X0 - left, p.Y0 - top)).ToList();
        PictureRegion[] regions;
        int[]? labels = null;
        if (placed.Count > 0 && RegionParts.FollowLines(inPage, walls, outlineWidth, outlineHeight))
        {
            inPage = imported ? ShapeCuts.Apply(inPage, walls, outlineWidth, outlineHeight) : inPage;
            regions = inPage.Select(p => p.Part).ToArray();
        }
        else
        {
            // Cut along the lines; where they leave one of the drawing's shapes outside, that shape's area is a part.
            var cut = RegionParts.Cut(walls, outlineWidth, outlineHeight, inPage);
            labels = cut.Labels;
            regions = cut.Count > 0 ? RegionParts.FromLabels(cut, outlineWidth, box, pixelsPerUnit, worldPerUnit)
                : source.Regions.Select(r => Region(r.Name, r.Path, box, worldPerUnit, pixelsPerUnit).Part).ToArray();
        }

        if (regions.Length == 0)
        {
            throw new FormatException("The drawing has no shapes to paint and no lines that enclose any.");
        }

        if (paintable)
        {
            var pixels = drawn.GetPixelSpan();
            var writable = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(pixels), pixels.Length);
            // On a page from outside that was cut along its lines, an edge of its own shapes inside a part is no edge.
            var shapeEdges = imported && labels is not null ? [] : inPage;
            var edges = RegionParts.Edges(labels, shapeEdges, lines, outlineWidth, outlineHeight);
            OutlineInk.ClearOverParts(writable, edges, outlineWidth, outlineHeight);
            outline = Kept(drawn, fullColourOutline, () =>
            {
                var kept = RenderOutlineKept(source, pixelsPerUnit, outlineWidth, outlineHeight);
                OutlineInk.ClearOverParts(kept, edges, outlineWidth, outlineHeight);
                return kept;
            });
        }

        return new PictureModel(regions, outlineWidth, outlineHeight, outline.Pixels, outline.Ink);
    }

    // The outline as its coverage and ink when it is drawn in one, else in full colour: then the drawing outside the
    // managed heap is let go first and the outline drawn again, as before, straight into the array the model keeps;
    // a copy would hold 32 MB of a 2000 x 2000 outline at once.
    private static (byte[] Pixels, Color32? Ink) Kept(SKBitmap drawn, bool fullColour, Func<byte[]> drawnAgain)
    {
        byte[] coverage = [];
        Color32 ink = default;
        var compact = !fullColour && OutlineInk.TryCompact(drawn.GetPixelSpan(), out coverage, out ink);
        drawn.Dispose();
        return compact ? (coverage, ink) : (drawnAgain(), null);
    }

    private static byte[] RenderOutlineKept(SvgPictureSource source, float pixelsPerUnit, int w, int h)
    {
        var pixels = GC.AllocateUninitializedArray<byte>(w * h * 4);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            DrawOutline(source, pixelsPerUnit, w, h, handle.AddrOfPinnedObject());
        }
        finally
        {
            handle.Free();
        }

        return pixels;
    }

    /// <summary>Draws the unpainted page (white parts, outline) centred on a square of the given colour.</summary>
    public static SKBitmap RenderPage(SvgPictureSource source, int size, SKColor backdrop, bool suggestedColours = false)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(backdrop);
        var box = source.ViewBox;
        var scale = size * Colvia.Data.LevelData.PageShare / Math.Max(box.Width, box.Height);
        canvas.Translate(size / 2f, size / 2f);
        canvas.Scale(scale);
        canvas.Translate(-box.MidX, -box.MidY);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };
        var drawn = 0;
        void PartsUpTo(int end)
        {
            for (; drawn < end; drawn++)
            {
                paint.Color = suggestedColours ? source.SuggestedFills[drawn] : SKColors.White;
                canvas.DrawPath(source.Regions[drawn].Path, paint);
            }
        }

        // Parts and outline in the drawing's own order.
        foreach (var (partsBefore, step) in source.OutlineSteps)
        {
            PartsUpTo(partsBefore);
            DrawSvg(canvas, step, box);
        }

        PartsUpTo(source.Regions.Count);
        return bitmap;
    }

    private static (PictureRegion Part, int X0, int Y0) Region(string name, SKPath path, SKRect box, float worldPerUnit, float pixelsPerUnit)
    {
        var b = path.TightBounds;
        var x0 = (int)Math.Floor(b.Left * pixelsPerUnit) - Padding;
        var y0 = (int)Math.Floor(b.Top * pixelsPerUnit) - Padding;
        var x1 = (int)Math.Ceiling(b.Right * pixelsPerUnit) + Padding;
        var y1 = (int)Math.Ceiling(b.Bottom * pixelsPerUnit) + Padding;
        int w = x1 - x0, h = y1 - y0;

        var alpha = new byte[w * h];
        var handle = GCHandle.Alloc(alpha, GCHandleType.Pinned);
        try
        {
            var info = new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), w);
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            // Flip so that row 0 of the buffer is the bottom row, as textures hold it.
            canvas.Translate(0, h);
            canvas.Scale(1, -1);
            canvas.Translate(-x0, -y0);
            canvas.Scale(pixelsPerUnit);
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };
            canvas.DrawPath(path, paint);
            canvas.Flush();
        }
        finally
        {
            handle.Free();
        }

        // Centre of the pixel box, in drawing units, then in world units with y up and the picture centred.
        var cx = (x0 + x1) / 2f / pixelsPerUnit;
        var cy = (y0 + y1) / 2f / pixelsPerUnit;
        var center = new Vector2((cx - box.MidX) * worldPerUnit, -(cy - box.MidY) * worldPerUnit);
        // Overlapping contours are merged first: colliders count a point inside when an odd number of paths hold it.
        using var simple = path.Simplify();
        var contours = Flatten(simple ?? path, SampleStepPixels / pixelsPerUnit, SimplifyPixels / pixelsPerUnit)
            .Select(c => c.Select(p => new Vector2((p.X - cx) * worldPerUnit, -(p.Y - cy) * worldPerUnit)).ToArray())
            .ToArray();
        return (new PictureRegion(name, w, h, center, alpha, contours), x0, y0);
    }

    // The outline layer: each step drawn after the parts before it have cleared what earlier steps drew under them.
    private static SKBitmap RenderOutline(SvgPictureSource source, float pixelsPerUnit, int w, int h)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (bitmap.GetPixels() == IntPtr.Zero || bitmap.RowBytes != w * 4)
        {
            bitmap.Dispose();
            throw new InvalidOperationException($"No room to draw the {w} x {h} outline.");
        }

        DrawOutline(source, pixelsPerUnit, w, h, bitmap.GetPixels());
        return bitmap;
    }

    private static void DrawOutline(SvgPictureSource source, float pixelsPerUnit, int w, int h, IntPtr pixels)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using (var surface = SKSurface.Create(info, pixels, w * 4))
        {
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(0, h);
            canvas.Scale(1, -1);
            canvas.Scale(pixelsPerUnit);
            canvas.Translate(-source.ViewBox.Left, -source.ViewBox.Top);
            using var eraser = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Fill };
            var cleared = 0;
            foreach (var (partsBefore, step) in source.OutlineSteps)
            {
                for (; cleared < partsBefore; cleared++)
                {
                    canvas.DrawPath(source.Regions[cleared].Path, eraser);
                }

                DrawSvg(canvas, step, source.ViewBox);
            }

            canvas.Flush();
        }
    }

    // An outline picture starts at the view box's corner; the canvas works in drawing units.
    private static void DrawSvg(SKCanvas canvas, string svgText, SKRect box)
    {
        using var svg = SvgDrawing.Open(svgText);
        if (svg.Picture is { } picture)
        {
            canvas.Save();
            canvas.Translate(box.Left, box.Top);
            canvas.DrawPicture(picture);
            canvas.Restore();
        }
    }

    /// <summary>Each closed contour of the path as points every few units, with near-collinear points dropped.</summary>
    private static List<SKPoint[]> Flatten(SKPath path, float sampleStep, float tolerance)
    {
        var result = new List<SKPoint[]>();
        using var measure = new SKPathMeasure(path, forceClosed: true);
        do
        {
            var length = measure.Length;
            if (length <= 0)
            {
                continue;
            }

            var count = Math.Max(3, (int)Math.Ceiling(length / sampleStep));
            var points = new List<SKPoint>(count);
            for (var i = 0; i < count; i++)
            {
                if (measure.GetPosition(length * i / count, out var p))
                {
                    points.Add(p);
                }
            }

            var simplified = Simplify(points, tolerance);
            if (simplified.Count >= 3)
            {
                result.Add(simplified.ToArray());
            }
        }
        while (measure.NextContour());

        return result;
    }

    /// <summary>Douglas-Peucker simplification of a closed polygon.</summary>
    internal static List<SKPoint> Simplify(List<SKPoint> points, float tolerance)
    {
        if (points.Count < 4)
        {
            return points;
        }

        var keep = new bool[points.Count];
        keep[0] = true;
        var far = FarthestFrom(points, 0);
        keep[far] = true;
        Mark(points, 0, far, tolerance, keep);
        Mark(points, far, points.Count, tolerance, keep);
        return points.Where((_, i) => keep[i]).ToList();
    }

    private static int FarthestFrom(List<SKPoint> points, int from)
    {
        var best = from;
        var bestDistance = -1f;
        for (var i = 0; i < points.Count; i++)
        {
            var d = SKPoint.DistanceSquared(points[from], points[i]);
            if (d > bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }

    // Douglas-Peucker between a and b (b may equal the count: the closing point is point 0).
    private static void Mark(List<SKPoint> points, int a, int b, float tolerance, bool[] keep)
    {
        var stack = new Stack<(int A, int B)>();
        stack.Push((a, b));
        while (stack.Count > 0)
        {
            var (from, to) = stack.Pop();
            if (to - from < 2)
            {
                continue;
            }

            var p = points[from];
            var q = points[to % points.Count];
            var worst = -1;
            var worstDistance = tolerance;
            for (var i = from + 1; i < to; i++)
            {
                var d = DistanceToSegment(points[i], p, q);
                if (d > worstDistance)
                {
                    worstDistance = d;
                    worst = i;
                }
            }

            if (worst >= 0)
            {
                keep[worst] = true;
                stack.Push((from, worst));
                stack.Push((worst, to));
            }
        }
    }

    private static float DistanceToSegment(SKPoint p, SKPoint a, SKPoint b)
    {
        var ab = b - a;
        var lengthSquared = (ab.X * ab.X) + (ab.Y * ab.Y);
        var t = lengthSquared <= 0 ? 0 : Math.Clamp((((p.X - a.X) * ab.X) + ((p.Y - a.Y) * ab.Y)) / lengthSquared, 0, 1);
        var closest = new SKPoint(a.X + (ab.X * t), a.Y + (ab.Y * t));
        return SKPoint.Distance(p, closest);
    }
}
