/*
 * Checks that a paint history brings back exact pixels, keeps to its memory budget and drops steps
 * that can no longer be redone. The constructor builds two parts and a table of named paint
 * actions; a test follows the parts with a history, runs actions, and calls Commit after each to
 * close it as one undo step. What was painted before Follow is not part of the history. Pictures
 * are compared as full byte copies of both paint targets.
 */
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.PaintSystem;
using Colvia.Testing;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Paint;

/// <summary>Undo and redo over a two-part picture painted with the real tools.</summary>
public sealed class PaintHistoryTests : WorldTest
{
    private readonly CustomPaintableObject _left;
    private readonly CustomPaintableObject _right;
    /// <summary>
    /// Paint actions by the names used in the test data. Running one paints but does not commit, so
    /// the caller decides where an undo step ends.
    /// </summary>
    private readonly Dictionary<string, Action> _steps;

    public PaintHistoryTests()
    {
        // 300 pixels a side: tiles of the right and top edge are smaller than a whole tile.
        _left = PaintFixture.Part("left", new Vector2(-1.5f, 0), new Vector2(3, 3), 300, 300, new Color32(250, 240, 230, 255));
        _right = PaintFixture.Part("right", new Vector2(1.5f, 0), new Vector2(3, 3), 300, 300);
        var line = DataAsset.Create<LinePaintModule>(m => (m.basicLinePainterShader, m.paintColor, m.brushScale) = (PaintKernels.Line(), new Color(1, 0, 0, 1), 0.1f));
        var stamp = DataAsset.Create<BrushPaintModuleBySprite>(m => (m.brushPaintShader, m.paintBrush, m.brushScale, m.brushColor) = (PaintKernels.SpriteStamp(), RoundBrush(), 0.4f, new Color(0, 0, 1, 1)));
        var eraser = DataAsset.Create<EraserPaintModule>(m => (m.eraserCS, m.eraserScale) = (PaintKernels.Eraser(), 0.2f));
        var resetter = DataAsset.Create<ResetterPaintModule>(m => m.resetterCS = PaintKernels.Resetter());
        var fill = DataAsset.Create<FillPaintModule>(m => (m.fillCS, m.patternCS, m.fillColor) = (PaintKernels.Fill(), PaintKernels.PatternFill(), new Color(0, 0.8f, 0.3f, 1)));
        _steps = new()
        {
            ["stroke"] = () =>
            {
                // Several slanted segments, each rising from y 1 to 1.2 before the next starts
                // again at 1. They become one undo step because Commit runs after the whole loop.
                for (var x = 0.2f; x < 2.6f; x += 0.3f)
                {
                    line.Paint(_left, new Vector4(x, 1f, x + 0.3f, 1.2f));
                }
            },
            ["stamp"] = () => stamp.Paint(_right, new Vector4(1f, 1f, 2.5f, 2.8f)),
            ["fill"] = () => fill.Paint(_right, new Vector4(0.3f, 0.3f, 0.3f, 0.3f)),
            ["stripes"] = () =>
            {
                // The fill module is shared with the "fill" action, so the pattern is set back
                // afterwards; otherwise the plain fill that follows in the "stripes" row would
                // draw stripes too.
                fill.pattern = FillPattern.Stripes;
                fill.Paint(_left, new Vector4(1.2f, 0.7f, 1.2f, 0.7f));
                fill.pattern = FillPattern.None;
            },
            ["eraser"] = () => eraser.Paint(_left, new Vector4(0.5f, 0.5f, 2.9f, 2.9f)),
            ["crayon"] = () => BrushStroke("crayon"),
            ["marker"] = () => BrushStroke("marker"),
            ["glitter"] = () => BrushStroke("glitter"),
            ["rainbow"] = () => BrushStroke("rainbow"),
            ["neon"] = () => BrushStroke("neon"),
            ["reset"] = () =>
            {
                // Covers both parts, so undoing this one step has to restore two paint targets
                // together.
                resetter.Paint(_left, Vector4.Zero);
                resetter.Paint(_right, Vector4.Zero);
            },
        };
    }

