using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Colvia.Desktop.Rendering;

/// <summary>
/// What changed on screen since the last drawn frame. Every draw of a frame is recorded with what decides its
/// pixels (its texture, colours, corners) and where it lands; the frame is compared with the last one draw by
/// draw. The draws alike at the start and at the end of both lists cover the same pixels in the same order, so
/// a pixel can only change under a draw in between (where it was or where it is) or under the changed part of
/// a texture some unchanged draw shows. Those areas, snapped to cells, are the damage; when in doubt, all of it.
/// </summary>
internal sealed class FrameDamage
{
    // Cells the damage is snapped to: coarse enough to keep the rectangles few, fine enough for a brush's reach.
    private const int Cell = 32;
    // Beyond this many separate rectangles the scene is drawn once, into the box around them all.
    private const int MaxRectangles = 6;
    // A draw's pixels may reach a little past its corners (filtering, rounding to pixels).
    private const int Slack = 2;

    private Frame _previous = new();
    private Frame _current = new();
    private readonly List<XnaRectangle> _raw = [];
    private readonly List<XnaRectangle> _rectangles = [];
    private bool[] _cells = [];
    // Runs of damaged cells: those of the row being read, and those still open from the rows above (with their first row).
    private readonly List<(int From, int To)> _runs = [];
    private readonly List<(int From, int To, int Top)> _open = [];
    private int _width;
    private int _height;
    private bool _full = true;

    /// <summary>The rectangles to draw again (top-down screen pixels), after <see cref="Finish"/>.</summary>
    public IReadOnlyList<XnaRectangle> Rectangles => _rectangles;

    /// <summary>Whether the whole screen is to be drawn again, after <see cref="Finish"/>.</summary>
    public bool Full { get; private set; } = true;

