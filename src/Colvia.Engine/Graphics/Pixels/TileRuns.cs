/*
 * Cuts a rectangle of a render target into horizontal runs, so that each can be handled as one
 * contiguous stretch of a tile's pixels. GetEnumerator checks the bounds once, before the first
 * run. MoveNext then steps left to right and row by row, and Current turns that position into
 * offsets.
 */
namespace Colvia.Engine.Graphics;

/// <summary>A rectangle visited tile column by tile column, row by row: each run lies inside one tile.</summary>
internal readonly struct TileRuns(RenderTarget target, int x, int y, int width, int height)
{
    public Enumerator GetEnumerator()
    {
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > target.Width || y + height > target.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Rectangle ({x}, {y}, {width}, {height}) lies outside {target.Width} x {target.Height}.");
        }

        return new Enumerator(target.TilesX, x, y, width, height);
    }

    public struct Enumerator(int tilesX, int x, int y, int width, int height)
    {
        private int _row;
        private int _col = -1;
        private int _length;

        public readonly Run Current
        {
            get
            {
                var px = x + _col;
                var py = y + _row;
                return new Run(((py / RenderTarget.TileSize) * tilesX) + (px / RenderTarget.TileSize), ((py % RenderTarget.TileSize) * RenderTarget.TileSize) + (px % RenderTarget.TileSize), (_row * width) + _col, _length);
            }
        }

        public bool MoveNext()
        {
            // A zero width must stop here, or every row would yield a run of length 0.
            if (width == 0 || height == 0)
            {
                return false;
            }

            if (_col < 0)
            {
                _col = 0;
            }
            else
            {
                _col += _length;
                if (_col >= width)
                {
                    _col = 0;
                    _row++;
                }
            }

            if (_row >= height)
            {
                return false;
            }

            // A run ends at the tile's right border or the rectangle's, whichever comes first.
            // With 64-pixel tiles, x = 60 and width = 10 give a run of 4, then one of 6 starting
            // at column 0 of the next tile.
            _length = Math.Min(width - _col, RenderTarget.TileSize - ((x + _col) % RenderTarget.TileSize));
            return true;
        }
    }

    /// <summary>One run: its tile slot, where it starts in the tile, where in the rectangle, and its length.</summary>
    public readonly record struct Run(int Tile, int TileOffset, int RectOffset, int Length);
}
