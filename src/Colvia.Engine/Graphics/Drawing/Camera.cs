using System.Numerics;

namespace Colvia.Engine.Graphics;

/// <summary>
/// An orthographic camera at its object's position, looking along +z (nearer objects have smaller z).
/// The view is 2 × <see cref="OrthographicSize"/> high and <see cref="Aspect"/> times as wide.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Always true: this engine only has orthographic cameras.</summary>
    public bool Orthographic => true;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Distance of the near plane in front of the camera.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance of the far plane in front of the camera.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>The colour a render starts from.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Layers this camera draws (bit per <see cref="SceneObject.Layer"/>).</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>The target <see cref="Render"/> draws into; null means the screen.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>Width over height of the target, else of the screen.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>Width of the target (or the screen) in pixels.</summary>
    public int PixelWidth => TargetTexture != null ? TargetTexture.Width : World.Screen.Width;

    /// <summary>Height of the target (or the screen) in pixels.</summary>
    public int PixelHeight => TargetTexture != null ? TargetTexture.Height : World.Screen.Height;

    /// <summary>The enabled camera tagged <see cref="MainCameraTag"/>, else the first enabled camera, else null.</summary>
    public static Camera? Main => World.CurrentOrNull is { } w ? MainOf(w) : null;

    /// <summary>The main camera of <paramref name="world"/>, chosen as <see cref="Main"/> is.</summary>
    public static Camera? MainOf(World world)
    {
        var cameras = AllOf(world);
        return cameras.FirstOrDefault(c => c.SceneObject.Tag == MainCameraTag) ?? cameras.FirstOrDefault();
    }

    /// <summary>Every enabled camera of the current world, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => World.CurrentOrNull is { } w ? AllOf(w) : [];

    /// <summary>Every enabled camera of <paramref name="world"/>, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllOf(World world) => ComponentRegistry<Camera>.Of(world).Items;

    /// <summary>The view's width in world units.</summary>
    public float ViewWidth => 2f * OrthographicSize * Aspect;

    /// <summary>The view's height in world units.</summary>
    public float ViewHeight => 2f * OrthographicSize;

    /// <summary>Viewport (0..1 across the view, z = distance in front of the camera) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var p = Transform.Position;
        return new Vector3(p.X + ((viewport.X - 0.5f) * ViewWidth), p.Y + ((viewport.Y - 0.5f) * ViewHeight), p.Z + viewport.Z);
    }

    /// <summary>World to viewport (z = distance in front of the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Transform.Position;
        return new Vector3(((world.X - p.X) / ViewWidth) + 0.5f, ((world.Y - p.Y) / ViewHeight) + 0.5f, world.Z - p.Z);
    }

    /// <summary>Screen pixels (origin lower left, z = distance in front of the camera) to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>World to screen pixels (origin lower left, z = distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The ray through a screen point: from the near plane along +z.</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        new(ScreenToWorldPoint(new Vector3(screen, NearClipPlane)), Vector3.UnitZ);

    /// <summary>The renderers this camera sees, back to front: by sorting order, then farther first, then in the order they were enabled.</summary>
    public IEnumerable<Renderer> RenderersInDrawOrder()
    {
        var camZ = Transform.Position.Z;
        return ComponentRegistry<Renderer>.Of(World).Items
            .Where(x => x.IsActiveAndEnabled && (CullingMask & (1 << x.SceneObject.Layer)) != 0)
            .Select((x, i) => (Renderer: x, Index: i, Z: x.Transform.Position.Z))
            .Where(x => x.Z - camZ >= NearClipPlane && x.Z - camZ <= FarClipPlane)
            .OrderBy(x => x.Renderer.SortingOrder).ThenByDescending(x => x.Z).ThenBy(x => x.Index)
            .Select(x => x.Renderer)
            .ToList();
    }

    /// <summary>Draws what the camera sees into <see cref="TargetTexture"/> with the software renderer.</summary>
    public void Render()
    {
        if (TargetTexture == null)
        {
            Log.Warning($"Camera '{SceneObject.Name}' has no target texture to render into.");
            return;
        }

        SoftwareRenderer.Render(this, TargetTexture);
    }

    /// <summary>
    /// What the camera sees now, at <paramref name="width"/> by <paramref name="height"/> pixels, to be drawn later on
    /// any thread. Render targets in view are copied now unless <paramref name="stillImage"/> hands back what to read
    /// instead (a copy of its own, or the target itself when the snapshot is drawn before anything changes);
    /// textures are read when drawing and must not change until then.
    /// </summary>
    public CameraSnapshot Snapshot(int width, int height, Func<RenderTarget, TextureBase?>? stillImage = null) =>
        Snapshot(null, width, height, stillImage);

    /// <summary>
    /// As <see cref="Snapshot(int, int, Func{RenderTarget, TextureBase})"/>, of the world rectangle <paramref name="area"/>
    /// (x and y, stretched over the snapshot) rather than of the camera's view: what the camera would see there,
    /// wherever it looks now.
    /// </summary>
    public CameraSnapshot Snapshot(Rect? area, int width, int height, Func<RenderTarget, TextureBase?>? stillImage = null)
    {
        TextureBase Still(TextureBase texture)
        {
            if (texture is not RenderTarget target)
            {
                return texture;
            }

            if (stillImage?.Invoke(target) is { } own)
            {
                return own;
            }

            var copy = new Texture(target.Width, target.Height);
            target.ReadPixels(copy.RawData);
            return copy;
        }

        return new CameraSnapshot(SoftwareRenderer.Prepare(this, width, height, Still, area), width, height);
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() => ComponentRegistry<Camera>.Of(World).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisabled() => ComponentRegistry<Camera>.Of(World).Remove(this);
}