    /// <summary>Starts recording a frame of the screen's size; <paramref name="view"/> is what the draws' places depend on (the camera).</summary>
    public void Begin(int width, int height, ReadOnlySpan<int> view)
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _current.View.AddRange(view);
        _full |= width != _width || height != _height || !view.SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_previous.View));
        _width = width;
        _height = height;
    }

    /// <summary>Everything is drawn again this frame (the view moved, the window was shown again, the kept pixels are gone).</summary>
    public void Invalidate() => _full = true;

    /// <summary>Records one draw: its texture, what decides its pixels, and its bounds in screen pixels.</summary>
    public void Add(object? texture, ReadOnlySpan<int> key, float left, float top, float right, float bottom)
    {
        var start = _current.Keys.Count;
        _current.Keys.AddRange(key);
        _current.Items.Add(new Item(texture, start, key.Length, ToPixels(left, top, right, bottom), _current.TextureDamage.Count, 0));
    }

    /// <summary>Adds an area (screen pixels) that the last recorded draw changed though its key did not: its texture's new pixels.</summary>
    public void AddTextureDamage(float left, float top, float right, float bottom)
    {
        var items = _current.Items;
        var last = items[^1];
        _current.TextureDamage.Add(ToPixels(left, top, right, bottom));
        items[^1] = last with { DamageCount = last.DamageCount + 1 };
    }

    /// <summary>Works out the damage of the frame recorded since <see cref="Begin"/>.</summary>
    public void Finish()
    {
        _rectangles.Clear();
        _raw.Clear();
        Full = _full;
        _full = false;
        if (Full)
        {
            _rectangles.Add(new XnaRectangle(0, 0, _width, _height));
            return;
        }

        var (before, now) = (_previous.Items, _current.Items);
        var same = 0;
        while (same < before.Count && same < now.Count && Alike(before[same], now[same]))
        {
            same++;
        }

        var sameAtEnd = 0;
        while (sameAtEnd < before.Count - same && sameAtEnd < now.Count - same && Alike(before[^(sameAtEnd + 1)], now[^(sameAtEnd + 1)]))
        {
            sameAtEnd++;
        }

        for (var i = same; i < before.Count - sameAtEnd; i++)
        {
            _raw.Add(before[i].Bounds);
        }

        for (var i = 0; i < now.Count; i++)
        {
            var item = now[i];
            if (i >= same && i < now.Count - sameAtEnd)
            {
                _raw.Add(item.Bounds);
                continue;
            }

            for (var d = 0; d < item.DamageCount; d++)
            {
                _raw.Add(_current.TextureDamage[item.DamageStart + d]);
            }
        }

        Snap();
    }

    private bool Alike(Item a, Item b) =>
        ReferenceEquals(a.Texture, b.Texture) && a.Bounds == b.Bounds && a.KeyLength == b.KeyLength
        && System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_previous.Keys).Slice(a.KeyStart, a.KeyLength)
            .SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_current.Keys).Slice(b.KeyStart, b.KeyLength));

    private XnaRectangle ToPixels(float left, float top, float right, float bottom)
    {
        if (!(left <= right && top <= bottom) || float.IsInfinity(left) || float.IsInfinity(right) || float.IsInfinity(top) || float.IsInfinity(bottom))
        {
            // A draw whose place can not be told (a degenerate or broken transform) could be anywhere.
            return new XnaRectangle(0, 0, _width, _height);
        }

        var x0 = (int)Math.Clamp(MathF.Floor(left) - Slack, 0, _width);
        var y0 = (int)Math.Clamp(MathF.Floor(top) - Slack, 0, _height);
        var x1 = (int)Math.Clamp(MathF.Ceiling(right) + Slack, 0, _width);
        var y1 = (int)Math.Clamp(MathF.Ceiling(bottom) + Slack, 0, _height);
        return new XnaRectangle(x0, y0, x1 - x0, y1 - y0);
    }

    // Marks the cells the raw areas touch, then joins each row's runs of cells, and equal runs of rows below one another.
    private void Snap()
    {
        var columns = (_width + Cell - 1) / Cell;
        var rows = (_height + Cell - 1) / Cell;
        if (_cells.Length < columns * rows)
        {
            _cells = new bool[columns * rows];
        }

        Array.Clear(_cells, 0, columns * rows);
        var any = false;
        foreach (var r in _raw)
        {
            if (r.Width <= 0 || r.Height <= 0)
            {
                continue;
            }

            any = true;
            for (var cy = r.Top / Cell; cy <= (r.Bottom - 1) / Cell; cy++)
            {
                Array.Fill(_cells, true, (cy * columns) + (r.Left / Cell), ((r.Right - 1) / Cell) - (r.Left / Cell) + 1);
            }
        }

        if (!any)
        {
            return;
        }

        var open = _open;
        var runs = _runs;
        open.Clear();
        for (var cy = 0; cy <= rows; cy++)
        {
            runs.Clear();
            for (var cx = 0; cy < rows && cx < columns; cx++)
            {
                if (_cells[(cy * columns) + cx])
                {
                    var from = cx;
                    while (cx < columns && _cells[(cy * columns) + cx])
                    {
                        cx++;
                    }

                    runs.Add((from, cx));
                }
            }

            for (var i = open.Count - 1; i >= 0; i--)
            {
                var (from, to, top) = open[i];
                if (!runs.Remove((from, to)))
                {
                    _rectangles.Add(CellsToPixels(from, top, to, cy));
                    open.RemoveAt(i);
                }
            }

            foreach (var (from, to) in runs)
            {
                open.Add((from, to, cy));
            }
        }

        if (_rectangles.Count > MaxRectangles)
        {
            var box = _rectangles[0];
            foreach (var r in _rectangles)
            {
                box = XnaRectangle.Union(box, r);
            }

            _rectangles.Clear();
            _rectangles.Add(box);
        }

        Full = _rectangles.Count == 1 && _rectangles[0].Width * (long)_rectangles[0].Height >= _width * (long)_height * 9 / 10;
    }

    private XnaRectangle CellsToPixels(int left, int top, int right, int bottom)
    {
        var x1 = Math.Min(_width, right * Cell);
        var y1 = Math.Min(_height, bottom * Cell);
        return new XnaRectangle(left * Cell, top * Cell, x1 - (left * Cell), y1 - (top * Cell));
    }

    private readonly record struct Item(object? Texture, int KeyStart, int KeyLength, XnaRectangle Bounds, int DamageStart, int DamageCount);

    private sealed class Frame
    {
        public List<Item> Items { get; } = [];

        public List<int> Keys { get; } = [];

        public List<XnaRectangle> TextureDamage { get; } = [];

        public List<int> View { get; } = [];

        public void Clear()
        {
            Items.Clear();
            Keys.Clear();
            TextureDamage.Clear();
            View.Clear();
        }
    }
}
