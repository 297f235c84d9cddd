using System.Text.Json;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.LevelSystem;

namespace Colvia.Data;

public sealed partial class LevelData
{
    private bool _leftoversCleared;
    private int _lastGeneration = -1;
    private int _newestLanded;
    private readonly HashSet<int> _savesInFlight = [];
    private UnsavedPainting? _unsaved;

    /// <summary>True while a save of this picture is still being written.</summary>
    public bool IsSaving => _savesInFlight.Count > 0;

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
        var layout = Layout;
        if (!layout.IsUsable || holder == null)
        {
            Log.Error("Level '" + levelImageID + "' cannot be saved: no usable storage identifier, data folder or picture.");
            onComplete?.Invoke();
            return;
        }

        var previousFiles = CheckAndDeleteOldData();
        var generation = NextGeneration(layout);
        _onLevelImageDataSaved = onComplete;
        var n = holder.LevelImagePartsSize;
        _totalImagePartToWrite = n;
        var parts = new LevelImagePartData[n];
        var kept = new UnsavedPainting.Image?[n];
        var held = new TileSnapshot?[n];
        var storer = Storer();
        var landing = new SaveLanding(this, layout, generation, previousFiles, n + 1, onFailed);
        _savesInFlight.Add(generation);
        // The encoders start once this call returns, so they leave the cores to the thumbnail's rendering.
        using (storer.HoldWrites())
        {
            for (var i = 0; i < n; i++)
            {
                var path = layout.PartPath(generation, i);
                parts[i] = new LevelImagePartData(path);
                var target = holder.GetLevelImagePart(i)?.PartPaintableObject?.SourceRT;
                if (target != null)
                {
                    // The part's tiles are held as they are now (no pixels copied); its rows are put together and
                    // encoded on the background task, while painting after done clones the tiles it writes.
                    var snapshot = held[i] = new TileSnapshot(target);
                    snapshot.AddReader();
                    storer.WriteToDiskAsync(
                        path,
                        () => EncodeHeld(snapshot),
                        () =>
                        {
                            snapshot.Release();
                            PartLanded(landing);
                        },
                        e =>
                        {
                            snapshot.Release();
                            landing.Failed(e);
                        });
                    continue;
                }

                // A part that is not built (yet) keeps the image it had.
                kept[i] = KeepPrevious(i);
                Log.Warning("Part " + i + " of level '" + levelImageID + "' has no paint target and keeps its previous image.");
                if (kept[i] is { } image)
                {
                    storer.WritePixelsToDiskAsync(image.Pixels, image.Width, image.Height, path, () => PartLanded(landing), landing.Failed);
                }
                else if (Previous(i, layout) is { } previousFile)
                {
                    storer.WriteToDiskAsync(path, () => File.ReadAllBytes(previousFile), () => PartLanded(landing), landing.Failed);
                }
                else
                {
                    parts[i] = new LevelImagePartData("");
                    PartLanded(landing);
                }
            }

            landing.Keep(kept, held);

            // The thumbnail reads the same held tiles; it is drawn, encoded and written off the main thread.
            var stills = new Dictionary<RenderTarget, TextureBase>(ReferenceEqualityComparer.Instance);
            for (var i = 0; i < n; i++)
            {
                if (holder.GetLevelImagePart(i)?.PartPaintableObject?.SourceRT is { } target && held[i] is { } snapshot)
                {
                    stills[target] = snapshot;
                }
            }

            var view = TakeThumbnailView(holder, target => stills.GetValueOrDefault(target));
            var readers = stills.Values.Cast<TileSnapshot>().Distinct().ToArray();
            foreach (var snapshot in readers)
            {
                snapshot.AddReader();
            }

            void ThumbnailRead()
            {
                foreach (var snapshot in readers)
                {
                    snapshot.Release();
                }
            }

            storer.WriteToDiskAsync(
                layout.ThumbnailPathOf(generation),
                () => EncodeThumbnail(view),
                () =>
                {
                    ThumbnailRead();
                    landing.FileLanded();
                },
                e =>
                {
                    ThumbnailRead();
                    landing.Failed(e);
                });
        }

        landing.Previous = LevelImageData;
        LevelImageData = landing.Record = new LevelImageData(parts, layout.ThumbnailPathOf(generation));
        if (_onLevelImageDataSaved is { } pending)
        {
            _onLevelImageDataSaved = null;
            pending();
        }

