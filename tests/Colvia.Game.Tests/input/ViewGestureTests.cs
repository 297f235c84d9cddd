/*
 * Feeds pointer events to the event system and checks what they do to the camera and to the pixels
 * of one part. The constructor builds the whole path: a raycaster that hits one surface at every
 * screen position, a receiver on that surface that broadcasts drags, clicks and two-finger starts,
 * and a line painter. The paint history tracks the part and reverts it when a two-finger gesture
 * starts, so the gesture tests compare the part's bytes before and after and expect Commit to
 * return false. Time passes only through TickSeconds, which matters for taps and holds.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.Engine.Input;
using Colvia.Game.Tests.Paint;
using Colvia.PaintSystem;
using Colvia.SceneManagement;
using Colvia.Testing;
using QumoTools.InputSystems.DragAndClickReceiver;

namespace Colvia.Game.Tests.Input;

/// <summary>Zoom and pan on a fitted picture, painted through the event system, the receiver and the painter.</summary>
public sealed class ViewGestureTests : WorldTest
{
    private static Color32 White => new(255, 255, 255, 255);

    private readonly CameraController _camera;
    private readonly CameraZoom _zoom;
    private readonly CustomPaintableObject _part;
    private readonly LinePaintModule _line;
    private readonly PaintHistory _history = new();

    public ViewGestureTests()
    {
        _camera = PaintFixture.Camera();
        // The zoom component and the line module are given the same ViewZoom asset; that shared
        // object is how the brush can follow the zoom.
        _zoom = _camera.SceneObject.AddComponent<CameraZoom>(z => z.viewZoom = SharedAssets.Get<ViewZoom>());

        // A 4 x 4 unit part of 400 x 400 pixels (100 a unit) centred on the origin, fitted.
        _part = PaintFixture.Part("part", Vector2.Zero, new Vector2(4, 4), 400, 400);
        _camera.Fit(new Bounds(Vector3.Zero, new Vector3(4, 4, 0)));
        _history.Track(_part);
        // The first finger of a gesture can begin a stroke before the second lands, so the start
        // of the gesture takes that stroke back.
        Channels.Get<TwoFingerGestureStarted>().RegisterListener(_history.Revert);
        _line = DataAsset.Create<LinePaintModule>(m => (m.basicLinePainterShader, m.paintColor, m.brushScale, m.viewZoom) = (PaintKernels.Line(), new Color(1, 0, 0, 1), 0.15f, SharedAssets.Get<ViewZoom>()));
        PaintFixture.Painter(_line);
        var surface = Make("surface");
        surface.AddComponent<DragAndClickInputReceiver>(r =>
        {
            r.onDragInputReceived = Channels.Get<DragInputReceived>();
            r.onClickInputReceived = Channels.Get<ClickInputReceived>();
            r.onGestureStarted = Channels.Get<TwoFingerGestureStarted>();
        });
        EventSystem.Current.AddRaycaster(new Everywhere(surface));
    }

    private static EventSystem Events => EventSystem.Current;

    [Fact]
    public void At_three_times_about_an_off_centre_point_a_stroke_lands_under_the_pointer_with_its_size_on_screen()
    {
        var about = PaintFixture.ScreenOf(_camera, new Vector2(1.2f, -0.8f));
        var worldBefore = World3(about);
        _zoom.ZoomAbout(about, 3f);
        Assert.Equal(3f, _zoom.Zoom, 3);
        // The world point under the zoom point must not move, or the stroke below would land on
        // other pixels than the ones checked.
        Assert.Equal(worldBefore, World3(about));

        // A stroke across the screen at the zoom point, 60 pixels long.
        Events.PointerDown(0, about - new Vector2(30, 0));
        for (var dx = -20; dx <= 30; dx += 10)
        {
            // Six moves from -20 to 30 pass through dx = 0, so the stroke covers the zoom point
            // itself.
            Events.PointerMove(0, about + new Vector2(dx, 0));
        }

        Events.PointerUp(0, about + new Vector2(30, 0));

        // World (1.2, -0.8) is pixel (320, 120) of the part; the brush's 0.15 world radius is 0.05 at 3x (5 pixels).
        Assert.NotEqual(White, PaintFixture.Pixel(_part, 320, 120));
        // Three pixels off the stroke's centre line is inside the 5 pixel radius.
        Assert.NotEqual(White, PaintFixture.Pixel(_part, 320, 123));
        // Eight pixels off is outside the 5 pixel radius but inside the 15 pixels the brush would
        // have without the zoom, so this fails if the brush ignores it.
        Assert.Equal(White, PaintFixture.Pixel(_part, 320, 128));
        Assert.Equal(White, PaintFixture.Pixel(_part, 200, 200));
    }

    [Fact]
    public void A_pinch_zooms_and_pans_but_never_paints()
    {
        var before = Pixels();
        var a = PaintFixture.ScreenOf(_camera, new Vector2(-0.5f, 0f));
        var b = PaintFixture.ScreenOf(_camera, new Vector2(0.5f, 0f));
        Events.PointerDown(0, a);
        // One finger drags 15 pixels alone before the second lands, so the pinch follows a
        // one-finger move that must leave no paint.
        Events.PointerMove(0, a + new Vector2(-15, 0));
        Events.PointerDown(1, b);
        for (var i = 1; i <= 8; i++)
        {
            // Each step moves the fingers 20 pixels further apart and both 5 pixels along y, so
            // the gesture zooms and pans at once: after eight steps the gap has grown by 15 + 160
            // = 175 pixels.
            Events.PointerMove(0, a + new Vector2(-15 - (i * 10), 5 * i));
            Events.PointerMove(1, b + new Vector2(i * 10, 5 * i));
        }

        Events.PointerUp(0, a + new Vector2(-95, 40));
        Events.PointerUp(1, b + new Vector2(80, 40));
        // Time runs on after the fingers lift, so paint that arrives late would show in the checks
        // too.
        TickSeconds(0.6);

        Assert.True(_zoom.Zoom > 1.5f, $"zoom {_zoom.Zoom}");
        Assert.Equal(before, Pixels());
        Assert.False(_history.Commit());
    }

    [Fact]
    public void A_slow_two_finger_double_tap_fits_the_view_and_never_paints()
    {
        _zoom.ZoomAbout(PaintFixture.ScreenOf(_camera, Vector2.Zero), 2f);
        var before = Pixels();
        var a = PaintFixture.ScreenOf(_camera, new Vector2(-0.3f, 0.2f));
        var b = PaintFixture.ScreenOf(_camera, new Vector2(0.3f, 0.2f));

        // The second tap is held until the guard after the first one has run out.
        foreach (var hold in new[] { 0.05, 0.3 })
        {
            // The first tap lasts 0.05 s and is followed by 0.25 s of rest; the second lands at
            // 0.3 s and lifts at 0.6 s.
            Events.PointerDown(0, a);
            Events.PointerDown(1, b);
            TickSeconds(hold);
            Events.PointerUp(0, a);
            Events.PointerUp(1, b);
            TickSeconds(0.25);
        }

        TickSeconds(0.6);
        // The view started at 2x, so exactly 1 can only come from the double tap.
        Assert.Equal(1f, _zoom.Zoom);
        Assert.Equal(before, Pixels());
        Assert.False(_history.Commit());
    }

    [Fact]
    public void Panning_stops_at_the_fitted_view_and_home_goes_back_to_it()
    {
        var fitted = _camera.Transform.Position;
        _zoom.PanBy(new Vector2(500, 0));
        // At zoom 1 the view already fills its limits, so there is no room to pan and the position
        // must be exactly the same.
        Assert.Equal(fitted, _camera.Transform.Position);

        _zoom.ZoomAbout(PaintFixture.ScreenOf(_camera, Vector2.Zero), 2f);
        _zoom.PanBy(new Vector2(100000, -100000));
        var camera = _camera.MainCam!;
        // At 2x the orthographic size is half the fitted one, so doubling it gives the fitted
        // half-height. The far too large pan must stop with the view's top edge on the fitted
        // view's top edge.
        var fittedHalfHeight = camera.OrthographicSize * 2f;
        var top = camera.Transform.Position.Y + camera.OrthographicSize;
        Assert.Equal(fitted.Y + fittedHalfHeight, top, 3);

        KeyCommands.Of(World).Feed([KeyCommand.ResetView]);
        Assert.Equal(1f, _zoom.Zoom);
        Assert.Equal(fitted, _camera.Transform.Position);
    }

    private Vector3 World3(Vector2 screen)
    {
        var w = _camera.MainCam!.ScreenToWorldPoint(new Vector3(screen, 0));
        // Rounding to three decimals keeps float error in the unprojection from breaking the
        // equality check, and z is dropped because only the picture plane matters.
        return new Vector3(MathF.Round(w.X, 3), MathF.Round(w.Y, 3), 0);
    }

    private byte[] Pixels()
    {
        var bytes = new byte[400 * 400 * 4];
        _part.SourceRT!.ReadPixels(bytes);
        return bytes;
    }

    private sealed class Everywhere(SceneObject target) : IPointerRaycaster
    {
        /// <summary>
        /// Adds the same target for every position, so no touch can miss the surface.
        /// </summary>
        public void Raycast(Vector2 screenPosition, List<PointerHit> hits) => hits.Add(new PointerHit(target, 0, 0));
    }
}
