using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.LevelSystem;

namespace Colvia.Data;

// The save's road, one way: the picture hands in what it paints, the save starts a write for every part and the
// thumbnail, puts the new record in memory, and from then on only its own count of answers (PictureSave) decides
// how it ends. Nothing here calls back into the picture.
public sealed partial class LevelData
{
    private bool _leftoversCleared;
    private int _lastGeneration = -1;
    private int _newestLanded;
    private readonly List<PictureSave> _savesInFlight = [];
    private UnsavedPainting? _unsaved;
    private bool _retryAtClose;

    /// <summary>True while a save of this picture is still being written.</summary>
    public bool IsSaving => _savesInFlight.Count > 0;

    /// <summary>True while the painting lives only in memory: its last save could not be written, the next one tries again.</summary>
    public bool HasUnsavedPainting => _unsaved is not null;

    /// <summary>
    /// Saves every part's painting and a new thumbnail. The new record is in memory and <paramref name="onComplete"/>
    /// has run when this returns; the files land later. A save is all or nothing: its files go into a new save
    /// folder, the record is switched to them once every one has landed, and only then is the previous save
    /// deleted, so a stop at any moment leaves the whole old picture or the whole new one.
    /// </summary>
    public void SaveLevelImageTextures(LevelImageHolder holder, Action onComplete) => SaveLevelImageTextures(holder, onComplete, null);

    /// <summary>
    /// As <see cref="SaveLevelImageTextures(LevelImageHolder, Action)"/>; when the files cannot be written,
    /// the previous save stays as it was, the painting is kept in memory for the next try and
    /// <paramref name="onFailed"/> runs on the main thread.
    /// </summary>
    public void SaveLevelImageTextures(LevelImageHolder holder, Action? onComplete, Action? onFailed)
    {
        if (holder == null)
        {
            Log.Error("Level '" + levelImageID + "' cannot be saved: there is no picture.");
            onComplete?.Invoke();
            return;
        }

        Save(holder.PaintTargets(), onComplete, onFailed, holder);
    }

    /// <summary>
    /// Saves the part paintings in <paramref name="targets"/> (one per part; a null one keeps what it had: the painting
    /// in memory, else its previous file) and a thumbnail of them, framing <paramref name="picture"/>'s page when
    /// there is one; the entry point's steps in order.
    /// </summary>
    internal void Save(IReadOnlyList<RenderTarget?> targets, Action? onComplete, Action? onFailed, LevelImageHolder? picture = null)
    {
        var layout = Layout;
        if (!layout.IsUsable)
        {
            Log.Error("Level '" + levelImageID + "' cannot be saved: no usable storage identifier or data folder.");
            onComplete?.Invoke();
            return;
        }

        CheckAndDeleteOldData();
        var save = new PictureSave(this, layout, NextGeneration(layout), LooseFilesOfRecordOnDisk(layout), onFailed);
        _savesInFlight.Add(save);
        LevelImagePartData[] parts;

        // The encoders start once this scope ends, so they leave the cores to the thumbnail's view being taken.
        using (Storer().HoldWrites())
        {
            parts = targets.Select((target, i) => WritePart(save, i, target)).ToArray();
            WriteThumbnail(save, targets, picture);
        }

        save.Previous = LevelImageData;
        LevelImageData = save.Record = new LevelImageData(parts, layout.ThumbnailPathOf(save.Generation));
        onComplete?.Invoke();
        save.EveryWriteStarted();
    }

    /// <summary>
    /// A part file of the newest save has landed: that save counts it, with every other file it writes, and ends
    /// once all have answered. The save's own writes answer their save directly; this is kept for callers that
    /// report a write by hand.
    /// </summary>
    public void OnImagePartWroted() => _savesInFlight.LastOrDefault()?.FileLanded();

    /// <summary>
    /// Deletes what earlier runs left behind, once a run: save folders the record on disk does not use (a save
    /// stopped before it switched over) and half-written temporary files. The files the record lists stay.
    /// </summary>
    public void CheckAndDeleteOldData()
    {
        if (_leftoversCleared)
        {
            return;
        }

        _leftoversCleared = true;
        var layout = Layout;
        var previous = LoadLevelImagePartData();
        var inUse = previous?.ImagePartDatas.Select(p => layout.Resolve(p?.OverrideTextureFilePath)).Append(layout.Resolve(previous.LevelImageTumbnailPath));
        var keep = inUse?.OfType<string>().Select(SavedPictureLayout.GenerationOfFile).OfType<int>().ToHashSet() ?? [];
        DeleteSaveFolders(layout, g => !keep.Contains(g));
        AtomicFile.DeleteLeftovers(layout.PictureFolder);
        AtomicFile.DeleteLeftovers(layout.ThumbnailFolder);
    }

    // A save's images are encoded one at a time: each gathers its pixels whole for the encoder (a page-sized part is
    // 16 MB) beside the encoder's own buffers, and two at once on the two writer threads, with the outline drawn for
    // the thumbnail and the menu's thumbnails back, made the largest stack of memory at leaving a picture.
    private static readonly Lock _encoding = new();

    // Runs on the background task: the held tiles are frozen, so nothing writes them while their rows are gathered.
    // Gathered top row first, as the file keeps them: no flipped copy of the part on the way.
    private static byte[] EncodeHeld(TileSnapshot snapshot)
    {
        lock (_encoding)
        {
            return PngCodec.EncodeTopDown(snapshot.Width, snapshot.Height, snapshot.ReadPixelsTopDown);
        }
    }

