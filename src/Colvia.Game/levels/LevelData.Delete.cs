using Colvia.Engine;

namespace Colvia.Data;

public sealed partial class LevelData
{
    /// <summary>
    /// Deletes the saved painting, so the picture is a fresh page again. The record goes first: from then on the
    /// picture reads as never painted, whatever a crash leaves behind; its save folders follow (what is left of
    /// them is cleared with the other leftovers at the next start). False, with a warning, while a save is being
    /// written or when the record cannot be deleted; the painting then stays as it was.
    /// </summary>
    public bool DeleteSavedPainting()
    {
        var layout = Layout;
        if (IsSaving || !layout.IsUsable)
        {
            Log.Warning("The painting of level '" + levelImageID + "' is being saved or has no folder; it is not deleted.");
            return false;
        }

        var record = LevelImageData;
        try
        {
            AtomicFile.Delete(layout.RecordPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The painting of level '" + levelImageID + "' could not be deleted: " + e.Message);
            return false;
        }

        LevelImageData = null;
        _unsaved = null;
        DeleteSaveFolders(layout, _ => true);

        // A save made before there were save folders keeps its files loose in the picture's folders.
        foreach (var loose in (record?.ImagePartDatas.Select(p => p?.OverrideTextureFilePath) ?? []).Append(layout.ThumbnailPath))
        {
            if (layout.IsOwnFile(loose) && SavedPictureLayout.GenerationOfFile(loose!) is null)
            {
                try
                {
                    AtomicFile.Delete(loose!);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning("A file of a deleted painting stays behind => " + loose + " (" + e.Message + ")");
                }
            }
        }

        Log.Info("The painting of level '" + levelImageID + "' was deleted.");
        return true;
    }
}
