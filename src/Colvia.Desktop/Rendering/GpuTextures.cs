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
/// is freed too (it is uploaded again if it comes back), so a closed picture leaves nothing. A coverage texture
/// (<see cref="TextureFormat.Alpha8"/>) stays one byte a pixel on the GPU; see <see cref="IsCoverage"/>. A render
/// target whose pixels all hold one value (an unpainted backdrop) is one pixel on the GPU: sampled anywhere, it
/// gives that value, as the whole target would.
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
    /// True for a coverage texture: its GPU copy samples as (a, a, a, 1), so it is drawn with a blend that takes the
    /// colour from the tint (<see cref="Blending.Coverage"/>) instead of straight "over".
    /// </summary>
    public static bool IsCoverage(TextureBase? texture) => texture is EngineTexture { Format: TextureFormat.Alpha8 };

    /// <summary>
    /// The GPU texture for an engine texture, brought up to date. <paramref name="flipV"/> is true when it
    /// is what a camera drew this way (rows top-down), which holds until the CPU pixels change again.
    /// </summary>
    public Texture2D Get(TextureBase texture, out bool flipV)
    {
        var entry = EntryFor(texture);
        entry.LastDraw = _draw;
        if (entry.Camera is { } drawn && entry.CameraVersion == texture.Version)
        {
            flipV = true;
            return drawn;
        }

        flipV = false;
        if (entry.Upload is not null && entry.Version == texture.Version)
        {
            return entry.Upload;
        }

        var format = IsCoverage(texture) ? SurfaceFormat.Alpha8 : SurfaceFormat.Color;
        var uniform = texture is RenderTarget rt && rt.TryGetUniformValue(out _);
        var (w, h) = uniform ? (1, 1) : (Math.Max(1, texture.Width), Math.Max(1, texture.Height));
        if (entry.Upload is null || entry.Upload.Width != w || entry.Upload.Height != h || entry.Upload.Format != format)
        {
            entry.Upload?.Dispose();
            entry.Upload = new Texture2D(_device, w, h, false, format);
            entry.Version = long.MinValue;
            entry.TileVersions = [];
        }

        Update(texture, entry);
        return entry.Upload;
    }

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

    private void Update(TextureBase texture, Entry entry)
    {
        switch (texture)
        {
            case EngineTexture t when entry.Version != t.Version:
                UploadTexture(t, entry.Upload!);
                entry.Version = t.Version;
                break;
            case RenderTarget rt when rt.IsCreated && entry.Version != rt.Version:
                if (entry.Upload!.Width == 1 && entry.Upload.Height == 1 && rt.TryGetUniformValue(out var value))
                {
                    entry.Upload.SetData([new Microsoft.Xna.Framework.Color(value.R, value.G, value.B, value.A)]);
                }
                else
                {
                    UploadChangedTiles(rt, entry);
                }

                entry.Version = rt.Version;
                break;
        }
    }

    private void UploadTexture(EngineTexture t, Texture2D gpu)
    {
        // One staging buffer for every upload: a fresh copy per upload would leave many megabytes of garbage.
        var raw = t.RawData;
        var needed = t.Format == TextureFormat.R8 ? raw.Length * 4 : raw.Length;
        if (_expand.Length < needed)
        {
            _expand = new byte[needed];
        }

        if (t.Format != TextureFormat.R8)
        {
            raw.CopyTo(_expand);
            gpu.SetData(_expand, 0, raw.Length);
            return;
        }

        for (var i = 0; i < raw.Length; i++)
        {
            _expand[i * 4] = _expand[(i * 4) + 1] = _expand[(i * 4) + 2] = raw[i];
            _expand[(i * 4) + 3] = 255;
        }

        gpu.SetData(_expand, 0, raw.Length * 4);
    }

    private void UploadChangedTiles(RenderTarget rt, Entry entry)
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
                var bytes = w * h * 4;
                if (_tileBuffer.Length < bytes)
                {
                    _tileBuffer = new byte[bytes];
                }

                rt.ReadTile(tx, ty, _tileBuffer);
                gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(x, y, w, h), _tileBuffer, 0, bytes);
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

        public long LastDraw { get; set; }

        public void Dispose()
        {
            Upload?.Dispose();
            Camera?.Dispose();
        }
    }
}
