using System.Numerics;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Physics;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.LevelSystem;

// Building the picture: a part per authored layer (from its saved painting when it answers in time), the
// outline quad, and the background once every part stands.
public sealed partial class LevelImageHolder
{
    /// <summary>Builds a part from its layer's own image, read straight into the part's paint target.</summary>
    public void GeneratePaintable(Transform layer, int index) => BuildPart(layer, null, index);

    /// <summary>Builds a part from a saved painting, already read into a paint target (which the part takes over).</summary>
    public void GeneratePaintable(Transform layer, RenderTarget painting, int index) => BuildPart(layer, painting, index);

    /// <summary>A quad as large as the renderer's world box, centred on its object, facing the camera.</summary>
    public Mesh GenerateMeshForPaintable(Renderer renderer)
    {
        var size = renderer.Bounds.Size;
        float w = size.X, h = size.Y;
        return new Mesh
        {
            Name = renderer.SceneObject.Name,
            Vertices = [new(-w / 2, -h / 2, 0), new(w / 2, -h / 2, 0), new(-w / 2, h / 2, 0), new(w / 2, h / 2, 0)],
            Triangles = [0, 2, 1, 2, 3, 1],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
        };
    }

    /// <summary>A new texture holding the block of the sprite's texture inside the rectangle, in the same pixel layout.</summary>
    public Texture LayerSpriteToTexture(Sprite sprite, Rect rect)
    {
        int x = (int)rect.X, y = (int)rect.Y, w = (int)rect.Width, h = (int)rect.Height;
        var texture = new Texture(w, h, sprite.Texture.Format) { Name = sprite.Name };
        Graphics.Copy(sprite.Texture, x, y, w, h, texture, 0, 0);
        texture.Apply();
        return texture;
    }

    /// <summary>A new texture holding all of the sprite's texture.</summary>
    public Texture LayerSpriteToTexture(Sprite sprite) =>
        LayerSpriteToTexture(sprite, new Rect(0, 0, sprite.Texture.Width, sprite.Texture.Height));

    /// <summary>Builds the outline quad from the outline layer.</summary>
    public void GenerateOutline(Transform layer)
    {
        var renderer = layer.SceneObject.GetComponent<SpriteRenderer>();
        if (reference?.QuadPref is not { } template || renderer?.Sprite is not { } sprite)
        {
            Log.Error("The picture has no outline layer or quad template.");
            return;
        }

        var quad = template.Instantiate(Transform);
        quad.Name = "Outline";
        var filter = quad.GetComponent<MeshFilter>();
        filter?.Mesh = GenerateMeshForPaintable(renderer);
        Place(quad.Transform, renderer);
        var r = sprite.PixelRect;
        if (r.X == 0 && r.Y == 0 && (int)r.Width == sprite.Texture.Width && (int)r.Height == sprite.Texture.Height)
        {
            // The layer's picture is the outline: taken over rather than copied (the authored layers go once the
            // parts are built, and would destroy it with them).
            _outlineTexture = sprite.Texture;
            renderer.Sprite = null;
        }
        else
        {
            _outlineTexture = LayerSpriteToTexture(sprite);
        }

        _outlineTexture.Compress();
        if (quad.GetComponent<Renderer>() is { } quadRenderer)
        {
            _outlineRenderer = quadRenderer;
            quadRenderer.SortingOrder = renderer.SortingOrder;
            quadRenderer.Material.SetTexture(Material.MainTextureProperty, _outlineTexture);
            // An outline in one ink is its coverage; the layer's tint is the ink.
            quadRenderer.Material.Color = renderer.Color;
        }
    }

    /// <summary>One authored part is built; after the last, the picture is announced and the layers go.</summary>
    public void ProcessInitializedPaintable()
    {
        _remainingPartToInit--;
        if (_remainingPartToInit == 0)
        {
            CombineBoundsInPartOrder();
            onLevelImageSpawned?.Broadcast(this);
            StartRoutine(ParkOutlineOnceDrawn());
            if (reference != null)
            {
                // Held on to, the authored layers would keep every layer's pixels and the outline's for as long as the picture is open.
                Destroy(reference.SceneObject);
                reference = null;
                // The model's coverage and whatever the parts' reading left behind go before the first frame hands the
                // parts and the outline to the GPU, which adds their copies: the opening peaks at the larger, not the sum.
                World.CompactManagedHeap();
            }

            if (_backgroundAnswer.Arrived)
            {
                BuildBackground();
            }
        }
    }

    private void BeginBuilding()
    {
        var layers = reference?.PaintablesHolder;
        if (reference == null || layers == null || levelData == null)
        {
            Log.Error("The picture '" + SceneObject.Name + "' lacks its reference, layers or level data.");
            return;
        }

        // The reference object is gone once the last part is built, which may be before the background arrives.
        _backgroundTemplate = reference.PaintableBGPref;
        var n = layers.ChildCount;
        _levelImageParts = new LevelImagePart?[n + 1];
        _answered = new bool[n + 1];
        _remainingPartToInit = n;
        if (reference.OutlineReference is { } outline)
        {
            GenerateOutline(outline);
        }

        var pending = new AsyncCallback[n];
        for (var i = 0; i < n; i++)
        {
            var index = i;
            pending[i] = new AsyncCallback(layers.GetChild(i), this, i, ProcessInitializedPaintable);
            levelData.GetLevelImagePartPaintTargetAsync(i, ShapeOf(layers.GetChild(i), n + 1), painting => Answer(index, painting, pending[index].Execute));
        }

        // Read straight into tiles, as the parts are: no screen-sized picture in between.
        levelData.GetLevelImagePartPaintTargetAsync(n, new SavedPartShape(n + 1, ImageLimits.MaxSide, ImageLimits.MaxSide, false), painting => Answer(n, painting, BackgroundArrived));
        if (_answered.Any(a => !a))
        {
            StartRoutine(BuildUnansweredAfterTimeout(pending));
        }
    }

