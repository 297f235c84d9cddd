using System.Numerics;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.BroadcastChannels.UIChannels;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Physics;
using Colvia.LevelSystem;
using Colvia.PaintSystem;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Authoring.Pictures;

/// <summary>
/// Level image templates made from rasterised pictures: a holder with, below it, the authored reference
/// object (its first child holds one sprite layer per part with a polygon collider, its second child is the
/// outline layer), and the shared part, outline quad and background templates.
/// </summary>
internal sealed class PictureTemplateBuilder
{
    // Layers of the authored reference object are never hit by the painter's ray casts.
    private const int IgnoreRaycastLayer = 2;

    public PictureTemplateBuilder(Texture backgroundPicture)
    {
        PartTemplate = new ObjectTemplate("Part", root =>
        {
            root.AddComponent<MeshFilter>();
            var renderer = root.AddComponent<MeshRenderer>();
            var collider = root.AddComponent<PolygonCollider2D>();
            root.AddComponent<CustomPaintableObject>(p =>
            {
                p.render = renderer;
                p.paintableCollider = collider;
                p.onPaintStarted = Channels.Get<PaintStarted>();
                p.onPaintEnded = Channels.Get<PaintEnded>();
            });
        });
        QuadTemplate = new ObjectTemplate("Outline", root =>
        {
            root.AddComponent<MeshFilter>();
            root.AddComponent<MeshRenderer>();
        });
        BackgroundTemplate = new ObjectTemplate("Background", root =>
        {
            root.AddComponent<MeshFilter>(f => f.Mesh = Mesh.Quad(-0.5f, -0.5f, 1f, 1f));
            var renderer = root.AddComponent<MeshRenderer>();
            var collider = root.AddComponent<PolygonCollider2D>(c => c.SetPath(0, [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)]));
            root.AddComponent<PaintableBGObject>(p =>
            {
                p.render = renderer;
                p.paintableCollider = collider;
                p.onPaintStarted = Channels.Get<PaintStarted>();
                p.onPaintEnded = Channels.Get<PaintEnded>();
                p.squareTex = backgroundPicture;
            });
        });
    }

    public ObjectTemplate PartTemplate { get; }

    public ObjectTemplate QuadTemplate { get; }

    public ObjectTemplate BackgroundTemplate { get; }

    /// <summary>The template of one picture; each instantiation loads the picture through <paramref name="loadModel"/>.</summary>
    public ObjectTemplate Build(string name, Func<PictureModel> loadModel, LevelData levelData, Func<TexturePaintModule?> resetter) =>
        new("LevelImage " + name, root =>
        {
            var model = loadModel();

            // Reading or drawing the model leaves its buffers behind (tens of MB when it is drawn from its file): given back
            // before the parts take their tiles, an opening peaks at the larger of the two instead of their sum. The
            // build's frame is long anyway; the collection adds some milliseconds to it.
            World.CompactManagedHeap();
            var reference = new SceneObject("Reference", root.Transform);
            var layers = new SceneObject("Paintables", reference.Transform);
            for (var i = 0; i < model.Regions.Length; i++)
            {
                AddLayer(layers.Transform, model.Regions[i], sortingOrder: i + 1);
            }

            var outline = AddOutline(reference.Transform, model, sortingOrder: model.Regions.Length + 1);
            var referenceComponent = reference.AddComponent<LevelImageReference>(r =>
            {
                r.paintablesHolder = layers.Transform;
                r.outlineReference = outline;
                r.paintablePref = PartTemplate;
                r.quadPref = QuadTemplate;
                r.paintableBGPref = BackgroundTemplate;
            });
            root.AddComponent<LevelImageHolder>(h =>
            {
                h.reference = referenceComponent;
                h.levelData = levelData;
                h.resetterPaintModule = resetter();
                h.onLevelImagePaintCompleted = Channels.Get<LevelImagePaintCompleted>();
                h.onResetButtonPressed = Channels.Get<ResetButtonPressed>();
                h.onLevelImageSpawned = Channels.Get<LevelImageSpawned>();
                h.onLevelCompleted = Channels.Get<LevelCompleted>();
                h.onMenuTransitionStarted = Channels.Get<MenuTransitionStarted>();
                h.onPaintStarted = Channels.Get<PaintStarted>();
                h.onLevelImageSaveFailed = Channels.Get<LevelImageSaveFailed>();
                h.onPaintEnded = Channels.Get<PaintEnded>();
                h.onUndoButtonPressed = Channels.Get<UndoButtonPressed>();
                h.onRedoButtonPressed = Channels.Get<RedoButtonPressed>();
                h.onPaintHistoryChanged = Channels.Get<PaintHistoryChanged>();
                h.onTwoFingerGestureStarted = Channels.Get<QumoTools.InputSystems.DragAndClickReceiver.TwoFingerGestureStarted>();
                h.paintingCover = SharedAssets.Get<QumoTools.InputSystems.DragAndClickReceiver.PaintingCover>();
            });
        });

    private static void AddLayer(Transform parent, PictureRegion region, int sortingOrder)
    {
        var layer = new SceneObject(region.Name, parent) { Layer = IgnoreRaycastLayer };
        layer.Transform.LocalPosition = new Vector3(region.Center, 0);
        // White with the region's coverage, as a part opens unpainted: the coverage alone, a quarter of full colour.
        // The model is loaded for this one picture, so the layer takes its coverage over rather than a copy of it.
        var texture = new Texture(region.Width, region.Height, TextureFormat.Alpha8, region.Alpha) { Name = region.Name };
        texture.Apply();
        layer.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.Create(texture, new Rect(0, 0, region.Width, region.Height), new Vector2(0.5f, 0.5f), PictureModel.PixelsPerUnit);
            r.SortingOrder = sortingOrder;
        });
        layer.AddComponent<PolygonCollider2D>(c =>
        {
            c.PathCount = region.Contours.Length;
            for (var i = 0; i < region.Contours.Length; i++)
            {
                c.SetPath(i, region.Contours[i]);
            }
        });
    }

    private static Transform AddOutline(Transform parent, PictureModel model, int sortingOrder)
    {
        var outline = new SceneObject("Outline", parent) { Layer = IgnoreRaycastLayer };
        Texture texture;
        var tint = Color.White;
        if (model.OutlineInk is { } kept)
        {
            // One ink: its coverage, drawn in the ink's colour.
            texture = new Texture(model.OutlineWidth, model.OutlineHeight, TextureFormat.Alpha8, model.Outline) { Name = "outline" };
            tint = kept;
        }
        else if (OutlineInk.TryFind(model.Outline, out var ink))
        {
            texture = new Texture(model.OutlineWidth, model.OutlineHeight, TextureFormat.Alpha8) { Name = "outline" };
            OutlineInk.CopyCoverage(model.Outline, texture.RawData);
            tint = ink;
        }
        else
        {
            // In full colour: the model is loaded for this one picture, so the layer takes its pixels over (16 MB for a
            // 2000 x 2000 outline) rather than holding them twice while the picture is built.
            texture = new Texture(model.OutlineWidth, model.OutlineHeight, TextureFormat.Rgba32, model.Outline) { Name = "outline" };
        }

        texture.Apply();
        outline.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.Create(texture, new Rect(0, 0, model.OutlineWidth, model.OutlineHeight), new Vector2(0.5f, 0.5f), PictureModel.PixelsPerUnit);
            r.SortingOrder = sortingOrder;
            r.Color = tint;
        });
        return outline.Transform;
    }
}