        landing.RecordReady(LevelImageData);
    }

    /// <summary>One part write of the latest save has finished; the last one calls a completion still pending.</summary>
    public void OnImagePartWroted()
    {
        var before = _totalImagePartToWrite;
        _totalImagePartToWrite--;
        if (before == 1 && _onLevelImageDataSaved is { } pending)
        {
            _onLevelImageDataSaved = null;
            pending();
        }
    }

    /// <summary>
    /// Reads the previous record and answers the files it lists that lie loose in this picture's folders (saves
    /// made before there were save folders): the save deletes them once its own record is in place, together
    /// with every save folder it no longer uses. A record that cannot be read is logged and counts as absent.
    /// The first save of a run also clears what a stopped save left behind.
    /// </summary>
    public IReadOnlyList<string> CheckAndDeleteOldData()
    {
        var layout = Layout;
        var previous = LoadLevelImagePartData();
        if (!_leftoversCleared)
        {
            _leftoversCleared = true;
            var inUse = previous?.ImagePartDatas.Select(p => layout.Resolve(p?.OverrideTextureFilePath)).Append(layout.Resolve(previous.LevelImageTumbnailPath));
            var keep = inUse?.OfType<string>().Select(SavedPictureLayout.GenerationOfFile).OfType<int>().ToHashSet() ?? [];
            DeleteSaveFolders(layout, g => !keep.Contains(g));
            AtomicFile.DeleteLeftovers(layout.PictureFolder);
            AtomicFile.DeleteLeftovers(layout.ThumbnailFolder);
        }

        if (previous is null || previous.IsRecovered)
        {
            return [];
        }

        var files = new List<string>();
        foreach (var path in previous.ImagePartDatas.Select(p => p?.OverrideTextureFilePath).Append(previous.LevelImageTumbnailPath))
        {
            if (layout.Resolve(path) is { } own)
            {
                if (SavedPictureLayout.GenerationOfFile(own) is null)
                {
                    files.Add(own);
                }
            }
            else
            {
                Log.Warning("The previous record names a file outside its picture's folders; it is left alone => " + path);
            }
        }

        return files;
    }

    // Runs on the background task: the held tiles are frozen, so nothing writes them while their rows are gathered.
    // Gathered top row first, as the file keeps them: no flipped copy of the part on the way.
    private static byte[] EncodeHeld(TileSnapshot snapshot) => PngCodec.EncodeTopDown(snapshot.Width, snapshot.Height, snapshot.ReadPixelsTopDown);

    private void PartLanded(SaveLanding landing)
    {
        OnImagePartWroted();
        landing.FileLanded();
    }

    private string? Previous(int index, SavedPictureLayout layout) =>
        LevelImageData is { } record && index < record.PartsSize && layout.Resolve(record.ImagePartDatas[index]?.OverrideTextureFilePath) is { } path && File.Exists(path)
            ? path
            : null;

    private UnsavedPainting.Image? KeepPrevious(int index) => _unsaved?.Part(index, null);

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

    /// <summary>
    /// Counts the files of one save as they land, then switches the record to them and removes what it no
    /// longer uses; a file that fails ends the save, which leaves the previous one in place.
    /// </summary>
    private sealed class SaveLanding(LevelData level, SavedPictureLayout layout, int generation, IReadOnlyList<string> looseFiles, int fileCount, Action? onFailed)
    {
        private int _remaining = fileCount;
        private byte[]? _record;
        private bool _ended;
        private UnsavedPainting.Image?[] _kept = [];
        private TileSnapshot?[] _held = [];

        /// <summary>The record in memory before this save replaced it.</summary>
        public LevelImageData? Previous { get; set; }

        /// <summary>The record this save makes.</summary>
        public LevelImageData? Record { get; set; }

        /// <summary>
        /// What a failed save keeps in memory: the parts' images where no target was built, the held tiles of the
        /// others; the landing holds those tiles (one reader of each) until it ends.
        /// </summary>
        public void Keep(UnsavedPainting.Image?[] kept, TileSnapshot?[] held)
        {
            _kept = kept;
            _held = held;
        }

        public void FileLanded()
        {
            _remaining--;
            TryFinish();
        }

        public void RecordReady(LevelImageData record)
        {
            _record = JsonSerializer.SerializeToUtf8Bytes(record);
            TryFinish();
        }

        public void Failed(Exception error)
        {
            if (_ended)
            {
                return;
            }

            _ended = true;
            _record = null;
            level._savesInFlight.Remove(generation);
            if (ReferenceEquals(level.LevelImageData, Record))
            {
                level.LevelImageData = Previous;
            }

            if (generation > level._newestLanded)
            {
                level._unsaved = new UnsavedPainting(_kept.Select((image, i) => image ?? Copy(_held[i])).ToArray());
            }

            LetGo();

            DeleteSaveFolders(layout, g => g == generation);
            Log.Error("The painting of level '" + level.levelImageID + "' could not be saved and is kept until the next try: " + error.Message);
            onFailed?.Invoke();
        }

        private void TryFinish()
        {
            if (_ended || _remaining > 0 || _record is null)
            {
                return;
            }

            var record = _record;
            _record = null;
            if (generation < level._newestLanded)
            {
                // A newer save has already switched the record over.
                _ended = true;
                LetGo();
                level._savesInFlight.Remove(generation);
                DeleteSaveFolders(layout, g => g == generation);
                return;
            }

            level.Storer().WriteBytesAsync(layout.RecordPath, record, Landed, Failed);
        }

        private static UnsavedPainting.Image? Copy(TileSnapshot? snapshot)
        {
            if (snapshot is null)
            {
                return null;
            }

            var pixels = GC.AllocateUninitializedArray<byte>(snapshot.Width * snapshot.Height * 4);
            snapshot.ReadPixels(pixels);
            return new UnsavedPainting.Image(snapshot.Width, snapshot.Height, pixels);
        }

        private void LetGo()
        {
            foreach (var snapshot in _held)
            {
                snapshot?.Release();
            }

            _held = [];
        }

        private void Landed()
        {
            _ended = true;
            LetGo();
            level._savesInFlight.Remove(generation);
            level._newestLanded = Math.Max(level._newestLanded, generation);
            if (generation == level._newestLanded)
            {
                level._unsaved = null;
            }

            var inFlight = level._savesInFlight;
            DeleteSaveFolders(layout, g => g < generation && !inFlight.Contains(g));
            foreach (var path in looseFiles)
            {
                try
                {
                    AtomicFile.Delete(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning("An image the new save no longer uses could not be deleted => " + path + " (" + e.Message + ")");
                }
            }
        }
    }
}
