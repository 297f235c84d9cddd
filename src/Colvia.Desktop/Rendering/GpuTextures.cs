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
internal sealed partial class GpuTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Dictionary<TextureBase, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    // What each copy had uploaded this drawn frame, for the damage.
    private readonly Dictionary<Texture2D, TextureChange> _changes = new(ReferenceEqualityComparer.Instance);
    private bool _replaced;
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
    public XnaRenderTarget CameraTarget(RenderTarget target, out bool made)
    {
        var entry = EntryFor(target);
        entry.LastDraw = _draw;
        made = entry.Camera is null || entry.Camera.Width != target.Width || entry.Camera.Height != target.Height;
        if (made)
        {
            entry.Camera?.Dispose();
            entry.Camera = new XnaRenderTarget(_device, target.Width, target.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }

        entry.CameraVersion = target.Version;
        return entry.Camera!;
    }

    /// <summary>Starts a drawn frame (copies used from here on count as in use) and frees the copies of textures destroyed since the last.</summary>
    public void BeginDraw()
    {
        _draw++;
        _changes.Clear();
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
        if (_replaced)
        {
            ChangeFor(entry.Upload!).Whole = true;
            _replaced = false;
        }

        return entry.Upload!;
    }

    /// <summary>Notes what a camera drew into its target this frame: all of it, or these rectangles (target pixels, rows top-down).</summary>
    public void NoteCameraDrawing(XnaRenderTarget target, bool whole, IReadOnlyList<Microsoft.Xna.Framework.Rectangle> rectangles)
    {
        if (!whole && rectangles.Count == 0)
        {
            return;
        }

        var change = ChangeFor(target);
        change.Whole |= whole;
        change.Tiles.AddRange(rectangles);
    }

    /// <summary>What of this copy changed since the last drawn frame, or null when none of it did.</summary>
    public TextureChange? ChangeOf(Texture2D gpu) => _changes.GetValueOrDefault(gpu);

    private TextureChange ChangeFor(Texture2D gpu)
    {
        if (!_changes.TryGetValue(gpu, out var change))
        {
            change = new TextureChange();
            _changes[gpu] = change;
        }

        return change;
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

    /// <summary>The part of a GPU copy uploaded in one drawn frame: all of it, or these tiles (texture pixels, rows as uploaded).</summary>
    internal sealed class TextureChange
    {
        public bool Whole { get; set; }

        public List<Microsoft.Xna.Framework.Rectangle> Tiles { get; } = [];
    }
}
