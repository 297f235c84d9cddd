using System.Numerics;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Core;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Data;
using Colvia.LevelSystem;

namespace Colvia.SceneManagement;

/// <summary>
/// Sits on the game's main camera: fits it to each newly built picture with a fixed margin, and tells others
/// where the visible world area lies.
/// </summary>
public class CameraController : Component
{
    /// <summary>Pictures taller than this (height over width) are fitted by height.</summary>
    private const float FitByHeightRatio = 0.7f;

    /// <summary>World units of margin above and below a picture fitted by height.</summary>
    private const float HeightMargin = 3f;

    /// <summary>World units of margin beside a picture fitted by width.</summary>
    private const float WidthMargin = 6f;

    public LevelImageSpawned? onLevelImageSpawned;

    private Bounds? _fittedBox;

    /// <summary>The registered controller.</summary>
    public static CameraController? Instance => SingleInstance<CameraController>.Instance;

    /// <summary>Raised after every fit (a new picture, or the view changed size).</summary>
    public event Action? Fitted;

    /// <summary>The camera on this object.</summary>
    public Camera? MainCam { get; set; }

    /// <summary>The fitted picture's rectangle in screen pixels (origin at the lower left), or null before the first fit.</summary>
    public Rect? PictureOnScreen
    {
        get
        {
            if (_fittedBox is not { } box || MainCam is not { } camera || camera == null)
            {
                return null;
            }

            var low = camera.WorldToViewportPoint(new Vector3(box.Min.X, box.Min.Y, 0));
            var high = camera.WorldToViewportPoint(new Vector3(box.Max.X, box.Max.Y, 0));
            var screen = new Vector2(World.Screen.Width, World.Screen.Height);
            return Rect.FromMinMax(new Vector2(low.X, low.Y) * screen, new Vector2(high.X, high.Y) * screen);
        }
    }

    /// <summary>World position of the view's top-right corner, at z 0.</summary>
    public Vector3 TopRightWorldPos => ViewCorner(1f);

    /// <summary>World position of the view's bottom-left corner, at z 0.</summary>
    public Vector3 BottomLeftWorldPos => ViewCorner(0f);

    /// <summary>Fits the camera to the built picture's <see cref="LevelImageHolder.TotalImageBounds"/>.</summary>
    public void SetCamSize(LevelImageHolder levelImage)
    {
        if (levelImage == null)
        {
            Log.Warning("Camera is not fitted: the picture is missing.");
            return;
        }

        Fit(levelImage.TotalImageBounds);
    }

    /// <summary>Fits the camera again to the last box it was fitted to (the view changed size); nothing before the first fit.</summary>
    public void Refit()
    {
        if (_fittedBox is { } box)
        {
            Fit(box);
        }
    }

    /// <summary>
    /// Fits the camera to a box, centred on it: by height (plus margin) for tall boxes, else by width (plus
    /// margin), and never so close that the other side is cut off (a tall picture in a narrow window).
    /// </summary>
    internal void Fit(Bounds box)
    {
        var camera = MainCam;
        if (camera == null)
        {
            Log.Warning("Camera is not fitted: there is no camera on the controller's object.");
            return;
        }

        var w = box.Max.X - box.Min.X;
        var h = box.Max.Y - box.Min.Y;
        var topRight = TopRightWorldPos;
        var bottomLeft = BottomLeftWorldPos;
        var current = camera.OrthographicSize;

        // With no size yet the corners coincide; an orthographic view is always 2 sizes high and 2 x aspect wide.
        var heightPerSize = current > 0f ? (topRight.Y - bottomLeft.Y) / current : 2f;
        var widthPerSize = current > 0f ? (topRight.X - bottomLeft.X) / current : 2f * camera.Aspect;
        // The part of the view the interface leaves free (all of it unless the room says otherwise).
        var insets = PictureRoom.Of(World).Insets;
        var screen = new Vector2(Math.Max(1, World.Screen.Width), Math.Max(1, World.Screen.Height));
        var freeX = Math.Clamp(1 - ((insets.X + insets.Y) / screen.X), 0.2f, 1f);
        var freeY = Math.Clamp(1 - ((insets.Z + insets.W) / screen.Y), 0.2f, 1f);
        var byHeight = (h + HeightMargin) / (heightPerSize * freeY);
        var byWidth = (w + WidthMargin) / (widthPerSize * freeX);
        var size = h / w > FitByHeightRatio ? byHeight : byWidth;
        if (w > size * widthPerSize * freeX || h > size * heightPerSize * freeY)
        {
            // A tall picture in a narrow window, or a wide one in a low window: fit the side that would be cut off.
            size = Math.Max(byHeight, byWidth);
        }

        camera.OrthographicSize = size;
        _fittedBox = box;

        // Centred in the free part: shifted by half the difference of the kept edges, in world units.
        var shift = new Vector2((insets.X - insets.Y) / 2 * size * widthPerSize / screen.X, (insets.W - insets.Z) / 2 * size * heightPerSize / screen.Y);
        var position = Transform.Position;
        Transform.Position = new Vector3(box.Center.X - shift.X, box.Center.Y - shift.Y, position.Z);
        Fitted?.Invoke();
    }

    protected override void OnCreated()
    {
        MainCam = GetComponent<Camera>();
        SingleInstance<CameraController>.ReplaceExisting(this);
    }

    protected override void OnEnabled()
    {
        onLevelImageSpawned?.RegisterListener<LevelImageHolder>(SetCamSize);
        PictureRoom.Of(World).Changed += Refit;
    }

    protected override void OnDisabled()
    {
        onLevelImageSpawned?.RemoveListener<LevelImageHolder>(SetCamSize);
        PictureRoom.Of(World).Changed -= Refit;
    }

    private Vector3 ViewCorner(float viewport)
    {
        if (MainCam == null)
        {
            return Vector3.Zero;
        }

        var corner = MainCam.ViewportToWorldPoint(new Vector3(viewport, viewport, 0f));
        return new Vector3(corner.X, corner.Y, 0f);
    }
}
