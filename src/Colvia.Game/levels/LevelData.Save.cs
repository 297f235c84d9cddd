using System.Text.Json;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.LevelSystem;

namespace Colvia.Data;

public sealed partial class LevelData
{
    private bool _leftoversCleared;

    /// <summary>
    /// Saves every part's painting and a new thumbnail. The new record is in memory and <paramref name="onComplete"/>
    /// has run when this returns; the files land later. Nothing of the previous save is lost on the way: each
    /// file is replaced by a rename, the record is written once every image is in place, and files the new
    /// save no longer uses are deleted only after that.
    /// </summary>
    public void SaveLevelImageTextures(LevelImageHolder holder, Action onComplete)
    {
        var layout = Layout;
        if (!layout.IsUsable || holder == null)
        {
            Log.Error("Level '" + levelImageID + "' cannot be saved: no usable storage identifier, data folder or picture.");
            onComplete?.Invoke();
            return;
        }

        var previousFiles = CheckAndDeleteOldData();
        _onLevelImageDataSaved = onComplete;
        var n = holder.LevelImagePartsSize;
        _totalImagePartToWrite = n;
        var parts = new LevelImagePartData[n];
        var storer = Storer();
        // The encoders start once this call returns, so they leave the cores to the thumbnail's rendering.
        using var hold = storer.HoldWrites();
        var landing = new SaveLanding(storer, layout, previousFiles, n + 1);
        for (var i = 0; i < n; i++)
        {
            var path = layout.PartPath(i);
            parts[i] = new LevelImagePartData(path);
            var target = holder.GetLevelImagePart(i)?.PartPaintableObject?.SourceRT;
            if (target == null)
            {
                // The part's previous file, if any, stays as it is.
                Log.Error("Part " + i + " of level '" + levelImageID + "' has no paint target and keeps its previous image.");
                OnImagePartWroted();
                landing.FileLanded();
                continue;
            }

            // The target's pixels go straight into the buffer the background encoder reads: one copy per part.
            var pixels = GC.AllocateUninitializedArray<byte>(target.Width * target.Height * 4);
            target.ReadPixels(pixels);
            storer.WritePixelsToDiskAsync(pixels, target.Width, target.Height, path, () =>
            {
                OnImagePartWroted();
                landing.FileLanded();
            });
        }

        var thumbnail = GenerateLevelImageTumbnail();
        storer.WriteTextureToDiskAsync(thumbnail, layout.ThumbnailPath, landing.FileLanded);
        LevelImageData = new LevelImageData(parts, layout.ThumbnailPath);
        if (_onLevelImageDataSaved is { } pending)
        {
            _onLevelImageDataSaved = null;
            pending();
        }

        landing.RecordReady(LevelImageData);
        Destroy(thumbnail);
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
    /// Reads the previous record and answers the files it lists that lie in this picture's folders: the save
    /// deletes those it no longer uses once its own files are in place. A record that cannot be read is logged
    /// and counts as absent. Temporary files a stopped save left behind are cleared.
    /// </summary>
    public IReadOnlyList<string> CheckAndDeleteOldData()
    {
        var layout = Layout;
        if (!_leftoversCleared)
        {
            _leftoversCleared = true;
            AtomicFile.DeleteLeftovers(layout.PictureFolder);
            AtomicFile.DeleteLeftovers(layout.ThumbnailFolder);
        }

        var previous = LoadLevelImagePartData();
        if (previous is null)
        {
            return [];
        }

        var files = new List<string>();
        foreach (var part in previous.ImagePartDatas)
        {
            var path = part?.OverrideTextureFilePath;
            if (layout.IsOwnFile(path))
            {
                files.Add(path!);
            }
            else
            {
                Log.Warning("The previous record names a file outside its picture's folders; it is left alone => " + path);
            }
        }

        return files;
    }

    /// <summary>Counts the files of one save as they land, then writes its record and removes what it no longer uses.</summary>
    private sealed class SaveLanding(DataStorer storer, SavedPictureLayout layout, IReadOnlyList<string> previousFiles, int fileCount)
    {
        private int _remaining = fileCount;
        private byte[]? _record;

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

        private void TryFinish()
        {
            if (_remaining > 0 || _record is null)
            {
                return;
            }

            var record = _record;
            _record = null;
            storer.WriteBytesAsync(layout.RecordPath, record, () => RemoveUnused(record));
        }

        private void RemoveUnused(byte[] recordBytes)
        {
            var kept = JsonSerializer.Deserialize<LevelImageData>(recordBytes)!;
            foreach (var path in previousFiles)
            {
                if (kept.ImagePartDatas.Any(p => SavedPictureLayout.Same(p.OverrideTextureFilePath, path))
                    || SavedPictureLayout.Same(path, layout.ThumbnailPath))
                {
                    continue;
                }

                try
                {
                    new LevelImagePartData(path).Dispose();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning("An image the new save no longer uses could not be deleted => " + path + " (" + e.Message + ")");
                }
            }
        }
    }
}
