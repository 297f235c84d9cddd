using Colvia.Engine;
using QumoUtilities.Debugging;
using QumoUtilities.NativeGallery;
using Velkin.DelayHandling;

/// <summary>Copies a painting into the device's public pictures folder, where the device can.</summary>
public static class NativeGalleryHandler
{
    public const string EditorNotice = "Saving image to gallery is not supported in the editor!";

    /// <summary>Copies the file under the picture's name; throws when it cannot be read or the pictures folder cannot be made or written.</summary>
    public static void SaveImageToGallery(string imagePath, string? pictureName = null)
    {
        if (World.CurrentOrNull?.Application.IsInsideEditor ?? false)
        {
            QumoDebugger.LogMessage(EditorNotice);
            return;
        }

        var gallery = new AndroidGallery();
        try
        {
            gallery.SaveImageToGallery(imagePath, pictureName);
        }
        finally
        {
            _ = new Delay(1f, gallery.Dispose);
        }
    }
}
