using System.Text.Json;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Data;

/// <summary>
/// The one place where saved pictures touch the disk: textures as PNG files, records as JSON text.
/// Background forms copy what they need on the calling thread, do the rest on a task, and report back
/// on the main thread from the frame loop. Every file is written to a temporary name and renamed into
/// place, so a stop at any moment leaves either the old or the new file.
/// </summary>
public sealed class DataStorer : DataAsset
{
    public const string MissingFileWarning = "Requested texture is not exist in the given path => ";
    public const string UnusableFileWarning = "Saved texture could not be used, it counts as none => ";

    private readonly BackgroundFiles _files = new();

    public void SaveTextureToDisk(Texture tex, string diskPath) => WriteTextureToDisk(tex, diskPath);

    public void SaveTextureToDiskAsync(Texture tex, string diskPath, Action? onCmplete = null) => WriteTextureToDiskAsync(tex, diskPath, onCmplete);

    /// <summary>The texture stored at the path, or null (with a warning) when the file is missing or not an image.</summary>
    public Texture? LoadTextureFromDisk(string diskPath)
    {
        if (!File.Exists(diskPath))
        {
            Log.Warning(MissingFileWarning + diskPath);
            return null;
        }

        return ReadTextureFromDisk(diskPath);
    }

    /// <summary>Hands the stored texture to the callback on a later frame; a missing file answers null before returning.</summary>
    public void LoadTextureFromDiskAsync(string diskPath, Action<Texture?> callback) => LoadTextureFromDiskAsync(diskPath, ImageLimits.Any, callback);

    /// <summary>
    /// Hands the stored texture to the callback on a later frame, or null with a warning naming the file when it
    /// cannot be read, is not an image or declares a size outside <paramref name="limits"/>; a missing file
    /// answers null before returning. The callback is called exactly once.
    /// </summary>
    internal void LoadTextureFromDiskAsync(string diskPath, ImageLimits limits, Action<Texture?> callback) =>
        LoadTextureFromDiskAsync(diskPath, limits, callback, halved: false);

    /// <summary>
    /// As <see cref="LoadTextureFromDiskAsync(string, ImageLimits, Action{Texture})"/>; when <paramref name="halved"/>, at
    /// half the width and height (<see cref="PngCodec.TryDecodeHalved"/>): a picture shown small is read without its
    /// full size in between.
    /// </summary>
    internal void LoadTextureFromDiskAsync(string diskPath, ImageLimits limits, Action<Texture?> callback, bool halved)
    {
        // A file still being written is read once it has landed.
        if (!File.Exists(diskPath) && !_files.IsWritePending(diskPath))
        {
            Log.Warning(MissingFileWarning + diskPath);
            callback?.Invoke(null);
            return;
        }

        ReadTextureFromDiskAsync(diskPath, limits, callback, halved);
    }

    /// <summary>Encodes and writes the texture now.</summary>
    public void WriteTextureToDisk(Texture texture, string path)
    {
        var (w, h, pixels) = CopyPixels(texture);
        AtomicFile.WriteAllBytes(path, PngCodec.Encode(pixels, w, h));
    }

    /// <summary>
    /// Copies the pixels now (the texture may be destroyed as soon as this returns), then encodes and writes
    /// them on a background task; <paramref name="onCmplete"/> runs on the main thread once the file is in place.
    /// </summary>
    public void WriteTextureToDiskAsync(Texture texture, string path, Action? onCmplete) => WriteTextureToDiskAsync(texture, path, onCmplete, null);

    /// <summary>As the public form; <paramref name="onFailed"/> runs on the main thread when the file cannot be written.</summary>
    internal void WriteTextureToDiskAsync(Texture texture, string path, Action? onCmplete, Action<Exception>? onFailed)
    {
        var (w, h, pixels) = CopyPixels(texture);
        WritePixelsToDiskAsync(pixels, w, h, path, onCmplete, onFailed);
    }

    /// <summary>Background writes started inside the scope begin when it ends.</summary>
    internal IDisposable HoldWrites() => _files.HoldWrites();

    /// <summary>
    /// Encodes and writes pixels (RGBA, rows bottom-up, owned by the storer from now on) on a background task;
    /// on the main thread afterwards <paramref name="onCmplete"/> runs after success, <paramref name="onFailed"/> after a failure.
    /// </summary>
    internal void WritePixelsToDiskAsync(byte[] pixels, int width, int height, string path, Action? onCmplete, Action<Exception>? onFailed = null) =>
        WriteToDiskAsync(path, () => PngCodec.Encode(pixels, width, height), onCmplete, onFailed);

    /// <summary>Produces bytes and writes them on a background task, after earlier writes to the same path.</summary>
    internal void WriteToDiskAsync(string path, Func<byte[]> produce, Action? onDone, Action<Exception>? onFailed) =>
        _files.Write(path, produce, onDone, onFailed);

    /// <summary>Reads and decodes the file now; null (with a warning) when it cannot be read or is not an image.</summary>
    public Texture? ReadTextureFromDisk(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(UnusableFileWarning + path + " (it could not be read: " + e.Message + ")");
            return null;
        }

