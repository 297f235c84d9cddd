using Colvia.Engine.Graphics;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Colvia.Engine.Graphics.Texture;
using XnaRenderTarget = Microsoft.Xna.Framework.Graphics.RenderTarget2D;

namespace Colvia.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's textures. CPU pixels (rows bottom-up) are uploaded as they are, so
/// engine uv maps straight onto GPU texture coordinates; a texture is uploaded again only when its
/// version changed, and a render target only tile by tile where a tile's version changed. A render
/// target a camera draws into also gets a GPU render target (its rows come out top-down). A destroyed texture's
/// copy is freed at the next drawn frame (the texture tells when it goes); a copy that recent frames did not draw
/// is freed too (it is uploaded again if it comes back), so a closed picture leaves nothing. For the world's drawing
/// a picture in one colour (a coverage texture, an unpainted or filled part: <see cref="TileInk"/>) is held as its
/// coverage alone, one byte a pixel, and drawn in that colour. A render target whose pixels all hold one value (an
/// unpainted backdrop) is one pixel on the GPU: sampled anywhere, it gives that value, as the whole target would.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Dictionary<TextureBase, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    // Textures destroyed since the last drawn frame; a texture may be destroyed on any thread.
    private readonly System.Collections.Concurrent.ConcurrentQueue<TextureBase> _destroyed = new();
    private readonly Action<TextureBase> _onDestroyed;
    private byte[] _tileBuffer = new byte[RenderTarget.TileSize * RenderTarget.TileSize * 4];
    private byte[] _expand = [];
    private long _draw;

    public GpuTextures(GraphicsDevice device)
    {
        _device = device;
        _onDestroyed = _destroyed.Enqueue;
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
    }

    /// <summary>A white pixel for plain colours.</summary>
    public Texture2D White { get; }

    /// <summary>Bytes of pixels the GPU copies hold (uploads and camera targets).</summary>
    public long Bytes => _entries.Values.Sum(e => (Pixels(e.Upload) * BytesPerPixel(e.Upload)) + (Pixels(e.Camera) * 4L));

    /// <summary>One line per GPU copy, largest first: the engine texture's name, the copy's size, whether a camera drew it, how many drawn frames ago it was used.</summary>
    public IEnumerable<string> Describe() =>
        _entries
            .OrderByDescending(e => Pixels(e.Value.Upload) + Pixels(e.Value.Camera))
            .Select(e => $"{e.Key.Name} {e.Key.GetType().Name} {(e.Value.Camera ?? e.Value.Upload)?.Width}x{(e.Value.Camera ?? e.Value.Upload)?.Height}{(e.Value.Camera is null ? "" : " camera")} used {_draw - e.Value.LastDraw} draws ago{(e.Key.IsDestroyed ? " destroyed" : "")}");

    /// <summary>
    /// GPU copies disposed so far. MonoGame hands a disposed texture to the driver only at the second present
    /// after it, so until then its pixels are still held: the host draws two more frames at rest when this moved.
    /// </summary>
    public long Disposals { get; private set; }

    /// <summary>Tiles uploaded since the counter was last reset (for the frame-time report).</summary>
    public int TilesUploaded { get; set; }

    /// <summary>
    /// The GPU texture for an engine texture, brought up to date, in full colour. <paramref name="flipV"/> is true when it
    /// is what a camera drew this way (rows top-down), which holds until the CPU pixels change again.
    /// </summary>
    public Texture2D Get(TextureBase texture, out bool flipV) => Get(texture, out flipV, out _, coverageAllowed: false);

    /// <summary>
    /// As <see cref="Get(TextureBase, out bool)"/>, but a picture in one colour may come as its coverage alone, which
    /// samples as (a, a, a, 1): then <paramref name="ink"/> is that colour, to be drawn through <see cref="Blending.Coverage"/>.
    /// </summary>
    public Texture2D Get(TextureBase texture, out bool flipV, out Color32? ink) => Get(texture, out flipV, out ink, coverageAllowed: true);

    /// <summary>The GPU render target a camera draws into for this engine target.</summary>
    public XnaRenderTarget CameraTarget(RenderTarget target)
    {
        var entry = EntryFor(target);
        entry.LastDraw = _draw;
        if (entry.Camera is null || entry.Camera.Width != target.Width || entry.Camera.Height != target.Height)
        {
            entry.Camera?.Dispose();
            entry.Camera = new XnaRenderTarget(_device, target.Width, target.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }

        entry.CameraVersion = target.Version;
        return entry.Camera;
    }

    /// <summary>Starts a drawn frame (copies used from here on count as in use) and frees the copies of textures destroyed since the last.</summary>
    public void BeginDraw()
    {
        _draw++;
        FreeDestroyed();
    }

    /// <summary>
    /// Frees the GPU copies of those engine textures none of the last <paramref name="draws"/> drawn frames used;
    /// a camera's drawing is kept while its texture lives (it exists only on the GPU).
    /// </summary>
    public void Collect(int draws)
    {
        FreeDestroyed();
        foreach (var (texture, entry) in _entries.ToArray())
        {
            if (entry.Camera is null && _draw - entry.LastDraw >= draws)
            {
                Forget(texture, entry);
            }
        }

        if (draws <= 1)
        {
            // At rest: the staging buffer (as large as the largest texture uploaded) goes too.
            _expand = [];
        }
    }

    public void Dispose()
    {
        foreach (var (texture, entry) in _entries.ToArray())
        {
            Forget(texture, entry);
        }

        White.Dispose();
    }

    private static long Pixels(Texture2D? texture) => texture is null ? 0 : (long)texture.Width * texture.Height;

    private static long BytesPerPixel(Texture2D? texture) => texture?.Format == SurfaceFormat.Alpha8 ? 1 : 4;

    private Texture2D Get(TextureBase texture, out bool flipV, out Color32? ink, bool coverageAllowed)
    {
        var entry = EntryFor(texture);
        entry.LastDraw = _draw;
        ink = null;
        if (entry.Camera is { } drawn && entry.CameraVersion == texture.Version)
        {
            flipV = true;
            return drawn;
        }

        flipV = false;
        if (!coverageAllowed && !entry.FullColourOnly)
        {
            // Drawn where only full colour will do (the interface): from now on it is uploaded so.
            entry.FullColourOnly = true;
            entry.Version = long.MinValue;
        }

        if (entry.Upload is null || entry.Version != texture.Version)
        {
            switch (texture)
            {
                case EngineTexture t:
                    UpdateTexture(t, entry);
                    break;
                case RenderTarget rt:
                    UpdateTarget(rt, entry);
                    break;
            }
        }

        ink = entry.Ink;
        return entry.Upload!;
    }

    // Makes the entry's copy this size and format (uploading anew), and notes the ink it is drawn in.
    private Texture2D Ensure(Entry entry, int width, int height, SurfaceFormat format, Color32? ink)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (entry.Upload is null || entry.Upload.Width != width || entry.Upload.Height != height || entry.Upload.Format != format)
        {
            entry.Upload?.Dispose();
            entry.Upload = new Texture2D(_device, width, height, false, format);
            entry.TileVersions = [];
        }

        entry.Ink = ink;
        return entry.Upload;
    }

    private void UpdateTexture(EngineTexture t, Entry entry)
    {
        var coverage = t.Format == TextureFormat.Alpha8 && !entry.FullColourOnly;
        var gpu = Ensure(entry, t.Width, t.Height, coverage ? SurfaceFormat.Alpha8 : SurfaceFormat.Color, coverage ? new Color32(255, 255, 255, 255) : null);
        UploadTexture(t, gpu);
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

    private Entry EntryFor(TextureBase texture)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry();
            _entries[texture] = e;
            texture.Destroyed += _onDestroyed;
            if (texture.IsDestroyed)
            {
                // Destroyed before it was first drawn (or while this copy was being made): it goes with the next frame.
                _destroyed.Enqueue(texture);
            }
        }

        return e;
    }

    private void FreeDestroyed()
    {
        while (_destroyed.TryDequeue(out var texture))
        {
            if (_entries.TryGetValue(texture, out var entry))
            {
                Forget(texture, entry);
            }
        }
    }

    private void Forget(TextureBase texture, Entry entry)
    {
        texture.Destroyed -= _onDestroyed;
        entry.Dispose();
        Disposals++;
        _entries.Remove(texture);
    }

    private void UploadTexture(EngineTexture t, Texture2D gpu)
    {
        // One staging buffer for every upload: a fresh copy per upload would leave many megabytes of garbage.
        var raw = t.RawData;
        var needed = (int)(raw.Length / t.BytesPerPixel * BytesPerPixel(gpu));
        if (_expand.Length < needed)
        {
            _expand = new byte[needed];
        }

        if (t.Format == TextureFormat.Rgba32 || gpu.Format == SurfaceFormat.Alpha8)
        {
            raw.CopyTo(_expand);
            gpu.SetData(_expand, 0, raw.Length);
            return;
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
                TilesUploaded++;
            }
        }
    }

    private sealed class Entry : IDisposable
    {
        public Texture2D? Upload { get; set; }

        public XnaRenderTarget? Camera { get; set; }

        public long CameraVersion { get; set; }

        public long Version { get; set; } = long.MinValue;

        public long[] TileVersions { get; set; } = [];

        /// <summary>Each tile's <see cref="TileInk"/>, and the tile version it was worked out for.</summary>
        public long[] TileInks { get; set; } = [];

        public long[] InkVersions { get; set; } = [];

        /// <summary>The colour a coverage copy is drawn in; null for a copy in full colour.</summary>
        public Color32? Ink { get; set; }

        /// <summary>True once something drew it that needs full colour, or it showed more than one colour.</summary>
        public bool FullColourOnly { get; set; }

        public long LastDraw { get; set; }

        public void Dispose()
        {
            Upload?.Dispose();
            Camera?.Dispose();
        }
    }
}
