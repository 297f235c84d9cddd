using System.Xml.Linq;
using Colvia.Authoring.Pictures.Svg;
using SkiaSharp;

namespace Colvia.Authoring.Pictures;

/// <summary>The walk through a drawing's elements that finds its parts and what its outline draws.</summary>
internal sealed partial class SvgPictureSource
{
    private enum Layer
    {
        Free,
        Colour,
        Line,
    }

    private sealed class Walk(SKRect viewBox, SvgStyleSheet sheet)
    {
        public SvgStyleSheet Sheet { get; } = sheet;

        public List<(string Name, SKPath Path, SKColor Fill)> Parts { get; } = [];

        /// <summary>Elements that became parts: removed from the outline, or only their fill when their stroke stays as a line.</summary>
        public List<(XElement Element, bool KeepStroke)> Taken { get; } = [];

        public SortedSet<string> Unsupported { get; } = new(StringComparer.Ordinal);

        /// <summary>What the outline draws, each with the number of parts drawn before it in the drawing.</summary>
        public List<(XElement Element, int PartsBefore)> Drawn { get; } = [];

        public void Element(XElement e, SvgStyle parentStyle, SKMatrix parentMatrix, Layer layer)
        {
            var name = e.Name.LocalName;
            if (NotWalked(e, name))
            {
                return;
            }

            var style = parentStyle.Child(e, Sheet);
            if (style.NotDisplayed)
            {
                return;
            }

            var matrix = parentMatrix.PreConcat(SvgTransforms.Parse((string?)e.Attribute("transform")));
            if (name is "svg" && e.Parent is not null)
            {
                matrix = matrix.PreConcat(SKMatrix.CreateTranslation(SvgNumbers.Length((string?)e.Attribute("x")), SvgNumbers.Length((string?)e.Attribute("y"))));
            }

            if (name is "g" or "svg" or "a" or "switch")
            {
                // The colour and line groups hold their layer for everything inside them.
                var id = name == "g" ? (string?)e.Attribute("id") : null;
                var inner = layer != Layer.Free ? layer : id == "color" ? Layer.Colour : id == "line" ? Layer.Line : Layer.Free;
                foreach (var child in e.Elements().ToList())
                {
                    Element(child, style, matrix, inner);
                }
            }
            else if (SvgShapes.IsShape(name))
            {
                var taken = Taken.Count;
                if (layer != Layer.Line)
                {
                    Shape(e, style, matrix, layer == Layer.Colour);
                }

                // Unless it became a part whole, the shape draws (its stroke, or all of it) in the outline.
                if (Taken.Count == taken || Taken[^1].KeepStroke)
                {
                    Drawn.Add((e, Parts.Count));
                }
            }
        }

        // Definitions and metadata draw nothing by themselves; text, images and embedded content draw as they are, as outline.
        private bool NotWalked(XElement e, string name)
        {
            switch (name)
            {
                case "defs" or "symbol" or "clipPath" or "mask" or "marker" or "pattern" or "linearGradient" or "radialGradient"
                    or "style" or "title" or "desc" or "metadata" or "script" or "filter":
                    return true;
                case "text" or "image" or "foreignObject":
                    Unsupported.Add(name == "foreignObject" ? "embedded content" : name == "text" ? "text" : "images");
                    Drawn.Add((e, Parts.Count));
                    return true;
                default:
                    return false;
            }
        }

        private void Shape(XElement e, SvgStyle style, SKMatrix matrix, bool inColour)
        {
            using var geometry = SvgShapes.Geometry(e, viewBox);
            if (geometry is null || style.Hidden)
            {
                return;
            }

            geometry.FillType = style.FillRule;
            var fills = e.Name.LocalName != "line" && !style.Fill.IsNone && style.FillOpacity * style.Opacity > InvisibleOpacity;
            var strokes = !style.Stroke.IsNone && style.StrokeWidth > 0 && style.StrokeOpacity * style.Opacity > InvisibleOpacity;
            if (!fills && !strokes)
            {
                return;
            }

            if (style.Effect is not null)
            {
                Unsupported.Add(style.Effect switch { "clip-path" => "clip paths", "mask" => "masks", _ => "filters" });
                return;
            }

            if (style.Fill.IsServer && fills || style.Stroke.IsServer && strokes)
            {
                Unsupported.Add("gradients (shown as plain parts)");
            }

            if (fills && (inColour || !SvgPaint.IsDark(style.Fill.Color)))
            {
                FillPart(e, Transformed(geometry, matrix), style.Fill.Color, inColour, strokes);
            }
            else if (inColour && strokes)
            {
                StrokePart(e, geometry, style, matrix);
            }
        }

        // A filled shape is a part, unless outside the colour group it is the paper (taken, drawn by no one) or a detail
        // (left to the outline).
        private void FillPart(XElement e, SKPath area, SKColor fill, bool inColour, bool strokes)
        {
            if (!inColour && IsPaper(area, fill))
            {
                area.Dispose();
                Taken.Add((e, strokes));
                return;
            }

            if (!inColour && IsDetail(area))
            {
                area.Dispose();
                return;
            }

            Add(e, area, fill, keepStroke: strokes);
        }

        // A stroked shape in the colour group is a part the shape of its stroke.
        private void StrokePart(XElement e, SKPath geometry, SvgStyle style, SKMatrix matrix)
        {
            using var paint = new SKPaint
            {
                Style = SKPaintStyle.Stroke,
                StrokeWidth = style.StrokeWidth,
                StrokeCap = style.Cap,
                StrokeJoin = style.Join,
                StrokeMiter = style.MiterLimit,
            };
            using var stroke = new SKPathBuilder();
            if (paint.GetFillPath(geometry, stroke))
            {
                using var area = stroke.Detach();
                Add(e, Transformed(area, matrix), style.Stroke.Color, keepStroke: false);
            }
        }

        private void Add(XElement e, SKPath area, SKColor fill, bool keepStroke)
        {
            if (area.IsEmpty || area.TightBounds.Width <= 0 || area.TightBounds.Height <= 0)
            {
                area.Dispose();
                return;
            }

            Parts.Add(((string?)e.Attribute("id") ?? "part" + Parts.Count, area, fill.WithAlpha(255)));
            Taken.Add((e, keepStroke));
        }

        private bool IsPaper(SKPath area, SKColor fill) =>
            fill.Red > 235 && fill.Green > 235 && fill.Blue > 235
            && area.TightBounds.Width * area.TightBounds.Height >= PageCover * viewBox.Width * viewBox.Height;

        private bool IsDetail(SKPath area) =>
            Math.Min(area.TightBounds.Width, area.TightBounds.Height) < DetailShare * Math.Max(viewBox.Width, viewBox.Height);

        private static SKPath Transformed(SKPath path, SKMatrix matrix)
        {
            var copy = new SKPath(path);
            if (!matrix.IsIdentity)
            {
                copy.Transform(matrix);
            }

            return copy;
        }
    }
}
