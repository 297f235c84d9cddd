using System.IO.Compression;

namespace Colvia.Engine.Graphics;

// A texture nobody draws for a while (the menu's thumbnails while a picture is painted, an outline the GPU holds)
// can keep its pixels deflated: a thumbnail's megabyte becomes some tens of kilobytes, an outline's 16 MB one or two.
// The first read inflates them again, byte for byte, and they stay so until parked once more.
public sealed partial class Texture
{
    private readonly Lock _parking = new();
    // Empty exactly while parked: a texture has at least one pixel.
    private volatile byte[] _data;
    private byte[]? _parked;

    /// <summary>True while the pixels are kept deflated (<see cref="Park"/>); the next read of them inflates them.</summary>
    public bool IsParked => _data.Length == 0;

    // Every read and write of the pixels goes through here.
    private byte[] Data => _data is { Length: > 0 } data ? data : Unpark();

    /// <summary>
    /// Keeps the pixels deflated until they are next read or written. Only for a texture that is finished: a writer
    /// still holding <see cref="RawData"/> from before would write into pixels the texture has let go. Any thread.
    /// </summary>
    public void Park()
    {
        lock (_parking)
        {
            if (_data.Length == 0 || IsDestroyed)
            {
                return;
            }

            var packed = new MemoryStream(_data.Length / 16);
            using (var zip = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                zip.Write(_data);
            }

            _parked = packed.ToArray();
            _data = [];
        }
    }

    /// <summary>
    /// While parked, a way to the pixels as they are now that inflates a copy of its own each time it is called,
    /// leaving the texture parked (a drawing taken now and made later holds only the deflated bytes meanwhile);
    /// null when the pixels are not parked. Any thread.
    /// </summary>
    internal Func<byte[]>? ParkedPixels()
    {
        lock (_parking)
        {
            // The deflated bytes are never written again: a new park makes new ones.
            return _data.Length == 0 && _parked is { } packed ? () => Inflate(packed, Width * Height * BytesPerPixel) : null;
        }
    }

    private byte[] Unpark()
    {
        lock (_parking)
        {
            if (_parked is { } packed)
            {
                _data = Inflate(packed, Width * Height * BytesPerPixel);
                _parked = null;
            }

            return _data;
        }
    }

    private static byte[] Inflate(byte[] packed, int length)
    {
        var data = GC.AllocateUninitializedArray<byte>(length);
        using (var zip = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress))
        {
            zip.ReadExactly(data);
        }

        return data;
    }
}
