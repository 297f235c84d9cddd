namespace Colvia.Authoring.Pictures.Photos;

/// <summary>
/// Joins a photo's areas until each is at least a fingertip and there are no more than wanted. Each area keeps
/// its size, its summed colour and how long a border it shares with each neighbour; a joined area points to
/// the one it went into.
/// </summary>
internal sealed class PhotoAreaJoins
{
    private readonly int[] _area;
    private readonly (double R, double G, double B)[] _colour;
    private readonly Dictionary<int, int>[] _touching;
    private readonly int[] _into;
    private readonly int _minArea;
    private int _left;

    private PhotoAreaJoins(int count, int minArea)
    {
        _area = new int[count];
        _colour = new (double R, double G, double B)[count];
        _touching = new Dictionary<int, int>[count];
        for (var i = 0; i < count; i++)
        {
            _touching[i] = [];
        }

        _into = Enumerable.Range(0, count).ToArray();
        _left = count;
        _minArea = minArea;
    }

    /// <summary>Joins the areas of <paramref name="labels"/> (renumbered in place, 0 up) and gives the count left.</summary>
    public static (int[] Labels, int Count) Join(int[] labels, int count, float[] r, float[] g, float[] b, int w, int h, int minArea, int wanted)
    {
        var joins = new PhotoAreaJoins(count, minArea);
        joins.Measure(labels, r, g, b, w, h);

        // Crumbs of texture go first, so that they do not stand between the areas that matter.
        joins.JoinSmall(minArea / 8);
        joins.JoinClosestUntil(wanted);

        // Last, every area still smaller than a fingertip joins the neighbour most like it.
        joins.JoinSmall(minArea);
        return (labels, joins.Renumber(labels));
    }

    // Each area's size, summed colour and borders, from one pass over the pixels.
    private void Measure(int[] labels, float[] r, float[] g, float[] b, int w, int h)
    {
        for (var p = 0; p < labels.Length; p++)
        {
            var l = labels[p];
            _area[l]++;
            _colour[l] = (_colour[l].R + r[p], _colour[l].G + g[p], _colour[l].B + b[p]);
            var (x, y) = (p % w, p / w);
            if (x < w - 1 && labels[p + 1] != l)
            {
                Touch(l, labels[p + 1]);
            }

            if (y < h - 1 && labels[p + w] != l)
            {
                Touch(l, labels[p + w]);
            }
        }
    }

    // While there are more than wanted, the two neighbours whose joining changes the picture least
    // (their colours' difference weighed by their sizes) become one: large distinct areas stay apart.
    // A pair in the queue is stale once either side has joined or grown since it was offered.
    private void JoinClosestUntil(int wanted)
    {
        var version = new int[_area.Length];
        var pairs = new PriorityQueue<(int A, int B, int VersionA, int VersionB), double>();
        for (var i = 0; i < _area.Length; i++)
        {
            if (_into[i] == i)
            {
                Offer(i, version, pairs);
            }
        }

        while (_left > wanted && pairs.TryDequeue(out var pair, out _))
        {
            if (_into[pair.A] != pair.A || _into[pair.B] != pair.B || version[pair.A] != pair.VersionA || version[pair.B] != pair.VersionB)
            {
                continue;
            }

            var (keep, gone) = _area[pair.A] >= _area[pair.B] ? (pair.A, pair.B) : (pair.B, pair.A);
            Join(gone, keep);
            _left--;
            version[keep]++;
            Offer(keep, version, pairs);
        }
    }

    // Queues every pair area a makes with a neighbour, at the cost of joining them.
    private void Offer(int a, int[] version, PriorityQueue<(int A, int B, int VersionA, int VersionB), double> pairs)
    {
        foreach (var n in _touching[a].Keys)
        {
            // An area under a fingertip is cheap to join, so that the count is reached with areas a child can fill.
            var d = Distance(a, n) - 1;
            var small = Math.Min(1, (double)Math.Min(_area[a], _area[n]) / _minArea);
            pairs.Enqueue((a, n, version[a], version[n]), (double)_area[a] * _area[n] / (_area[a] + _area[n]) * d * d * small * small);
        }
    }

    // Smallest first, every area under the limit joins the neighbour closest in colour along the longest border.
    private void JoinSmall(int limit)
    {
        var smallest = new PriorityQueue<int, int>();
        for (var i = 0; i < _area.Length; i++)
        {
            if (_into[i] == i)
            {
                smallest.Enqueue(i, _area[i]);
            }
        }

        while (_left > 1 && smallest.TryDequeue(out var a, out var queuedArea))
        {
            if (_into[a] != a || queuedArea != _area[a])
            {
                continue;
            }

            if (_area[a] >= limit)
            {
                break;
            }

            var best = -1;
            var bestCost = double.MaxValue;
            foreach (var (n, border) in _touching[a])
            {
                var cost = Distance(a, n) / Math.Sqrt(border);
                if (cost < bestCost)
                {
                    (best, bestCost) = (n, cost);
                }
            }

            if (best >= 0)
            {
                Join(a, best);
                _left--;
                smallest.Enqueue(best, _area[best]);
            }
        }
    }

    // Each pixel takes its area's final number, 0 up in the order the areas are first met; gives the count.
    private int Renumber(int[] labels)
    {
        var number = new int[_area.Length];
        Array.Fill(number, -1);
        var kept = 0;
        for (var p = 0; p < labels.Length; p++)
        {
            var root = Root(labels[p]);
            if (number[root] < 0)
            {
                number[root] = kept++;
            }

            labels[p] = number[root];
        }

        return kept;
    }

    private void Touch(int a, int c)
    {
        _touching[a][c] = _touching[a].GetValueOrDefault(c) + 1;
        _touching[c][a] = _touching[c].GetValueOrDefault(a) + 1;
    }

    // The distance of the two areas' mean colours, plus one so that a cost divided by it stays finite.
    private double Distance(int a, int c)
    {
        var (ca, cc) = (_colour[a], _colour[c]);
        var (dr, dg, db) = ((ca.R / _area[a]) - (cc.R / _area[c]), (ca.G / _area[a]) - (cc.G / _area[c]), (ca.B / _area[a]) - (cc.B / _area[c]));
        return Math.Sqrt((dr * dr) + (dg * dg) + (db * db)) + 1;
    }

    // Area a goes into the other: its size, colour and borders are added to it.
    private void Join(int a, int into)
    {
        _into[a] = into;
        _area[into] += _area[a];
        _colour[into] = (_colour[into].R + _colour[a].R, _colour[into].G + _colour[a].G, _colour[into].B + _colour[a].B);
        _touching[into].Remove(a);
        foreach (var (n, border) in _touching[a])
        {
            if (n == into)
            {
                continue;
            }

            _touching[n].Remove(a);
            _touching[n][into] = _touching[n].GetValueOrDefault(into) + border;
            _touching[into][n] = _touching[into].GetValueOrDefault(n) + border;
        }

        _touching[a].Clear();
    }

    private int Root(int l)
    {
        while (_into[l] != l)
        {
            l = _into[l] = _into[_into[l]];
        }

        return l;
    }
}
