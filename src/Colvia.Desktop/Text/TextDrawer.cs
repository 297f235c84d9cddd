/*
 * Draws text labels with a regular and a bold font system that the constructor loads once. Draw
 * chooses a font scale, fetches a layout from LayoutFor and draws its pieces, rim copies before
 * the face. Layouts are cached per label under a key of their inputs; when the key differs, Build
 * runs Wrap at shrinking sizes until the text fits and Place then aligns the lines. Piece offsets
 * are relative to the rectangle's corner, so a label can move on screen without a new layout.
 */
using System.Runtime.CompilerServices;
using Colvia.Engine;
using Colvia.Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Colvia.Engine.Graphics.Color;

namespace Colvia.Desktop.Text;

/// <summary>
/// Lays out and draws labels with the system font: runs of colour and weight, word wrap to the
/// rectangle, shrink to fit, alignment. Glyphs are rasterised at the label's size on screen, so text is
/// crisp; while a label is being scaled by an animation the rest size is drawn scaled instead, so the
/// glyph atlas does not fill with every passing size. Without a font nothing is drawn.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    /// <summary>
    /// Null exactly when no font was chosen. Draw returns early in that case, which is what makes
    /// the null-forgiving uses in Wrap hold.
    /// </summary>
    private readonly FontSystem? _regular;
    /// <summary>
    /// The same object as _regular when the family has no bold face, hence the reference checks
    /// that stop it being counted or disposed twice.
    /// </summary>
    private readonly FontSystem? _bold;
    /// <summary>
    /// Keys are held weakly, so an entry goes away with its label and needs no explicit removal.
    /// </summary>
    private readonly ConditionalWeakTable<TextLabel, CachedLayout> _layouts = new();

    public TextDrawer(FontChoice? choice)
    {
        Choice = choice;
        if (choice is null)
        {
            Log.Error("No usable system font was found (looked for Andika, Comic Neue, Quicksand, DejaVu Sans, Noto Sans, Segoe UI, Helvetica); text is not drawn.");
            return;
        }

        _regular = Load(choice.Regular, choice.Fallbacks);
        // A glyph missing from the bold face is looked for in the regular face of the same family
        // before the other families.
        _bold = choice.Bold is null ? _regular : Load(choice.Bold, [choice.Regular, .. choice.Fallbacks]);
        Log.Info($"Interface font: {choice.Family} ({choice.Regular}).");
    }

    public FontChoice? Choice { get; }

    /// <summary>Glyph atlas pages the fonts hold (each a GPU texture).</summary>
    public int AtlasPages => (_regular?.Atlases.Count ?? 0) + (ReferenceEquals(_bold, _regular) ? 0 : _bold?.Atlases.Count ?? 0);

    /// <summary>Draws a label into a screen rectangle (pixels, y down) at the given on-screen and resting scales.</summary>
    public void Draw(FontStashSharp.Interfaces.IFontStashRenderer batch, TextLabel label, RectangleF screenRect, float scale, float restScale, Outline? outline)
    {
        if (_regular is null || string.IsNullOrEmpty(label.Text) || scale <= 0.001f)
        {
            return;
        }

        // Within 1% of the rest scale counts as resting; a rest scale of zero or less never counts
        // as animated.
        var animated = restScale > 0 && MathF.Abs(scale - restScale) > restScale * 0.01f;
        var drawScale = animated ? scale / restScale : 1f;
        var fontScale = animated ? restScale : scale;
        // Dividing by drawScale undoes the animation. At rest scale 2 and current scale 1,
        // drawScale is 0.5, and a rectangle now 200 wide is laid out as 400, its resting width.
        var layout = LayoutFor(label, fontScale, screenRect.Width / drawScale, screenRect.Height / drawScale);
        var shift = outline is null ? Vector2.Zero : new Vector2(outline.EffectDistance.X, outline.EffectDistance.Y) * scale;
        var rim = outline is null ? default : ToXna(outline.EffectColor);
        foreach (var line in layout.Lines)
        {
            foreach (var piece in line)
            {
                var font = (piece.Bold ? _bold! : _regular).GetFont(layout.Size);
                var at = new Vector2(screenRect.X, screenRect.Y) + (piece.Offset * drawScale);
                if (outline is not null)
                {
                    // The rim fades with its text: a piece at half alpha gets half the rim colour.
                    var rimColor = rim * (piece.Color.A / 255f);
                    foreach (var d in _rimDirections)
                    {
                        font.DrawText(batch, piece.Text, at + (d * shift), rimColor, scale: new Vector2(drawScale));
                    }
                }

                font.DrawText(batch, piece.Text, at, piece.Color, scale: new Vector2(drawScale));
            }
        }
    }

    public void Dispose()
    {
        _regular?.Dispose();
        if (!ReferenceEquals(_bold, _regular))
        {
            _bold?.Dispose();
        }
    }

    /// <summary>
    /// Eight directions of length 1; 0.7071 is 1/√2, so with equal x and y distances the diagonal
    /// copies lie as far out as the straight ones.
    /// </summary>
    private static readonly Vector2[] _rimDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private static FontSystem Load(string path, IEnumerable<string> fallbacks)
    {
        // Glyphs are stored without premultiplied alpha, so the batch's blending has to match.
        var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = false, FontResolutionFactor = 1, KernelWidth = 0, KernelHeight = 0 });
        system.AddFont(File.ReadAllBytes(path));
        foreach (var f in fallbacks)
        {
            system.AddFont(File.ReadAllBytes(f));
        }

        return system;
    }

    private static Color ToXna(EngineColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Whatever Build, Wrap or Place reads from the label must be part of the key, or a change to
    /// it would leave the old layout in use. Colour belongs there because the pieces store it.
    /// </summary>
    private Layout LayoutFor(TextLabel label, float scale, float width, float height)
    {
        var key = new LayoutKey(label.Text, label.DrawColor, label.Bold, label.FontSize, scale, width, height, label.Alignment, label.WordWrap, label.ShrinkToFit, label.MinFontSize);
        if (_layouts.TryGetValue(label, out var cached) && cached.Key == key)
        {
            return cached.Layout;
        }

        var layout = Build(label, key);
        _layouts.AddOrUpdate(label, new CachedLayout(key, layout));
        return layout;
    }

    private Layout Build(TextLabel label, LayoutKey key)
    {
        var runs = label.Runs();
        var size = Math.Max(4, MathF.Round(key.FontSize * key.Scale));
        var min = Math.Max(4, MathF.Round(key.MinFontSize * key.Scale));
        while (true)
        {
            var (lines, widest, lineHeight) = Wrap(runs, (int)size, key.WordWrap ? key.Width : float.MaxValue);
            var fits = lines.Count * lineHeight <= key.Height + 0.5f && widest <= key.Width + 0.5f;
            // Text that still does not fit at the minimum size, or that may not shrink, is placed
            // anyway and overflows.
            if (fits || !key.ShrinkToFit || size <= min)
            {
                return Place(lines, widest, lineHeight, (int)size, key);
            }

            // Drops about 8% but at least one pixel, so the loop ends: 46 goes to 42, then 39,
            // while 10 goes to 9. The outer Max stops it at the minimum.
            size = Math.Max(min, size - Math.Max(1, MathF.Round(size * 0.08f)));
        }
    }

    private (List<List<Piece>> Lines, float Widest, float LineHeight) Wrap(IReadOnlyList<TextRun> runs, int size, float width)
    {
        var lines = new List<List<Piece>> { new() };
        var x = 0f;
        // Taken from the regular face for all lines, so bold runs do not change the spacing.
        var lineHeight = (float)_regular!.GetFont(size).LineHeight;
        var widest = 0f;
        foreach (var run in runs)
        {
            var font = (run.Bold ? _bold! : _regular).GetFont(size);
            var color = ToXna(run.Color);
            foreach (var token in Tokens(run.Text))
            {
                if (token == "\n")
                {
                    lines.Add(new());
                    x = 0;
                    continue;
                }

                var w = font.MeasureString(token).X;
                // A word wider than the whole rectangle stays in one piece, since a break needs x
                // above 0. Spaces never cause a break. With width 100 and x at 90, a word of 20
                // moves to the next line.
                if (x > 0 && x + w > width && !string.IsNullOrWhiteSpace(token))
                {
                    lines.Add(new());
                    x = 0;
                }

                // Drops spaces at the start of every line but the first, where leading spaces are
                // kept.
                if (x == 0 && string.IsNullOrWhiteSpace(token) && lines[^1].Count == 0 && lines.Count > 1)
                {
                    continue;
                }

                lines[^1].Add(new Piece(token, color, run.Bold, new Vector2(x, 0), w));
                x += w;
                widest = MathF.Max(widest, x);
            }
        }

        return (lines, widest, lineHeight);
    }

    private static Layout Place(List<List<Piece>> lines, float widest, float lineHeight, int size, LayoutKey key)
    {
        // The alignment value counts through a grid of three columns: 5 gives column 2 and row 1,
        // so right-aligned and vertically centred.
        var column = (int)key.Alignment % 3;
        var row = (int)key.Alignment / 3;
        var total = lines.Count * lineHeight;
        var top = row switch { 0 => 0, 1 => (key.Height - total) / 2, _ => key.Height - total };
        var placed = new List<List<Piece>>();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Leaves out one trailing space, so that it does not push centred or right-aligned
            // text to the left.
            var trimmed = line.Count > 0 && string.IsNullOrWhiteSpace(line[^1].Text) ? line[..^1] : line;
            var lineWidth = trimmed.Count == 0 ? 0 : trimmed[^1].Offset.X + trimmed[^1].Width;
            var left = column switch { 0 => 0, 1 => (key.Width - lineWidth) / 2, _ => key.Width - lineWidth };
            // Whole-pixel offsets keep glyphs sharp at rest. They turn negative when centred text
            // is larger than the rectangle, which spreads the overflow over both sides.
            placed.Add(trimmed.Select(p => p with { Offset = new Vector2(MathF.Round(left + p.Offset.X), MathF.Round(top + (i * lineHeight))) }).ToList());
        }

        return new Layout(placed, size, widest);
    }

    /// <summary>
    /// Each space and line break becomes its own token, so "a  b" yields "a", " ", " ", "b". Joined
    /// together, the tokens give back the input.
    /// </summary>
    private static IEnumerable<string> Tokens(string text)
    {
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] is ' ' or '\n')
            {
                if (i > start)
                {
                    yield return text[start..i];
                }

                yield return text[i].ToString();
                start = i + 1;
            }
        }

        if (start < text.Length)
        {
            yield return text[start..];
        }
    }

    private readonly record struct LayoutKey(string Text, EngineColor Color, bool Bold, float FontSize, float Scale, float Width, float Height, TextAnchor Alignment, bool WordWrap, bool ShrinkToFit, float MinFontSize);

    /// <summary>
    /// Offset changes meaning on the way: Wrap stores only x from the line's start, and Place
    /// replaces it with the position from the rectangle's top left.
    /// </summary>
    private sealed record Piece(string Text, Color Color, bool Bold, Vector2 Offset, float Width);

    private sealed record Layout(List<List<Piece>> Lines, int Size, float Widest);

    private sealed record CachedLayout(LayoutKey Key, Layout Layout);
}

/// <summary>A rectangle in float pixels (y down).</summary>
internal readonly record struct RectangleF(float X, float Y, float Width, float Height);
