using System.Numerics;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.BroadcastChannels.UIChannels;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Input;
using QumoTools.InputSystems.DragAndClickReceiver;
using Colvia.Engine.Physics;
using Colvia.PaintSystem;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.LevelSystem;

/// <summary>
/// A picture in the game scene. On its first frame every authored layer becomes a paintable part (restoring
/// its saved painting where there is one), the outline becomes a textured quad and a paintable background goes
/// behind; then the authored layers are thrown away. Afterwards it saves and resets the picture on request.
/// </summary>
public sealed class LevelImageHolder : Component
{
    public LevelImageReference? reference;
    public LevelData? levelData;
    public TexturePaintModule? resetterPaintModule;
    public LevelImagePaintCompleted? onLevelImagePaintCompleted;
    public ResetButtonPressed? onResetButtonPressed;
    public LevelImageSpawned? onLevelImageSpawned;
    public LevelCompleted? onLevelCompleted;
    public MenuTransitionStarted? onMenuTransitionStarted;
    public PaintStarted? onPaintStarted;
    public LevelImageSaveFailed? onLevelImageSaveFailed;
    public PaintEnded? onPaintEnded;
    public UndoButtonPressed? onUndoButtonPressed;
    public RedoButtonPressed? onRedoButtonPressed;
    public PaintHistoryChanged? onPaintHistoryChanged;
    public QumoTools.InputSystems.DragAndClickReceiver.TwoFingerGestureStarted? onTwoFingerGestureStarted;

    /// <summary>Game seconds after which a part whose saved image has not answered is built unpainted.</summary>
    public const float PartAnswerTimeout = 10f;

    private LevelImagePart?[] _levelImageParts = [];
    private Texture? _outlineTexture;
    private int _remainingPartToInit;
    private bool _hasBounds;
    private ObjectTemplate? _backgroundTemplate;
    private bool[] _answered = [];
    private (bool Arrived, Texture? Texture) _backgroundAnswer;
    private bool _savedByDone;
    private PaintHistory? _history;

    /// <summary>The union of the parts' collider boxes: what the camera fits.</summary>
    public Bounds TotalImageBounds { get; set; }

    public int LevelImagePartsSize => _levelImageParts.Length;

    /// <summary>The picture's undo and redo steps (in memory while it is open).</summary>
    public PaintHistory History => _history ??= NewHistory();

    /// <summary>True once every part, the background included, is built.</summary>
    public bool IsBuilt => _levelImageParts.Length > 0 && _levelImageParts.All(p => p is not null);

    /// <summary>Part <paramref name="index"/>, or null (with an error line) when there is no such part.</summary>
    public LevelImagePart? GetLevelImagePart(int index)
    {
        if (index < 0 || index >= _levelImageParts.Length)
        {
            Log.Error(LevelImageData.PartIndexOutOfBoundsMessage);
            return null;
        }

        return _levelImageParts[index];
    }

    /// <summary>Builds a part from its layer's own image.</summary>
    public void GeneratePaintable(Transform layer, int index)
    {
        var sprite = layer.SceneObject.GetComponent<SpriteRenderer>()?.Sprite;
        var source = sprite is null ? null : LayerSpriteToTexture(sprite, sprite.PixelRect);
        BuildPart(layer, source, index);
    }

    /// <summary>Builds a part from a saved painting (which it takes over).</summary>
    public void GeneratePaintable(Transform layer, Texture texture, int index) => BuildPart(layer, texture, index);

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

    /// <summary>A new texture holding the block of the sprite's texture inside the rectangle.</summary>
    public Texture LayerSpriteToTexture(Sprite sprite, Rect rect)
    {
        int x = (int)rect.X, y = (int)rect.Y, w = (int)rect.Width, h = (int)rect.Height;
        var texture = new Texture(w, h) { Name = sprite.Name };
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
        _outlineTexture = LayerSpriteToTexture(sprite);
        _outlineTexture.Compress();
        if (quad.GetComponent<Renderer>() is { } quadRenderer)
        {
            quadRenderer.SortingOrder = renderer.SortingOrder;
            quadRenderer.Material.SetTexture(Material.MainTextureProperty, _outlineTexture);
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
            if (reference != null)
            {
                Destroy(reference.SceneObject);
            }

            if (_backgroundAnswer.Arrived)
            {
                BuildBackground();
            }
        }
    }