    // Parts arrive in any order; the box (its depth is the first part's) must not depend on it.
    private void CombineBoundsInPartOrder()
    {
        var colliders = _levelImageParts.Take(_levelImageParts.Length - 1)
            .Select(p => p?.PartPaintableObject?.PaintableCollider).OfType<Collider2D>().Select(c => c.Bounds).ToArray();
        if (colliders.Length > 0)
        {
            TotalImageBounds = colliders.Aggregate((a, b) => a.CombineWith(b));
        }
    }

    private static SavedPartShape ShapeOf(Transform layer, int partCount) =>
        layer.SceneObject.GetComponent<SpriteRenderer>()?.Sprite is { } sprite
            ? new SavedPartShape(partCount, (int)sprite.PixelRect.Width, (int)sprite.PixelRect.Height, true)
            : new SavedPartShape(partCount, 0, 0, false);

    // Every part is answered once: by its saved image, or unpainted when that never comes.
    private void Answer<T>(int index, T? picture, Action<T?> build)
        where T : TextureBase
    {
        if (this == null || _answered[index])
        {
            Destroy(picture);
            return;
        }

        _answered[index] = true;
        build(picture);
    }

    private IEnumerator<Wait> BuildUnansweredAfterTimeout(AsyncCallback[] pending)
    {
        yield return Wait.Seconds(PartAnswerTimeout);
        for (var i = 0; i < _answered.Length; i++)
        {
            if (!_answered[i])
            {
                Log.Warning("The saved image of part " + i + " of '" + SceneObject.Name + "' did not arrive; the part starts unpainted.");
                if (i < pending.Length)
                {
                    Answer<RenderTarget>(i, null, pending[i].Execute);
                }
                else
                {
                    Answer<RenderTarget>(i, null, BackgroundArrived);
                }
            }
        }
    }

    // The background is placed and sized once every authored part is built and the camera has fitted the picture.
    private void BackgroundArrived(RenderTarget? painting)
    {
        _backgroundAnswer = (true, painting);
        if (_remainingPartToInit <= 0)
        {
            BuildBackground();
        }
    }

    // From the saved painting, or from the layer's own image when there is none.
    private void BuildPart(Transform layer, RenderTarget? painting, int index)
    {
        var layerRenderer = layer.SceneObject.GetComponent<SpriteRenderer>();
        if (reference?.PaintablePref is not { } template || layerRenderer is null)
        {
            Log.Error("Part " + index + " has no sprite layer or part template.");
            Destroy(painting);
            return;
        }

        var instance = template.Instantiate(Transform);
        instance.Name = layer.SceneObject.Name;
        var paintable = instance.GetComponent<PaintableObject>();
        instance.GetComponent<MeshFilter>()?.Mesh = GenerateMeshForPaintable(layerRenderer);
        instance.Transform.LocalScale = Vector3.One;
        Place(instance.Transform, layerRenderer);
        if (instance.GetComponent<Renderer>() is { } partRenderer)
        {
            partRenderer.SortingOrder = layerRenderer.SortingOrder;
        }

        var collider = paintable?.PaintableCollider;
        CopyOutline(layer.SceneObject.GetComponent<PolygonCollider2D>(), collider as PolygonCollider2D);
        if (paintable is null)
        {
            Log.Error("The part template has no paintable.");
            Destroy(painting);
            return;
        }

        _levelImageParts[index] = new LevelImagePart(paintable);
        if (collider is not null)
        {
            TotalImageBounds = _hasBounds ? TotalImageBounds.CombineWith(collider.Bounds) : collider.Bounds;
            _hasBounds = true;
        }

        Fill(paintable, painting, layerRenderer.Sprite);
        History.Track(paintable);
    }

    // The part is touched where its layer's outline says.
    private static void CopyOutline(PolygonCollider2D? from, PolygonCollider2D? to)
    {
        if (from is null || to is null)
        {
            return;
        }

        to.PathCount = from.PathCount;
        for (var p = 0; p < from.PathCount; p++)
        {
            to.SetPath(p, from.GetPath(p));
        }
    }

    // From the saved painting, else from the layer's own image, else blank.
    private static void Fill(PaintableObject paintable, RenderTarget? painting, Sprite? layerSprite)
    {
        if (painting is not null)
        {
            paintable.InitFromPainting(painting);
        }
        else if (layerSprite is { } sprite)
        {
            paintable.InitFromLayer(sprite);
        }
        else
        {
            paintable.Init(null);
        }
    }

    private void BuildBackground()
    {
        var painting = _backgroundAnswer.Painting;
        _backgroundAnswer = (false, null);
        var index = _levelImageParts.Length - 1;
        if (this == null || _backgroundTemplate is not { } template || _levelImageParts[index] is not null)
        {
            Destroy(painting);
            return;
        }

        var background = template.Instantiate(Transform);
        var paintable = background.GetComponent<PaintableObject>();
        background.Transform.Position = TotalImageBounds.Center + new Vector3(0, 0, 2);
        if (paintable is null)
        {
            Log.Error("The background template has no paintable.");
            Destroy(painting);
            return;
        }

        _levelImageParts[index] = new LevelImagePart(paintable);
        if (painting is null)
        {
            paintable.Init(null);
        }
        else
        {
            paintable.InitFromPainting(painting);
        }

        History.Track(paintable);
    }

    private static void Place(Transform target, Renderer layerRenderer)
    {
        var center = layerRenderer.Bounds.Center;
        target.LocalScale = Vector3.One;
        target.LocalPosition = new Vector3(center.X, center.Y, -0.1f * layerRenderer.SortingOrder);
    }
}
