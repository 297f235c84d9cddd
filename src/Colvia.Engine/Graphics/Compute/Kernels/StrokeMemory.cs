namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// What one stroke has laid on each pixel it reached: the pixel as it was before the stroke, how near the stroke
/// came to it and where along the stroke it was first reached. A translucent brush mixes its colour over the pixel
/// as it was, as the nearest segment lays it, so a stroke does not darken itself where its segments overlap; coming back over a pixel much further along counts as a new layer. Kept per 64 x 64 tile,
/// only for tiles the stroke reached; a new stroke serial forgets them all.
/// </summary>
internal sealed class StrokeMemory
{
    /// <summary>Floats past a tile's last pixel, so an 8-pixel chunk at a row's end stays inside the arrays.</summary>
    private const int Padding = 8;

    private readonly Lock _lock = new();
    private readonly Stack<TileMemory> _spare = new();
    private TileMemory?[] _tiles = [];
    private int _serial = int.MinValue;
    private int _tilesX;

    /// <summary>Forgets every tile when the stroke or the target's tile grid changed.</summary>
    public void Begin(int serial, int tilesX, int tilesY)
    {
        lock (_lock)
        {
            if (serial == _serial && tilesX == _tilesX && _tiles.Length == tilesX * tilesY)
            {
                return;
            }

            foreach (var t in _tiles)
            {
                if (t is not null)
                {
                    _spare.Push(t);
                }
            }

            _tiles = new TileMemory?[tilesX * tilesY];
            _serial = serial;
            _tilesX = tilesX;
        }
    }

    /// <summary>The memory of the tile whose first pixel is at (originX, originY), fresh for this stroke.</summary>
    public TileMemory Tile(int originX, int originY)
    {
        var index = ((originY / KernelTile.Stride) * _tilesX) + (originX / KernelTile.Stride);
        lock (_lock)
        {
            if (_tiles[index] is { } known)
            {
                return known;
            }

            var t = _spare.Count > 0 ? _spare.Pop() : new TileMemory();
            t.First.AsSpan().Fill(-1f);
            _tiles[index] = t;
            return t;
        }
    }

    /// <summary>Gives the memory up (when the tool lets go of its part).</summary>
    public void Clear()
    {
        lock (_lock)
        {
            _tiles = [];
            _spare.Clear();
            _serial = int.MinValue;
        }
    }

    /// <summary>Per pixel of a tile (tile indexing): the pixel before the stroke, the nearest distance to it, and where along the stroke it was first reached (−1: not yet).</summary>
    internal sealed class TileMemory
    {
        public uint[] Before { get; } = new uint[(KernelTile.Stride * KernelTile.Stride) + Padding];

        public float[] Nearest { get; } = new float[(KernelTile.Stride * KernelTile.Stride) + Padding];

        public float[] First { get; } = new float[(KernelTile.Stride * KernelTile.Stride) + Padding];
    }
}