    /// <summary>Saves the finished picture; the level data calls back once the new record is in memory.</summary>
    public void SaveLevelImage()
    {
        if (levelData == null)
        {
            Log.Error("The picture has no level data to save into.");
            return;
        }

        _savedByDone = true;
        levelData.SaveLevelImageTextures(this, () => onLevelCompleted?.Broadcast(levelData), ReportSaveFailed);
    }

    /// <summary>
    /// Keeps the painting when the picture is left without finishing it (home, closing the window): saved as
    /// done saves it, but nothing counts as finished. A picture just saved by done, or still being built, is left as it is.
    /// </summary>
    public void KeepPainting()
    {
        if (_savedByDone || levelData == null || !IsBuilt)
        {
            return;
        }

        _savedByDone = true;
        levelData.SaveLevelImageTextures(this, null, ReportSaveFailed);
    }

    /// <summary>Returns every part to its unpainted state, the background to the backdrop it opened with.</summary>
    public void ResetLevelImage()
    {
        _savedByDone = false;
        foreach (var part in _levelImageParts)
        {
            if (part?.PartPaintableObject is { } paintable && !paintable.ResetPaints() && resetterPaintModule != null)
            {
                resetterPaintModule.Paint(paintable, Vector4.Zero);
            }
        }

        History.Commit();
    }

    /// <summary>Takes back the last stroke, stamp, fill or reset across all parts.</summary>
    public void Undo()
    {
        if (History.Undo())
        {
            _savedByDone = false;
        }
    }

    /// <summary>Puts back the step undone last.</summary>
    public void Redo()
    {
        if (History.Redo())
        {
            _savedByDone = false;
        }
    }

    protected override void OnFirstFrame()
    {
        onLevelImagePaintCompleted?.RegisterListener(SaveLevelImage);
        onResetButtonPressed?.RegisterListener(ResetLevelImage);
        onMenuTransitionStarted?.RegisterListener(KeepPainting);
        onPaintStarted?.RegisterListener<PaintableObject>(OnPaintStarted);
        onPaintEnded?.RegisterListener<PaintableObject>(OnPaintEnded);
        onUndoButtonPressed?.RegisterListener(Undo);
        onRedoButtonPressed?.RegisterListener(Redo);
        onTwoFingerGestureStarted?.RegisterListener(TakeBackStrokeInProgress);
        KeyCommands.Of(World).Pressed += OnKeyCommand;
        World.Application.Quitting += KeepPainting;
        AnnounceHistory();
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
            levelData.GetLevelImagePartOverrideTextureAsync(i, ShapeOf(layers.GetChild(i), n + 1), texture => Answer(index, texture, pending[index].Execute));
        }

