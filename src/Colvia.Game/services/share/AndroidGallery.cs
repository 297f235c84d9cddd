using Colvia.Engine;
using Colvia.Services.DeviceBridge;

namespace QumoUtilities.NativeGallery;

/// <summary>Copies a painting of the game's own into the public pictures folder and has it indexed.</summary>
public sealed class AndroidGallery : IDisposable
{
    /// <summary>The largest file copied; a thumbnail is a few megabytes at most.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private static readonly byte[] _pngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public void SaveImageToGallery(string imagePath, string? pictureName = null)
    {
        var copy = CopyPrivateImageToExternalStorage(imagePath, pictureName);
        var activity = Activity.Current ?? throw new InvalidOperationException("There is no running activity to index the painting.");
        MediaScannerConnection.ScanFile(activity, [copy], null);
    }

    /// <summary>
    /// Writes the painting into the pictures folder as a new file named after the picture and the time of the
    /// save (<see cref="PictureFileName"/>); earlier copies stay as they are. Answers the copy's path.
    /// </summary>
    public string CopyPrivateImageToExternalStorage(string privateImagePath, string? pictureName = null)
    {
        if (string.IsNullOrEmpty(privateImagePath))
        {
            throw new FileNotFoundException("The picture has no saved thumbnail.");
        }

        var info = new FileInfo(privateImagePath);
        if (!info.Exists)
        {
            throw new FileNotFoundException("The saved thumbnail does not exist.", privateImagePath);
        }

        if (info.Length > MaxBytes || info.Length < _pngSignature.Length)
        {
            throw new IOException("The saved thumbnail has an unexpected size (" + info.Length + " bytes): " + privateImagePath);
        }

        var bytes = File.ReadAllBytes(privateImagePath);
        if (!bytes.AsSpan(0, _pngSignature.Length).SequenceEqual(_pngSignature))
        {
            throw new IOException("The saved thumbnail is not a PNG file: " + privateImagePath);
        }

        var target = PictureFileName.WriteNew(GetExternalStoragePublicDirectory(), PictureFileName.For(pictureName, PictureFileName.LocalNow()), bytes);
        Log.Info("Picture saved to the pictures folder => " + target);
        return target;
    }

    public string GetExternalStoragePublicDirectory()
    {
        var activity = Activity.Current ?? throw new InvalidOperationException("There is no running activity to ask for the pictures folder.");
        return activity.GetExternalStoragePublicDirectory(PublicFolders.DirectoryPictures);
    }

    /// <summary>Holds nothing to release.</summary>
    public void Dispose()
    {
    }
}