    private static byte[] EncodeThumbnailAlone(ThumbnailView view)
    {
        lock (_encoding)
        {
            return EncodeThumbnail(view);
        }
    }

    /// <summary>Starts part <paramref name="index"/>'s write and answers its entry in the new record.</summary>
    private LevelImagePartData WritePart(PictureSave save, int index, RenderTarget? target)
    {
        var storer = Storer();
        var path = save.Layout.PartPath(save.Generation, index);
        if (target != null)
        {
            // The part's tiles are held as they are now (no pixels copied); its rows are put together and
            // encoded on the background task, while painting after done clones the tiles it writes.
            var snapshot = save.Hold(index, new TileSnapshot(target));
            snapshot.AddReader();
            save.Expect();
            storer.WriteToDiskAsync(path, () => EncodeHeld(snapshot), () => save.FileLanded(snapshot), e => save.FileFailed(e, snapshot));
            return new LevelImagePartData(path);
        }

        // A part that is not built (yet) keeps the image it had.
        Log.Warning("Part " + index + " of level '" + levelImageID + "' has no paint target and keeps its previous image.");
        if (save.Keep(index, _unsaved?.Part(index, null)) is { } image)
        {
            save.Expect();
            storer.WritePixelsToDiskAsync(image.Pixels, image.Width, image.Height, path, () => save.FileLanded(), e => save.FileFailed(e));
        }
        else if (Previous(index, save.Layout) is { } previousFile)
        {
            save.Expect();
            storer.WriteToDiskAsync(path, () => File.ReadAllBytes(previousFile), () => save.FileLanded(), e => save.FileFailed(e));
        }
        else
        {
            return new LevelImagePartData("");
        }

        return new LevelImagePartData(path);
    }

    /// <summary>
    /// Starts the thumbnail's write: drawn from the same held tiles, encoded and written off the main thread. With no
    /// part built it is the thumbnail kept in memory, if any.
    /// </summary>
    private void WriteThumbnail(PictureSave save, IReadOnlyList<RenderTarget?> targets, LevelImageHolder? picture)
    {
        var path = save.Layout.ThumbnailPathOf(save.Generation);
        var stills = new Dictionary<RenderTarget, TextureBase>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < targets.Count; i++)
        {
            if (targets[i] is { } target && save.Held(i) is { } snapshot)
            {
                stills[target] = snapshot;
            }
        }

        save.Expect();
        if (stills.Count == 0 && _unsaved?.Thumbnail is { } kept)
        {
            save.ThumbnailPng = kept;
            Storer().WriteToDiskAsync(path, () => kept, () => save.FileLanded(), e => save.FileFailed(e));
            return;
        }

        var view = TakeThumbnailView(picture, target => stills.GetValueOrDefault(target));
        var readers = stills.Values.Cast<TileSnapshot>().Distinct().ToArray();
        foreach (var snapshot in readers)
        {
            snapshot.AddReader();
        }

        Storer().WriteToDiskAsync(
            path,
            () => save.ThumbnailPng = EncodeThumbnailAlone(view),
            () => save.FileLanded(readers),
            e => save.FileFailed(e, readers));
    }

    /// <summary>
    /// The files the record on disk lists that lie loose in this picture's folders (saves made before there were
    /// save folders): the new save deletes them once its own record is in place. A record that cannot be read
    /// counts as absent.
    /// </summary>
    private IReadOnlyList<string> LooseFilesOfRecordOnDisk(SavedPictureLayout layout)
    {
        var previous = LoadLevelImagePartData();
        if (previous is null || previous.IsRecovered)
        {
            return [];
        }

        var files = new List<string>();
        foreach (var path in previous.ImagePartDatas.Select(p => p?.OverrideTextureFilePath).Append(previous.LevelImageTumbnailPath))
        {
            if (layout.Resolve(path) is not { } own)
            {
                Log.Warning("The previous record names a file outside its picture's folders; it is left alone => " + path);
            }
            else if (SavedPictureLayout.GenerationOfFile(own) is null)
            {
                files.Add(own);
            }
        }

        return files;
    }

    private string? Previous(int index, SavedPictureLayout layout) =>
        LevelImageData is { } record && index < record.PartsSize && layout.Resolve(record.ImagePartDatas[index]?.OverrideTextureFilePath) is { } path && File.Exists(path)
            ? path
            : null;

    private int NextGeneration(SavedPictureLayout layout)
    {
        if (_lastGeneration < 0)
        {
            var onDisk = layout.GenerationsOnDisk();
            _lastGeneration = onDisk.Count > 0 ? onDisk[0] : 0;
        }

        return ++_lastGeneration;
    }

    private static void DeleteSaveFolders(SavedPictureLayout layout, Func<int, bool> which)
    {
        foreach (var generation in layout.GenerationsOnDisk().Where(which))
        {
            foreach (var folder in layout.SaveFolders(generation))
            {
                try
                {
                    if (Directory.Exists(folder))
                    {
                        AtomicFile.DeleteFolder(folder);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning("A save folder no longer used could not be deleted => " + folder + " (" + e.Message + ")");
                }
            }
        }
    }
}
