using System.Numerics;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.BroadcastChannels.UIChannels;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Input;
using QumoTools.InputSystems.DragAndClickReceiver;
using Colvia.PaintSystem;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.LevelSystem;

/// <summary>
/// A picture in the game scene. On its first frame every authored layer becomes a paintable part (restoring
/// its saved painting where there is one), the outline becomes a textured quad and a paintable background goes
/// behind; then the authored layers are thrown away. Afterwards it saves and resets the picture on request.
/// </summary>
public sealed partial class LevelImageHolder : Component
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

    /// <summary>Whether a panel covers the painting, when the keys must leave the picture alone.</summary>
    [Wired]
    public PaintingCover? paintingCover;

    /// <summary>Game seconds after which a part whose saved image has not answered is built unpainted.</summary>
    public const float PartAnswerTimeout = 10f;

    private LevelImagePart?[] _levelImageParts = [];
    private Texture? _outlineTexture;
    private Renderer? _outlineRenderer;
    private int _remainingPartToInit;
    private bool _hasBounds;
    private ObjectTemplate? _backgroundTemplate;
    private bool[] _answered = [];
    private (bool Arrived, RenderTarget? Painting) _backgroundAnswer;
    private bool _savedByDone;
    private PaintHistory? _history;

    /// <summary>The union of the parts' collider boxes: what the camera fits.</summary>
    public Bounds TotalImageBounds { get; set; }

    /// <summary>The picture's page in the world: its outline's box, else the box of its parts. The thumbnail frames it.</summary>
    public Bounds PageBounds => _outlineRenderer is { } outline && outline != null ? outline.Bounds : TotalImageBounds;

    public int LevelImagePartsSize => _levelImageParts.Length;

    /// <summary>The outline's pixels (kept deflated while only the GPU needs them), or null before it is built.</summary>
    internal Texture? OutlineTexture => _outlineTexture;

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

    /// <summary>Each part's paint target, in part order (null for a part not built yet): what a save writes.</summary>
    public IReadOnlyList<RenderTarget?> PaintTargets() => _levelImageParts.Select(p => p?.PartPaintableObject?.SourceRT).ToArray();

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
        ParkOutline();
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
        ParkOutline();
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
        BeginBuilding();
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
        Destroy(_backgroundAnswer.Painting);
    }

    private void OnPaintStarted(PaintableObject paintable) => _savedByDone = false;

    // Once the GPU holds the outline (its first frame is drawn well within this), its pixels are only read again
    // for a save's thumbnail or a new GPU copy: kept deflated meanwhile (a full-colour outline's 16 MB becomes one or two).
    private const float OutlineParkDelaySeconds = 1f;

    private IEnumerator<Wait> ParkOutlineOnceDrawn()
    {
        yield return Wait.Seconds(OutlineParkDelaySeconds);
        ParkOutline();
    }

    // Off the main thread: deflating a 2000 x 2000 outline takes some tens of milliseconds. A save's thumbnail has
    // taken its view of the pixels before this is called, and keeps them for as long as it draws.
    private void ParkOutline()
    {
        if (_outlineTexture is { } outline && EngineObject.IsAlive(outline))
        {
            ThreadPool.QueueUserWorkItem(_ => outline.Park());
        }
    }

    private void OnPaintEnded(PaintableObject paintable) => History.Commit();

    // Two fingers steer the view: what the first one began to paint is no step, it never happened.
    private void TakeBackStrokeInProgress() => History.Revert();

    private void OnKeyCommand(KeyCommand command)
    {
        // Behind the level end, settings or the grown-ups' check the picture is not there to change.
        if (paintingCover?.Covered == true)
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
}
