using System.Text.Json;
using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.Data;

public sealed partial class LevelData
{
    /// <summary>
    /// One save on its way to the disk. Every file it writes answers once, landed or failed, and one count of the
    /// answers still out (the start itself counting as one until every write is under way) decides its end: all
    /// landed, the record is written and the picture switches over to the new files; any failed, the save is
    /// given up once the last write has answered, so no write lands in a folder already cleared, and the painting
    /// stays in memory for the next try.
    /// </summary>
    private sealed class PictureSave(LevelData level, SavedPictureLayout layout, int generation, IReadOnlyList<string> looseFiles, Action? onFailed)
    {
        private readonly Dictionary<int, TileSnapshot> _held = [];
        private readonly Dictionary<int, UnsavedPainting.Image> _kept = [];
        private readonly List<Action> _whenEnded = [];
        private int _unanswered = 1;
        private Exception? _failure;

        public SavedPictureLayout Layout => layout;

        public int Generation => generation;

        /// <summary>The record in memory before this save replaced it.</summary>
        public LevelImageData? Previous { get; set; }

        /// <summary>The record this save makes.</summary>
        public LevelImageData? Record { get; set; }

        /// <summary>The thumbnail's file bytes once encoded (set on the background task, read after its answer).</summary>
        public byte[]? ThumbnailPng { get; set; }

        public bool HasEnded { get; private set; }

        /// <summary>Part <paramref name="index"/>'s tiles as the save writes them; the save holds one reader until it ends.</summary>
        public TileSnapshot Hold(int index, TileSnapshot snapshot) => _held[index] = snapshot;

        public TileSnapshot? Held(int index) => _held.GetValueOrDefault(index);

        /// <summary>Part <paramref name="index"/>'s painting kept in memory, written again by this save.</summary>
        public UnsavedPainting.Image? Keep(int index, UnsavedPainting.Image? image)
        {
            if (image is not null)
            {
                _kept[index] = image;
            }

            return image;
        }

        /// <summary>One more write whose answer the save waits for.</summary>
        public void Expect() => _unanswered++;

        /// <summary>Every write is under way and the record is in memory.</summary>
        public void EveryWriteStarted() => Answer(null);

        public void FileLanded(params TileSnapshot[] readers)
        {
            Release(readers);
            Answer(null);
        }

        public void FileFailed(Exception error, params TileSnapshot[] readers)
        {
            Release(readers);
            Answer(error);
        }

        /// <summary>Runs <paramref name="then"/> once the save has ended, landed or given up (at once when it has).</summary>
        public void WhenEnded(Action then)
        {
            if (HasEnded)
            {
                then();
            }
            else
            {
                _whenEnded.Add(then);
            }
        }

        private static void Release(TileSnapshot[] readers)
        {
            foreach (var snapshot in readers)
            {
                snapshot.Release();
            }
        }

        private void Answer(Exception? error)
        {
            _failure ??= error;
            if (--_unanswered > 0 || HasEnded)
            {
                return;
            }

            if (_failure is { } failure)
            {
                GiveUp(failure);
            }
            else if (generation < level._newestLanded)
            {
                // A newer save has already switched the record over.
                End();
                DeleteSaveFolders(layout, g => g == generation);
                RunWhenEnded();
            }
            else
            {
                _unanswered = 1;
                level.Storer().WriteBytesAsync(layout.RecordPath, JsonSerializer.SerializeToUtf8Bytes(Record, SavedJson.Default.LevelImageData), SwitchOver, GiveUp);
            }
        }

        private void SwitchOver()
        {
            level._newestLanded = Math.Max(level._newestLanded, generation);
            if (generation == level._newestLanded)
            {
                level._unsaved = null;
            }

            End();
            var inFlight = level._savesInFlight.Select(s => s.Generation).ToHashSet();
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

            RunWhenEnded();
        }

        private void GiveUp(Exception error)
        {
            if (ReferenceEquals(level.LevelImageData, Record))
            {
                level.LevelImageData = Previous;
            }

            // A newer save in flight falls back past this one too, should it fail as well.
            foreach (var newer in level._savesInFlight.Where(s => ReferenceEquals(s.Previous, Record)))
            {
                newer.Previous = Previous;
            }

            if (generation > level._newestLanded)
            {
                level.KeepInMemory(Enumerable.Range(0, Record?.PartsSize ?? 0).Select(i => _kept.GetValueOrDefault(i) ?? Copy(Held(i))).ToArray(), ThumbnailPng);
            }

            End();
            DeleteSaveFolders(layout, g => g == generation);
            level.TellNotKept(error);
            onFailed?.Invoke();
            RunWhenEnded();
        }

        private void End()
        {
            HasEnded = true;
            level._savesInFlight.Remove(this);
            foreach (var snapshot in _held.Values)
            {
                snapshot.Release();
            }

            _held.Clear();
        }

        private void RunWhenEnded()
        {
            foreach (var then in _whenEnded)
            {
                then();
            }

            _whenEnded.Clear();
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
    }
}
