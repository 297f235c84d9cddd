/*
 * Paints two adjoining parts with the real kernels and checks the resulting pixels. The
 * constructor sets up the camera, the parts and a painter with a red line tool; some tests then
 * broadcast drags or clicks at screen points, while others call Paint on a module directly with
 * coordinates measured from the part's lower left corner. Both parts are 2 units and 200 pixels a
 * side, so one unit is 100 pixels. Read returns pixels row by row from the bottom, which is why
 * Take and Skip with 200 * 50 separate the lower quarter from the rest.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.PaintSystem;
using Colvia.SceneManagement;
using Colvia.Testing;
using QumoTools.InputSystems.DragAndClickReceiver;
using QumoTools.TexturePaintSystem.Core;
using TexturePainter = Colvia.PaintSystem.TexturePainter;

namespace Colvia.Game.Tests.Paint;

/// <summary>A two-part picture painted through the painter with the real kernels.</summary>
public sealed class PaintedPictureTests : WorldTest
{
    private static Color32 Red => new(255, 0, 0, 255);

    private readonly CameraController _camera;
    private readonly CustomPaintableObject _left;
    private readonly CustomPaintableObject _right;
    private readonly LinePaintModule _line;

    public PaintedPictureTests()
    {
        _camera = PaintFixture.Camera();

        // The left part's bottom quarter lies outside its shape (transparent).
        _left = PaintFixture.Part("left", new Vector2(-1, 0), new Vector2(2, 2), 200, 200, sortingOrder: 1);
        // Written straight into the paint target after Part has initialised it from a fully opaque
        // texture, so only the target's pixels carry the transparent rows.
        _left.SourceRT!.WritePixels(Bytes(PaintFixture.Solid(200, 200, new Color32(255, 255, 255, 255), transparentBelowY: 50)));
        _right = PaintFixture.Part("right", new Vector2(1, 0), new Vector2(2, 2), 200, 200, new Color32(250, 240, 230, 255), sortingOrder: 1);
        _line = DataAsset.Create<LinePaintModule>(m =>
        {
            m.basicLinePainterShader = PaintKernels.Line();
            m.paintColor = new Color(1, 0, 0, 1);
            m.brushScale = 0.1f;
        });
        // The return value is not needed: the painter is reached through the drag and click
        // channels.
        PaintFixture.Painter(_line);
    }

    [Fact]
    public void A_stroke_across_the_picture_paints_only_its_own_part_inside_its_shape()
    {
        var rightBefore = Read(_right);

        Drag(DragState.Begin, -1.8f, -0.95f);
        // The right collider goes off when the stroke begins, so the later drag points over that
        // part cannot hit it.
        Assert.False(_right.PaintableCollider!.Enabled);
        // The path starts in the transparent strip, rises above y = -0.5 at x = -0.3 and crosses
        // into the right part at x = 0, where y is -0.41. One stroke thus meets both the shape's
        // edge and the neighbouring part.
        for (var x = -1.6f; x <= 1.8f; x += 0.2f)
        {
            Drag(DragState.Drag, x, -0.95f + ((x + 1.8f) * 0.3f));
        }

        // Ends over the right part, yet must still close the stroke begun on the left and switch
        // the right collider on again.
        Drag(DragState.End, 1.8f, 0.2f);
        Assert.True(_right.PaintableCollider.Enabled);

        Assert.Equal(rightBefore, Read(_right));
        var left = Read(_left);
        Assert.Contains(left, p => p == Red);
        Assert.All(left.Take(200 * 50), p => Assert.Equal(0, p.A));
        Assert.All(left.Skip(200 * 50), p => Assert.Equal(255, p.A));
    }

    [Fact]
    public void A_reset_restores_white_wherever_a_part_is_opaque()
    {
        // Aimed at y = -0.5, the edge between the transparent rows and the opaque ones, so the dab
        // reaches both sides.
        Channels.Get<ClickInputReceived>().Broadcast(PaintFixture.ScreenOf(_camera, new Vector2(-1, -0.5f)));
        Channels.Get<ClickInputReceived>().Broadcast(PaintFixture.ScreenOf(_camera, new Vector2(1, 0)));
        Assert.Contains(Read(_left), p => p == Red);

        var resetter = DataAsset.Create<ResetterPaintModule>(m => m.resetterCS = PaintKernels.Resetter());
        foreach (var part in new[] { _left, _right })
        {
            resetter.Paint(part, Vector4.Zero);
        }

        Assert.All(Read(_left).Skip(200 * 50), p => Assert.Equal(new Color32(255, 255, 255, 255), p));
        // A reset must leave the transparent rows transparent; filling the whole target with
        // opaque white would fail here.
        Assert.All(Read(_left).Take(200 * 50), p => Assert.Equal(0, p.A));
        Assert.All(Read(_right), p => Assert.Equal(new Color32(255, 255, 255, 255), p));
    }

    [Fact]
    public void The_resetter_gives_the_same_picture_for_any_segment()
    {
        var resetter = DataAsset.Create<ResetterPaintModule>(m => m.resetterCS = PaintKernels.Resetter());
        resetter.Paint(_right, new Vector4(0.3f, 0.2f, 1.9f, 1.1f));
        var once = Read(_right);
        // Puts colour back first, otherwise the second reset would find the part white already and
        // the comparison would prove little.
        _line.Paint(_right, new Vector4(1, 1, 1, 1));
        resetter.Paint(_right, Vector4.Zero);
        Assert.Equal(once, Read(_right));
    }

    [Fact]
    public void A_part_opened_again_from_a_painting_resets_to_the_paintings_shape_not_the_one_kept_before()
    {
        var resetter = DataAsset.Create<ResetterPaintModule>(m => m.resetterCS = PaintKernels.Resetter());
        // Makes the part reset once with its fully opaque shape, so there is an earlier shape that
        // could wrongly be used again.
        resetter.Paint(_right, Vector4.Zero);

        var painting = PaintPass.CreatePaintTarget(200, 200);
        painting.WritePixels(Bytes(PaintFixture.Solid(200, 200, Red, transparentBelowY: 50)));
        _right.InitFromPainting(painting);
        resetter.Paint(_right, Vector4.Zero);

        // The bottom 50 rows are transparent only in the new painting; with the earlier shape they
        // would come out opaque white.
        Assert.All(Read(_right).Take(200 * 50), p => Assert.Equal(0, p.A));
        Assert.All(Read(_right).Skip(200 * 50), p => Assert.Equal(new Color32(255, 255, 255, 255), p));
    }

    [Fact]
    public void The_eraser_returns_only_the_pixels_within_its_reach_to_white()
    {
        // A brush of scale 2 at the centre covers the whole part, corners included, so pixels the
        // eraser misses are blue and not the original cream.
        var paint = DataAsset.Create<BasicLinePaintModule>(m => (m.basicLinePainterShader, m.paintColor, m.brushScale) = (PaintKernels.SteppedLine(), new Color(0, 0, 1, 1), 2f));
        paint.Paint(_right, new Vector4(1, 1, 1, 1));
        var eraser = DataAsset.Create<EraserPaintModule>(m => (m.eraserCS, m.eraserScale) = (PaintKernels.Eraser(), 0.2f));
        eraser.Paint(_right, new Vector4(1, 1, 1, 1));

        Assert.Equal(new Color32(255, 255, 255, 255), PaintFixture.Pixel(_right, 100, 100));
        // A scale of 0.2 reaches 20 pixels from the centre at (100, 100): row 118 is 18 away and
        // is erased, while row 122 is 22 away and stays blue.
        Assert.Equal(new Color32(255, 255, 255, 255), PaintFixture.Pixel(_right, 100, 118));
        Assert.Equal(new Color32(0, 0, 255, 255), PaintFixture.Pixel(_right, 100, 122));
        Assert.Equal(new Color32(0, 0, 255, 255), PaintFixture.Pixel(_right, 0, 0));
    }

    private static byte[] Bytes(Texture t) => t.RawData.ToArray();

    private static Color32[] Read(PaintableObject p)
    {
        var rt = p.SourceRT!;
        var bytes = new byte[rt.Width * rt.Height * 4];
        rt.ReadPixels(bytes);
        // Four bytes make one pixel in the order red, green, blue, alpha, so pixel i starts at
        // byte i * 4.
        return Enumerable.Range(0, rt.Width * rt.Height).Select(i => new Color32(bytes[i * 4], bytes[(i * 4) + 1], bytes[(i * 4) + 2], bytes[(i * 4) + 3])).ToArray();
    }

    /// <summary>
    /// Takes world coordinates and converts them to a screen point, so the painter has to find the
    /// part under the pointer as it would in play.
    /// </summary>
    private void Drag(DragState state, float x, float y) =>
        Channels.Get<DragInputReceived>().Broadcast(new DragPackage(PaintFixture.ScreenOf(_camera, new Vector2(x, y)), state, 0));
}