    [Theory]
    [InlineData("stroke")]
    [InlineData("stamp")]
    [InlineData("fill")]
    [InlineData("eraser")]
    [InlineData("reset")]
    [InlineData("stroke", "fill", "stamp", "eraser", "reset", "stroke")]
    [InlineData("stripes", "stroke", "stripes", "fill")]
    [InlineData("crayon", "marker", "glitter", "rainbow", "neon", "crayon")]
    [InlineData("marker", "reset", "marker")]
    public void Undo_and_redo_restore_every_part_exactly(params string[] steps)
    {
        // Something painted before the history starts, so a reset has colour to take away.
        _steps["stroke"]();
        using var history = Follow();
        // Entry 0 is the picture before the first step and entry i the picture after step i, one
        // entry more than there are steps.
        var states = new List<(byte[] Left, byte[] Right)> { Read() };
        foreach (var step in steps)
        {
            _steps[step]();
            // Every step has to count as a change; a refused commit would put the undo steps out
            // of line with the saved states.
            Assert.True(history.Commit());
            states.Add(Read());
        }

        // Undoing step i + 1 must show state i. With three steps the expected states are 2, 1 and
        // 0, and the redo loop below then goes through 1, 2 and 3.
        for (var i = steps.Length - 1; i >= 0; i--)
        {
            Assert.True(history.Undo());
            AssertShows(states[i]);
        }

        // The stroke painted before Follow must not be undoable, so the history is empty once the
        // listed steps are taken back.
        Assert.False(history.CanUndo);
        for (var i = 1; i <= steps.Length; i++)
        {
            Assert.True(history.Redo());
            AssertShows(states[i]);
        }

        Assert.False(history.CanRedo);
    }

    /// <summary>A stroke of a drawer brush over the left part, one lift of the finger.</summary>
    private void BrushStroke(string name)
    {
        // Made anew for every stroke, so a brush that appears twice in a row of test data carries
        // nothing over from its earlier stroke.
        var brush = DataAsset.Create<MagicBrushPaintModule>(m => (m.brushName, m.basicLinePainterShader, m.paintColor, m.brushScale) = (name, PaintKernels.Brush(name), new Color(0.2f, 0.4f, 1, 1), 0.15f));
        // Called once ahead of the segments, so that they count as one stroke of this brush.
        brush.StartStroke();
        for (var x = 0.2f; x < 2.6f; x += 0.3f)
        {
            brush.Paint(_left, new Vector4(x, 2f, x + 0.3f, 1.6f));
        }
    }

    [Fact]
    public void A_step_holds_only_the_tiles_it_changed()
    {
        using var history = Follow();
        _steps["stamp"]();
        history.Commit();
        // The upper bound is 16 whole tiles at four bytes a pixel, and the lower bound shows that
        // something was kept. The stamp touches the right part alone, so copies of both parts, 2 *
        // 300 * 300 * 4 = 720,000 bytes, would be far more than a step needs.
        Assert.InRange(history.HeldBytes, 1, 16 * RenderTarget.TileSize * RenderTarget.TileSize * 4);
    }

    [Fact]
    public void Past_the_budget_the_oldest_steps_go_first()
    {
        // Room for a few of the six steps (a reset changes only the tiles that are not blank white already), none deflated.
        const long budget = 30 * 64 * 64 * 4;
        // With no step deflated, the held bytes are the plain size of the tiles, which makes the
        // number of steps that fit predictable.
        using var history = Follow(budgetBytes: budget, unpackedSteps: int.MaxValue);
        var states = new List<(byte[] Left, byte[] Right)>();
        for (var i = 0; i < 6; i++)
        {
            _steps[i % 2 == 0 ? "stroke" : "reset"]();
            history.Commit();
            states.Add(Read());
        }

        // The range also guards the index used at the end: had all six steps been kept, it would
        // be -1.
        Assert.InRange(history.UndoCount, 2, 4);
        Assert.InRange(history.HeldBytes, 1, budget);
        // Read before the loop, because undoing lowers the count.
        var kept = history.UndoCount;
        while (history.Undo())
        {
        }

        // Only the newest steps could be undone: the picture stands as before the oldest one kept.
        AssertShows(states[states.Count - kept - 1]);
    }

