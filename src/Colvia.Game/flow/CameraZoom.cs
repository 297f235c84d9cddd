using System.Numerics;
using Colvia.Core;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Input;
using QumoTools.InputSystems.DragAndClickReceiver;

namespace Colvia.SceneManagement;

/// <summary>
/// Zoom and pan on the painting view, from the fitted view (1x) to <see cref="MaxZoom"/>. A zoom keeps the
/// point under the pointer in place; the view never leaves the fitted view's area, so the picture's edge is
/// as far as it goes. Every fit (a new picture, a resize) starts again at 1x. The wheel, drags and keys do
/// nothing while a panel covers the painting.
/// </summary>
public sealed class CameraZoom : Component
{
    /// <summary>The closest view, as a multiple of the fitted one.</summary>
    public const float MaxZoom = 6f;

    /// <summary>How fast a held arrow key pans, in screen heights per second.</summary>
    public const float ArrowPanScreensPerSecond = 0.8f;

    /// <summary>Done was pressed: the finished picture is shown whole.</summary>
    public Colvia.BroadcastChannels.SceneTransition.LevelImagePaintCompleted? onLevelImagePaintCompleted;

    /// <summary>Where the zoom is shared with the tools and panels that size their brushes by it.</summary>
    [Wired]
    public ViewZoom? viewZoom;

    /// <summary>Whether a panel covers the painting, when the view must stay as it is.</summary>
    [Wired]
    public PaintingCover? paintingCover;

    private CameraController? _controller;
    private float _fittedSize;
    private Vector2 _fittedCentre;
    private float _zoom = 1f;

    /// <summary>The registered zoom.</summary>
    public static CameraZoom? Instance => SingleInstance<CameraZoom>.Instance;

    /// <summary>The current zoom: 1 is the fitted view.</summary>
    public float Zoom
    {
        get => _zoom;
        private set
        {
            _zoom = value;
            viewZoom?.Zoom = value;
        }
    }

    /// <summary>Zooms by <paramref name="factor"/> keeping the world point under <paramref name="screenPoint"/> there.</summary>
    public void ZoomAbout(Vector2 screenPoint, float factor)
    {
        var camera = _controller?.MainCam;
        if (camera == null || _fittedSize <= 0f || !(factor > 0f))
        {
            return;
        }

        var zoom = Math.Clamp(Zoom * factor, 1f, MaxZoom);
        var before = Planar(camera.ScreenToWorldPoint(new Vector3(screenPoint, 0)));
        var centre = Planar(Transform.Position);
        var ratio = Zoom / zoom;
        Zoom = zoom;
        camera.OrthographicSize = _fittedSize / zoom;
        MoveTo(before - ((before - centre) * ratio));
    }

    /// <summary>Moves what is shown by a screen distance (the picture follows the fingers).</summary>
    public void PanBy(Vector2 screenDelta)
    {
        var camera = _controller?.MainCam;
        if (camera == null || _fittedSize <= 0f || camera.PixelHeight <= 0)
        {
            return;
        }

        var worldPerPixel = 2f * camera.OrthographicSize / camera.PixelHeight;
        MoveTo(Planar(Transform.Position) - (screenDelta * worldPerPixel));
    }

    /// <summary>Back to the fitted view.</summary>
    public void ResetView()
    {
        if (_controller?.MainCam is not { } camera || _fittedSize <= 0f)
        {
            return;
        }

        Zoom = 1f;
        camera.OrthographicSize = _fittedSize;
        MoveTo(_fittedCentre);
    }

    protected override void OnCreated()
    {
        _controller = GetComponent<CameraController>();
        SingleInstance<CameraZoom>.ReplaceExisting(this);
    }

    protected override void OnEnabled()
    {
        _controller?.Fitted += OnFitted;
        var view = ViewInput.Of(World);
        view.Zoomed += OnZoomRequested;
        view.Panned += OnPanRequested;
        view.ResetRequested += OnResetRequested;
        KeyCommands.Of(World).Pressed += OnKey;
        onLevelImagePaintCompleted?.RegisterListener(ResetView);
    }

    protected override void OnDisabled()
    {
        _controller?.Fitted -= OnFitted;
        var view = ViewInput.Of(World);
        view.Zoomed -= OnZoomRequested;
        view.Panned -= OnPanRequested;
        view.ResetRequested -= OnResetRequested;
        KeyCommands.Of(World).Pressed -= OnKey;
        onLevelImagePaintCompleted?.RemoveListener(ResetView);
    }

    protected override void Update()
    {
        var keys = KeyCommands.Of(World);
        var direction = new Vector2(
            (keys.IsHeld(KeyCommand.PanLeft) ? 1 : 0) - (keys.IsHeld(KeyCommand.PanRight) ? 1 : 0),
            (keys.IsHeld(KeyCommand.PanDown) ? 1 : 0) - (keys.IsHeld(KeyCommand.PanUp) ? 1 : 0));
        if (direction != Vector2.Zero && _controller?.MainCam is { } camera && !Covered)
        {
            // An arrow shows more of the picture on its side: the picture moves the other way.
            PanBy(direction * camera.PixelHeight * ArrowPanScreensPerSecond * World.Time.DeltaTime);
        }
    }

    private bool Covered => paintingCover?.Covered == true;

    private static Vector2 Planar(Vector3 v) => new(v.X, v.Y);

    private void OnKey(KeyCommand command)
    {
        if (command == KeyCommand.ResetView)
        {
            OnResetRequested();
        }
    }

    private void OnZoomRequested(Vector2 screenPoint, float factor)
    {
        if (!Covered)
        {
            ZoomAbout(screenPoint, factor);
        }
    }

    private void OnPanRequested(Vector2 screenDelta)
    {
        if (!Covered)
        {
            PanBy(screenDelta);
        }
    }

    private void OnResetRequested()
    {
        if (!Covered)
        {
            ResetView();
        }
    }

    private void OnFitted()
    {
        if (_controller?.MainCam is not { } camera)
        {
            return;
        }

        _fittedSize = camera.OrthographicSize;
        _fittedCentre = Planar(Transform.Position);
        Zoom = 1f;
    }

    // The view stays inside the fitted view: at 1x it cannot move at all.
    private void MoveTo(Vector2 centre)
    {
        var camera = _controller!.MainCam!;
        var slackY = _fittedSize - camera.OrthographicSize;
        var slackX = slackY * camera.Aspect;
        var clamped = new Vector2(
            Math.Clamp(centre.X, _fittedCentre.X - slackX, _fittedCentre.X + slackX),
            Math.Clamp(centre.Y, _fittedCentre.Y - slackY, _fittedCentre.Y + slackY));
        Transform.Position = new Vector3(clamped, Transform.Position.Z);
    }
}
