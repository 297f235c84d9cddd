using System.Runtime.InteropServices;
using Colvia.Engine.Graphics;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Colvia.Engine.Graphics.Texture;

namespace Colvia.Desktop.Rendering;

// Bringing a GPU copy up to date: a texture whole, a render target tile by tile, in full colour, as its
// coverage, or as one pixel when it holds one value.
internal sealed partial class GpuTextures
{
    // Makes the entry's copy this size and format (uploading anew), and notes the ink it is drawn in.
    private Texture2D Ensure(Entry entry, int width, int height, SurfaceFormat format, Color32? ink)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (entry.Upload is null || entry.Upload.Width != width || entry.Upload.Height != height || entry.Upload.Format != format)
        {
            if (entry.Upload is not null)
            {
                entry.Upload.Dispose();
                Disposals++;
            }

            entry.Upload = new Texture2D(_device, width, height, false, format);
            entry.TileVersions = [];
            _replaced = true;
        }

        entry.Ink = ink;
        return entry.Upload;
    }

    private void UpdateTexture(EngineTexture t, Entry entry)
    {
        var coverage = t.Format == TextureFormat.Alpha8 && !entry.FullColourOnly;
        var gpu = Ensure(entry, t.Width, t.Height, coverage ? SurfaceFormat.Alpha8 : SurfaceFormat.Color, coverage ? new Color32(255, 255, 255, 255) : null);
        UploadTexture(t, gpu);
        _replaced = true;
        entry.Version = t.Version;
    }

    private void UpdateTarget(RenderTarget rt, Entry entry)
    {
        if (!rt.IsCreated)
        {
            Ensure(entry, rt.Width, rt.Height, SurfaceFormat.Color, null);
            return;
        }

        if (rt.TryGetUniformValue(out var value))
        {
            Ensure(entry, 1, 1, SurfaceFormat.Color, null).SetData([new Microsoft.Xna.Framework.Color(value.R, value.G, value.B, value.A)]);
            _replaced = true;
            entry.Version = rt.Version;
            return;
        }

        var ink = entry.FullColourOnly ? TileInk.Mixed : TileInk.Common(ClassifyTiles(rt, entry));
        var coverage = ink != TileInk.Mixed;
        if (!coverage)
        {
            // Once painted in more than one colour it stays in full colour: switching back and forth would upload the whole picture each time.
            entry.FullColourOnly = true;
            entry.TileInks = entry.InkVersions = [];
        }

        Ensure(entry, rt.Width, rt.Height, coverage ? SurfaceFormat.Alpha8 : SurfaceFormat.Color, coverage ? Color32.FromPacked((uint)ink | 0xFF000000u) : null);
        UploadChangedTiles(rt, entry, coverage);
        entry.Version = rt.Version;
    }

    // The ink of every tile, worked out again only for the tiles that changed since.
    private ReadOnlySpan<long> ClassifyTiles(RenderTarget rt, Entry entry)
    {
        var count = rt.TilesX * rt.TilesY;
        if (entry.TileInks.Length != count)
        {
            entry.TileInks = new long[count];
            entry.InkVersions = Enumerable.Repeat(-1L, count).ToArray();
        }

        for (var index = 0; index < count; index++)
        {
            var (tx, ty) = (index % rt.TilesX, index / rt.TilesX);
            var version = rt.GetTileVersion(tx, ty);
            if (entry.InkVersions[index] != version)
            {
                var (_, _, w, h) = rt.GetTileRect(tx, ty);
                entry.TileInks[index] = TileInk.Of(ReadTile(rt, tx, ty, w * h * 4));
                entry.InkVersions[index] = version;
            }
        }

        return entry.TileInks;
    }

    private Span<byte> ReadTile(RenderTarget rt, int tx, int ty, int bytes)
    {
        if (_tileBuffer.Length < bytes)
        {
            _tileBuffer = new byte[bytes];
        }

        rt.ReadTile(tx, ty, _tileBuffer);
        return _tileBuffer.AsSpan(0, bytes);
    }

    private void UploadTexture(EngineTexture t, Texture2D gpu)
    {
        if (t.Format == TextureFormat.Rgba32 || gpu.Format == SurfaceFormat.Alpha8)
        {
            // The same layout on both sides: read where the pixels are (a texture's pixels are always one array).
            MemoryMarshal.TryGetArray(t.PixelMemory, out var own);
            gpu.SetData(own.Array!, own.Offset, own.Count);
            return;
        }

        // One staging buffer for the uploads that need their pixels changed: a fresh copy per upload would leave many megabytes of garbage.
        var raw = t.RawData;
        var needed = (int)(raw.Length / t.BytesPerPixel * BytesPerPixel(gpu));
        if (_expand.Length < needed)
        {
            _expand = new byte[needed];
        }

        // One channel in full colour: R8 as opaque grey, Alpha8 as white with its coverage.
        var coverage = t.Format == TextureFormat.Alpha8;
        for (var i = 0; i < raw.Length; i++)
        {
            _expand[i * 4] = _expand[(i * 4) + 1] = _expand[(i * 4) + 2] = coverage ? (byte)255 : raw[i];
            _expand[(i * 4) + 3] = coverage ? raw[i] : (byte)255;
        }

        gpu.SetData(_expand, 0, needed);
    }

    private void UploadChangedTiles(RenderTarget rt, Entry entry, bool coverage)
    {
        var gpu = entry.Upload!;
        if (entry.TileVersions.Length != rt.TilesX * rt.TilesY)
        {
            entry.TileVersions = Enumerable.Repeat(-1L, rt.TilesX * rt.TilesY).ToArray();
        }

        for (var ty = 0; ty < rt.TilesY; ty++)
        {
            for (var tx = 0; tx < rt.TilesX; tx++)
            {
                var index = (ty * rt.TilesX) + tx;
                var version = rt.GetTileVersion(tx, ty);
                if (entry.TileVersions[index] == version)
                {
                    continue;
                }

                var (x, y, w, h) = rt.GetTileRect(tx, ty);
                var pixels = ReadTile(rt, tx, ty, w * h * 4);
                if (coverage)
                {
                    // Each pixel's alpha, packed in place: the coverage is all the GPU copy holds.
                    for (var p = 0; p < w * h; p++)
                    {
                        pixels[p] = pixels[(4 * p) + 3];
                    }

                    pixels = pixels[..(w * h)];
                }

                gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(x, y, w, h), _tileBuffer, 0, pixels.Length);
                entry.TileVersions[index] = version;
                ChangeFor(gpu).Tiles.Add(new Microsoft.Xna.Framework.Rectangle(x, y, w, h));
                TilesUploaded++;
            }
        }
    }
}