        return Decode(path, bytes, ImageLimits.Any);
    }

    /// <summary>Reads and decodes the file on a background task, then hands the texture on on the main thread (null when unusable).</summary>
    public void ReadTextureFromDiskAsync(string path, Action<Texture?> callback) => ReadTextureFromDiskAsync(path, ImageLimits.Any, callback, halved: false);

    /// <summary>
    /// As <see cref="LoadTextureFromDiskAsync(string, ImageLimits, Action{Texture})"/>, decoded straight into the tiles
    /// of a new paint target (which the callback takes over) rather than into a texture first.
    /// </summary>
    internal void LoadPaintTargetFromDiskAsync(string diskPath, ImageLimits limits, Action<RenderTarget?> callback)
    {
        if (!File.Exists(diskPath) && !_files.IsWritePending(diskPath))
        {
            Log.Warning(MissingFileWarning + diskPath);
            callback?.Invoke(null);
            return;
        }

        // Decoded off the main thread as well; no one else sees the target before it is handed on here.
        _files.Read(diskPath, limits.MaxFileBytes, bytes => DecodePainting(bytes, limits), (decoded, reason) =>
        {
            if (decoded?.Target is not { } target)
            {
                Log.Warning(UnusableFileWarning + diskPath + " (" + (decoded?.Refusal ?? reason) + ")");
                callback?.Invoke(null);
                return;
            }

            target.Name = Path.GetFileName(diskPath);
            callback?.Invoke(target);
        });
    }

    /// <summary>A saved painting read into a new paint target, or no target and the reason when it is not such an image.</summary>
    internal static DecodedPainting DecodePainting(byte[] bytes, ImageLimits limits)
    {
        try
        {
            return PngCodec.TryDecode(bytes, limits, PaintPass.CreatePaintTarget, out var target, out var reason)
                ? new DecodedPainting(target, null)
                : new DecodedPainting(null, reason);
        }
        catch (Exception e)
        {
            return new DecodedPainting(null, e.Message);
        }
    }

    private void ReadTextureFromDiskAsync(string path, ImageLimits limits, Action<Texture?> callback, bool halved) =>
        _files.Read(path, limits.MaxFileBytes, bytes => DecodePixels(bytes, limits, halved), (decoded, reason) =>
        {
            if (decoded?.Refusal is { } refusal)
            {
                reason = refusal;
                decoded = null;
            }

            if (decoded is null)
            {
                Log.Warning(UnusableFileWarning + path + " (" + reason + ")");
                callback?.Invoke(null);
                return;
            }

            callback?.Invoke(MakeTexture(path, decoded));
        });

    /// <summary>Writes the record as compact UTF-8 JSON, members in declaration order.</summary>
    public void SaveClassAsJsonToDisk<T>(T classToSave, string path) =>
        AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(classToSave, JsonInfo<T>()));

    /// <summary>The record stored at the path, or null when there is no file; text that is not such a record throws <see cref="JsonException"/>.</summary>
    public T? LoadClassFromDisk<T>(string path)
        where T : class
    {
        if (!File.Exists(path))
        {
            return null;
        }

        return JsonSerializer.Deserialize(File.ReadAllText(path), JsonInfo<T>());
    }

    // Only the record types SavedJson knows are stored.
    private static System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> JsonInfo<T>() =>
        SavedJson.Default.GetTypeInfo(typeof(T)) as System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>
        ?? throw new NotSupportedException(typeof(T).Name + " is not a record the game stores.");

    /// <summary>Writes bytes in the background after earlier writes to the same path; for files that are not textures.</summary>
    internal void WriteBytesAsync(string path, byte[] bytes, Action? onDone, Action<Exception>? onFailed = null) => _files.Write(path, () => bytes, onDone, onFailed);

    private static (int Width, int Height, byte[] Pixels) CopyPixels(Texture texture)
    {
        if (texture.Format == TextureFormat.Rgba32)
        {
            return (texture.Width, texture.Height, texture.RawData.ToArray());
        }

        var pixels = texture.GetPixels32();
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            bytes[(4 * i) + 0] = pixels[i].R;
            bytes[(4 * i) + 1] = pixels[i].G;
            bytes[(4 * i) + 2] = pixels[i].B;
            bytes[(4 * i) + 3] = pixels[i].A;
        }

        return (texture.Width, texture.Height, bytes);
    }

    private static Texture? Decode(string path, byte[] bytes, ImageLimits limits)
    {
        if (!PngCodec.TryDecode(bytes, limits, out var w, out var h, out var pixels, out var reason))
        {
            Log.Warning(UnusableFileWarning + path + " (" + reason + ")");
            return null;
        }

        return MakeTexture(path, new DecodedImage(w, h, pixels, null));
    }

    /// <summary>Decodes off the main thread; a file that is not such an image comes back with the reason.</summary>
    private static DecodedImage DecodePixels(byte[] bytes, ImageLimits limits, bool halved)
    {
        try
        {
            var decoded = halved
                ? PngCodec.TryDecodeHalved(bytes, limits, out var w, out var h, out var pixels, out var reason)
                : PngCodec.TryDecode(bytes, limits, out w, out h, out pixels, out reason);
            return decoded
                ? new DecodedImage(w, h, pixels, null)
                : new DecodedImage(0, 0, [], reason);
        }
        catch (Exception e)
        {
            return new DecodedImage(0, 0, [], e.Message);
        }
    }

    // The decoded pixels are fresh and ours alone: the texture takes them without a copy.
    private static Texture MakeTexture(string path, DecodedImage decoded) =>
        new(decoded.Width, decoded.Height, decoded.Pixels) { Name = Path.GetFileName(path) };

    private sealed record DecodedImage(int Width, int Height, byte[] Pixels, string? Refusal);

    /// <summary>A decoded saved painting, or the reason there is none.</summary>
    internal sealed record DecodedPainting(RenderTarget? Target, string? Refusal);
}