        levelData.GetLevelImagePartOverrideTextureAsync(n, new SavedPartShape(n + 1, ImageLimits.MaxSide, ImageLimits.MaxSide, false), texture => Answer(n, texture, BackgroundArrived));
        if (_answered.Any(a => !a))
        {
            StartRoutine(BuildUnansweredAfterTimeout(pending));
        }
    }

    protected override void OnDestroyed()
    {
        onLevelImagePaintCompleted?.RemoveListener(SaveLevelImage);
        onResetButtonPressed?.RemoveListener(ResetLevelImage);
        onMenuTransitionStarted?.RemoveListener(KeepPainting);
        onPaintStarted?.RemoveListener<PaintableObject>(OnPaintStarted);
        onPaintEnded?.RemoveListener<PaintableObject>(OnPaintEnded);
        onUndoButtonPressed?.RemoveListener(Undo);
        onRedoButtonPressed?.RemoveListener(Redo);
        onTwoFingerGestureStarted?.RemoveListener(TakeBackStrokeInProgress);
        KeyCommands.Of(World).Pressed -= OnKeyCommand;
        World.Application.Quitting -= KeepPainting;
        _history?.Dispose();
        onPaintHistoryChanged?.Broadcast(false, false);
        Destroy(_outlineTexture);
        Destroy(_backgroundAnswer.Texture);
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

    private void OnPaintStarted(PaintableObject paintable) => _savedByDone = false;

    private void OnPaintEnded(PaintableObject paintable) => History.Commit();

    // Two fingers steer the view: what the first one began to paint is no step, it never happened.
    private void TakeBackStrokeInProgress() => History.Revert();

    private void OnKeyCommand(KeyCommand command)
    {
        // Behind the level end, settings or the grown-ups' check the picture is not there to change.
        if (DragAndClickInputReceiver.PaintingCovered)
        {
            return;
        }

        if (command == KeyCommand.Undo)
        {
            Undo();
        }
        else if (command == KeyCommand.Redo)
        {
            Redo();
        }
    }

    private PaintHistory NewHistory()
    {
        var history = new PaintHistory();
        history.Changed += AnnounceHistory;
        return history;
    }

    private void AnnounceHistory() => onPaintHistoryChanged?.Broadcast(_history?.CanUndo ?? false, _history?.CanRedo ?? false);

    private void ReportSaveFailed()
    {
        // The next leave tries again, even after done.
        _savedByDone = false;
        if (levelData != null)
        {
            onLevelImageSaveFailed?.Broadcast(levelData);
        }
    }

    // Every part is answered once: by its saved image, or unpainted when that never comes.
    private void Answer(int index, Texture? texture, Action<Texture?> build)
    {
        if (this == null || _answered[index])
        {
            Destroy(texture);
            return;
        }

        _answered[index] = true;
        build(texture);
    }

    private IEnumerator<Wait> BuildUnansweredAfterTimeout(AsyncCallback[] pending)
    {
        yield return Wait.Seconds(PartAnswerTimeout);
        for (var i = 0; i < _answered.Length; i++)
        {
            if (!_answered[i])
            {
                Log.Warning("The saved image of part " + i + " of '" + SceneObject.Name + "' did not arrive; the part starts unpainted.");
                Answer(i, null, i < pending.Length ? pending[i].Execute : BackgroundArrived);
            }
        }
    }

    // The background is placed and sized once every authored part is built and the camera has fitted the picture.
    private void BackgroundArrived(Texture? texture)
    {
        _backgroundAnswer = (true, texture);
        if (_remainingPartToInit <= 0)
        {
            BuildBackground();
        }
    }

    private void BuildPart(Transform layer, Texture? source, int index)
    {
        var layerRenderer = layer.SceneObject.GetComponent<SpriteRenderer>();
        if (reference?.PaintablePref is not { } template || layerRenderer is null)
        {
            Log.Error("Part " + index + " has no sprite layer or part template.");
            Destroy(source);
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

        var from = layer.SceneObject.GetComponent<PolygonCollider2D>();
        var collider = paintable?.PaintableCollider;
        var to = collider as PolygonCollider2D;
        if (from is not null && to is not null)
        {
            to.PathCount = from.PathCount;
            for (var p = 0; p < from.PathCount; p++)
            {
                to.SetPath(p, from.GetPath(p));
            }
        }

        if (paintable is null)
        {
            Log.Error("The part template has no paintable.");
            Destroy(source);
            return;
        }

        _levelImageParts[index] = new LevelImagePart(paintable);
        if (collider is not null)
        {
            TotalImageBounds = _hasBounds ? TotalImageBounds.CombineWith(collider.Bounds) : collider.Bounds;
            _hasBounds = true;
        }

        paintable.Init(source);
        History.Track(paintable);
    }

    private void BuildBackground()
    {
        var texture = _backgroundAnswer.Texture;
        _backgroundAnswer = (false, null);
        var index = _levelImageParts.Length - 1;
        if (this == null || _backgroundTemplate is not { } template || _levelImageParts[index] is not null)
        {
            Destroy(texture);
            return;
        }

        var background = template.Instantiate(Transform);
        var paintable = background.GetComponent<PaintableObject>();
        background.Transform.Position = TotalImageBounds.Center + new Vector3(0, 0, 2);
        if (paintable is null)
        {
            Log.Error("The background template has no paintable.");
            Destroy(texture);
            return;
        }

        _levelImageParts[index] = new LevelImagePart(paintable);
        paintable.Init(texture);
        History.Track(paintable);
    }

    private static void Place(Transform target, Renderer layerRenderer)
    {
        var center = layerRenderer.Bounds.Center;
        target.LocalScale = Vector3.One;
        target.LocalPosition = new Vector3(center.X, center.Y, -0.1f * layerRenderer.SortingOrder);
    }
}
