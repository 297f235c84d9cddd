using System.Numerics;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Tweening;
using Colvia.Engine.UI;

namespace Colvia.SceneManagement;

/// <summary>
/// Shows the game camera's view as part of the interface: while a picture is open the camera draws into a
/// screen-sized target shown by a raw image on a panel that slides in from above, and out again on the way
/// back to the menu. The ends of the slides finish the scene transitions.
/// </summary>
public sealed class CameraRenderCanvasConroller : Component
{
    private const float SlideDuration = 1f;

    public RawImage cameraRTRendererImage = null!;
    public Canvas renderCanvas = null!;
    public RectTransform renderCanvasRect = null!;
    public RectTransform rootPanel = null!;
    public MenuTransitionStarted onMenuTransitionStarted = null!;
    public GameTransitionStarted onGameTransitionStarted = null!;

    private RenderTarget? _mainCamRenderTarget;
    private RenderTarget? _defaultCamRenderTarget;

    /// <summary>The target the camera draws into while a picture is open (made for each picture, let go when the menu is back).</summary>
    public RenderTarget? CanvasRenderTarget => _mainCamRenderTarget;

    private Vector2 HiddenPosition => new(0, renderCanvasRect.Rect.Height);

    private static Camera? MainCamera => CameraController.Instance is { } c && c != null ? c.MainCam : Camera.Main;

    public void CreateRenderTarget()
    {
        _mainCamRenderTarget = new RenderTarget(World.Screen.Width, World.Screen.Height, 0, GraphicsFormat.Rgba8UNorm) { Name = "CameraView" };
        _mainCamRenderTarget.Create();
    }

    public void EnableRenderCanvas()
    {
        FitTargetToScreen();
        rootPanel.AnchoredPosition = HiddenPosition;
        rootPanel.SceneObject.SetActive(true);
        renderCanvas.Enabled = true;
        if (MainCamera is { } camera && camera != null)
        {
            _defaultCamRenderTarget = camera.TargetTexture;
            camera.TargetTexture = _mainCamRenderTarget;
        }
        else
        {
            Log.Warning("CameraRenderCanvasConroller: no main camera; the picture cannot be shown.");
        }

        cameraRTRendererImage.Texture = _mainCamRenderTarget;
        Tweens.AnchoredPosition(rootPanel, Vector2.Zero, SlideDuration).OnComplete(() => SceneLoader.Instance?.EndGameTransition());
    }

    public void DisableRenderCanvas()
    {
        Tweens.AnchoredPosition(rootPanel, HiddenPosition, SlideDuration).OnComplete(() =>
        {
            rootPanel.SceneObject.SetActive(false);
            renderCanvas.Enabled = false;
            SceneLoader.Instance?.UnloadGameScene(() =>
            {
                if (MainCamera is { } camera && camera != null)
                {
                    camera.TargetTexture = _defaultCamRenderTarget;
                }

                ReleaseTarget();
                SceneLoader.Instance?.EndMenuTransition();
            });
        });
    }

    /// <summary>Makes the target the screen's size (the window was resized since it was made); true when it was remade.</summary>
    private bool FitTargetToScreen()
    {
        if (_mainCamRenderTarget != null && _mainCamRenderTarget.Width == World.Screen.Width && _mainCamRenderTarget.Height == World.Screen.Height)
        {
            return false;
        }

        ReleaseTarget();
        CreateRenderTarget();
        return true;
    }

    /// <summary>Lets the view's target go (its GPU copy goes with it); the next picture makes one at the window's size.</summary>
    private void ReleaseTarget()
    {
        if (_mainCamRenderTarget == null)
        {
            return;
        }

        if (cameraRTRendererImage != null && ReferenceEquals(cameraRTRendererImage.Texture, _mainCamRenderTarget))
        {
            cameraRTRendererImage.Texture = null;
        }

        _mainCamRenderTarget.Release();
        Destroy(_mainCamRenderTarget);
        _mainCamRenderTarget = null;
    }

    /// <summary>
    /// A resize while a picture is shown: a target of the old size would be stretched over the window and
    /// the camera would turn window pixels into the wrong world points, so the view is remade at the new size
    /// and the picture fitted again.
    /// </summary>
    private void OnScreenChanged()
    {
        var camera = MainCamera;
        var showing = _mainCamRenderTarget != null && camera != null && ReferenceEquals(camera.TargetTexture, _mainCamRenderTarget);
        if (!showing || !FitTargetToScreen())
        {
            return;
        }

        camera!.TargetTexture = _mainCamRenderTarget;
        cameraRTRendererImage.Texture = _mainCamRenderTarget;
        CameraController.Instance?.Refit();
    }

    protected override void OnEnabled()
    {
        World.Screen.Changed += OnScreenChanged;
        onMenuTransitionStarted.RegisterListener(DisableRenderCanvas);
        onGameTransitionStarted.RegisterListener(EnableRenderCanvas);
        rootPanel.AnchoredPosition = HiddenPosition;
        rootPanel.SceneObject.SetActive(false);
    }

    protected override void OnDisabled()
    {
        World.Screen.Changed -= OnScreenChanged;
        onMenuTransitionStarted.RemoveListener(DisableRenderCanvas);
        onGameTransitionStarted.RemoveListener(EnableRenderCanvas);
    }

    protected override void OnDestroyed() => ReleaseTarget();
}
