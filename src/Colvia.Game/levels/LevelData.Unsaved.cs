using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.Data;

// A painting whose save could not reach the disk lives on in memory for the rest of the run: reopening the picture
// shows it, every later leave or done saves it again, and the close gives it one last try.
public sealed partial class LevelData
{
    private void KeepInMemory(UnsavedPainting.Image?[] parts, byte[]? thumbnail)
    {
        _unsaved = new UnsavedPainting(parts, thumbnail ?? _unsaved?.Thumbnail);
        var application = World.Current.Application;
        if (!_retryAtClose && !application.IsQuitting)
        {
            _retryAtClose = true;
            application.Quitting += RetryAtClose;
        }
    }

    private void TellNotKept(Exception error)
    {
        if (World.Current.Application.IsQuitting)
        {
            Log.Error("The game closes without keeping the painting of level '" + levelImageID + "': its last try to save it failed too (" + error.Message + ").");
        }
        else
        {
            Log.Error("The painting of level '" + levelImageID + "' could not be saved and is kept until the next try: " + error.Message);
        }

        PaintingKeeping.Of(World.Current).Report("a painting could not be saved (" + error.Message + ")");
    }

    // After every other closing step: an open picture that is saving its painting already needs no second try.
    private void RetryAtClose()
    {
        _retryAtClose = false;
        World.Current.MainThread.Post(() =>
        {
            if (_unsaved is { } kept && !IsSaving)
            {
                Save(new RenderTarget?[kept.PartCount], null, null);
            }
        });
    }
}