    [Fact]
    public void A_new_stroke_forgets_what_could_be_redone()
    {
        using var history = Follow();
        _steps["stamp"]();
        history.Commit();
        history.Undo();
        Assert.True(history.CanRedo);

        _steps["stroke"]();
        history.Commit();
        Assert.False(history.CanRedo);
        Assert.False(history.Redo());
        // The undone stamp no longer counts, so the new stroke is the single step left.
        Assert.Equal(1, history.UndoCount);
    }

    [Fact]
    public void Older_steps_keep_their_tiles_deflated_and_the_budget_counts_what_they_keep()
    {
        var counts = new List<long>();
        // The first pass keeps every step as it is and the second deflates every one, so counts[0]
        // is the plain size and counts[1] the deflated one.
        foreach (var unpacked in new[] { int.MaxValue, 0 })
        {
            // Blanks the parts before the history follows them, so both passes start from the same
            // picture and this reset is not counted as a step.
            _steps["reset"]();
            using var history = Follow(unpackedSteps: unpacked);
            for (var i = 0; i < 8; i++)
            {
                _steps[i % 2 == 0 ? "stroke" : "reset"]();
                history.Commit();
            }

            counts.Add(history.HeldBytes);
        }

        // Painted tiles are a few flat colours with soft edges: deflated, a small share of their bytes.
        Assert.True(counts[1] * 4 < counts[0], $"{counts[1]} bytes kept deflated against {counts[0]} as they are");
    }

    [Fact]
    public void Nothing_painted_makes_no_step()
    {
        using var history = Follow();
        Assert.False(history.Commit());
        Assert.False(history.Undo());
    }

    /// <summary>
    /// Gives a history that already tracks both parts. Call it before painting what should be
    /// undoable, and dispose of the result.
    /// </summary>
    private PaintHistory Follow(long budgetBytes = PaintHistory.DefaultBudgetBytes, int unpackedSteps = PaintHistory.DefaultUnpackedSteps)
    {
        var history = new PaintHistory(budgetBytes, unpackedSteps);
        history.Track(_left);
        history.Track(_right);
        return history;
    }

    private void AssertShows((byte[] Left, byte[] Right) expected)
    {
        Assert.Equal(expected.Left, Pixels(_left));
        Assert.Equal(expected.Right, Pixels(_right));
    }

    private (byte[] Left, byte[] Right) Read() => (Pixels(_left), Pixels(_right));

    private static byte[] Pixels(PaintableObject part)
    {
        var rt = part.SourceRT!;
        // A new array per call, at four bytes a pixel, so a saved state stays as it was while
        // painting goes on.
        var bytes = new byte[rt.Width * rt.Height * 4];
        rt.ReadPixels(bytes);
        return bytes;
    }

    private static PaintBrush RoundBrush()
    {
        const int n = 32;
        var texture = new Texture(n, n);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Opacity is the radius of 16 less the distance of the pixel's centre from the
                // middle, held to 0 to 1, which gives a disc with an edge one pixel soft. Pixel
                // (0, 15) lies about 15.51 away and gets 0.49; the corner lies about 21.9 away and
                // gets 0.
                var c = Math.Clamp((n / 2f) - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)), 0f, 1f);
                texture.SetPixel(x, y, new Color(1, 1, 1, c));
            }
        }

        texture.Apply();
        return DataAsset.Create<PaintBrush>(b => b.brushSpriteForPaint = Sprite.Create(texture, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f)));
    }
}
