using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.SceneManagement;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.PaintSystem;

/// <summary>The picture's background: a square surface as large as the camera's view, behind the picture.</summary>
public class PaintableBGObject : PaintableObject
{
    /// <summary>Largest side of the background's paint target, in pixels.</summary>
    private const float MaxSide = 2048f;

    /// <summary>The default background picture; never destroyed.</summary>
    public Texture? squareTex;

    private CameraController? _fittedBy;

    /// <inheritdoc />
    public override bool IsBackground => true;

    /// <summary>Makes a square paint target from the saved background (taking it over) or from <see cref="squareTex"/>, and sizes the surface to the view.</summary>
    public override void Init(Texture? overrideTexture) => InitFrom(overrideTexture);

    /// <summary>As <see cref="Init(Texture)"/>, from a saved background already read into a target of its own (taken over).</summary>
    public override void InitFromPainting(RenderTarget painting) => InitFrom(painting);

    private void InitFrom(TextureBase? saved)
    {
        var screen = World.Screen;
        var s = (float)Math.Max(screen.Width, screen.Height);
        var side = (int)Math.Min(s, MaxSide);
        TextureBase? source = saved ?? squareTex;
        if (source == null || render == null || side < 1)
        {
            Log.Error($"Background '{SceneObject.Name}' needs a renderer and a picture to be initialised.");
            if (saved != null)
            {
                Destroy(saved);
            }

            return;
        }

        CreatePaintTarget(side, side);
        KeepUnpainted(side);
        if (!ReferenceEquals(source, squareTex) || !ResetPaints())
        {
            Graphics.Blit(source, SourceRT!);
            SourceRT!.ShareUniformTiles();
        }

        ShowPaintTarget();
        FitToView();
        if (saved != null)
        {
            Destroy(saved);
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _fittedBy = CameraController.Instance;
        if (_fittedBy != null)
        {
            _fittedBy.Fitted += OnCameraFitted;
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_fittedBy is not null)
        {
            _fittedBy.Fitted -= OnCameraFitted;
        }

        _fittedBy = null;
    }

    /// <summary>The view changed (the window was resized): the background covers it again.</summary>
    private void OnCameraFitted()
    {
        if (SourceRT != null)
        {
            FitToView();
        }
    }

    /// <summary>Keeps the backdrop as it opens unpainted (from <see cref="squareTex"/>), which a reset brings back.</summary>
    private void KeepUnpainted(int side)
    {
        if (squareTex == null)
        {
            return;
        }

        var unpainted = PaintPass.CreatePaintTarget(side, side);
        Graphics.Blit(squareTex, unpainted);
        unpainted.ShareUniformTiles();
        KeepAsUnpainted(unpainted);
    }

    private void FitToView()
    {
        var camera = CameraController.Instance;
        if (camera == null)
        {
            Log.Warning($"Background '{SceneObject.Name}' keeps its scale: there is no camera controller to fit to.");
            return;
        }

        var topRight = camera.TopRightWorldPos;
        var bottomLeft = camera.BottomLeftWorldPos;
        // The view need not be centred on the backdrop (the picture can sit off the middle, beside the panels).
        var centre = Transform.Position;
        var half = Math.Max(
            Math.Max(topRight.X - centre.X, centre.X - bottomLeft.X),
            Math.Max(topRight.Y - centre.Y, centre.Y - bottomLeft.Y));
        var d = 2 * half;
        Transform.LocalScale = new Vector3(d, d, 1f);
    }
}
