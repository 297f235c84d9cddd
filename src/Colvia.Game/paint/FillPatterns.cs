using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;

namespace Colvia.PaintSystem;

/// <summary>What the bucket fills with: the plain colour, or one of the patterns in it.</summary>
public enum FillPattern
{
    None,
    Stripes,
    Dots,
    Hearts,
    Stars,
    Checks,
}

/// <summary>
/// The patterns' looks: one period of a pattern as coverage (how much of each pixel its ink covers, smoothed over 4 x 4
/// samples so the shapes' edges are soft), and that period in an ink over a ground as the pattern fill's kernel reads it.
/// A period's coverage is worked out once per size; its colours once per fill unless one of the last few fills used the same.
/// </summary>
public static class FillPatterns
{
    /// <summary>The smallest and largest period, in pixels of the part.</summary>
    public const int MinPeriod = 8;

    public const int MaxPeriod = 512;

    private const int Samples = 4;

    // The star's five points, outer and inner corners in turn, about the period's middle (point up: y grows upward on screen).
    private static readonly (float X, float Y)[] _star = Enumerable.Range(0, 10).Select(i =>
    {
        var angle = (MathF.PI / 2f) + (i * MathF.PI / 5f);
        var r = i % 2 == 0 ? 0.36f : 0.16f;
        return (0.5f + (r * MathF.Cos(angle)), 0.52f + (r * MathF.Sin(angle)));
    }).ToArray();

    private static readonly Dictionary<(FillPattern, int), byte[]> _coverage = [];
    // The last few periods in colour, newest last: a child fills part after part in a colour or two.
    private const int KeptColourings = 4;
    private static readonly List<(FillPattern Pattern, int Period, uint Ink, uint Ground, Texture Cells)> _coloured = [];

    /// <summary>The patterns the bucket offers, in the drawer's order.</summary>
    public static IReadOnlyList<FillPattern> All { get; } = Enum.GetValues<FillPattern>();

    /// <summary>The pattern's name as its button's id takes it ("stripes").</summary>
    public static string Name(FillPattern pattern) => pattern.ToString().ToLowerInvariant();

    /// <summary>How much of a point (u, v), each from 0 to 1 across one period, the pattern's ink covers: 0 or 1.</summary>
    public static bool Inked(FillPattern pattern, float u, float v) => pattern switch
    {
        // Diagonal bands, half of each period.
        FillPattern.Stripes => (u + v) % 1f < 0.5f,
        FillPattern.Dots => Square(u - 0.5f) + Square(v - 0.5f) < Square(0.3f),
        FillPattern.Hearts => Heart((u - 0.5f) / 0.3f, (v - 0.47f) / 0.3f),
        FillPattern.Stars => InsideStar(u, v),
        FillPattern.Checks => (u < 0.5f) != (v < 0.5f),
        _ => true,
    };

    /// <summary>One period's coverage, 0 to 255, row by row (kept: each size is worked out once).</summary>
    public static byte[] Coverage(FillPattern pattern, int period)
    {
        period = Math.Clamp(period, MinPeriod, MaxPeriod);
        lock (_coverage)
        {
            if (_coverage.TryGetValue((pattern, period), out var known))
            {
                return known;
            }

            var coverage = new byte[period * period];
            for (var y = 0; y < period; y++)
            {
                for (var x = 0; x < period; x++)
                {
                    var hits = 0;
                    for (var sy = 0; sy < Samples; sy++)
                    {
                        for (var sx = 0; sx < Samples; sx++)
                        {
                            hits += Inked(pattern, (x + ((sx + 0.5f) / Samples)) / period, (y + ((sy + 0.5f) / Samples)) / period) ? 1 : 0;
                        }
                    }

                    coverage[(y * period) + x] = (byte)((hits * 255 + (Samples * Samples / 2)) / (Samples * Samples));
                }
            }

            // A few sizes are met in a session (one per zoom the child fills at); many zooms make room again.
            if (_coverage.Count > 32)
            {
                _coverage.Clear();
            }

            _coverage[(pattern, period)] = coverage;
            return coverage;
        }
    }

    /// <summary>
    /// One period in <paramref name="ink"/> over <paramref name="ground"/> (opaque), laid out as
    /// <see cref="PatternFillKernel"/> reads "Pattern": each row continued past the period by a tile's row.
    /// </summary>
    public static Texture Cells(FillPattern pattern, int period, Color32 ink, Color32 ground)
    {
        period = Math.Clamp(period, MinPeriod, MaxPeriod);
        lock (_coloured)
        {
            var known = _coloured.FindIndex(c => c.Pattern == pattern && c.Period == period && c.Ink == ink.Packed && c.Ground == ground.Packed);
            if (known >= 0)
            {
                return _coloured[known].Cells;
            }
        }

        // Each of the 256 coverages mixed once; the period's pixels look theirs up.
        var mixes = new uint[256];
        for (var c = 0; c < 256; c++)
        {
            byte Mix(byte i, byte g) => (byte)(((i * c) + (g * (255 - c)) + 127) / 255);
            mixes[c] = new Color32(Mix(ink.R, ground.R), Mix(ink.G, ground.G), Mix(ink.B, ground.B), 255).Packed;
        }

        var coverage = Coverage(pattern, period);
        var width = PatternFillKernel.RowLength(period);
        var bytes = new byte[width * period * 4];
        var cells = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bytes.AsSpan());
        for (var y = 0; y < period; y++)
        {
            var row = cells.Slice(y * width, width);
            for (var x = 0; x < period; x++)
            {
                row[x] = mixes[coverage[(y * period) + x]];
            }

            // The rest of the row repeats its start.
            for (var x = period; x < width; x += period)
            {
                row[..Math.Min(period, width - x)].CopyTo(row[x..]);
            }
        }

        var texture = new Texture(width, period, bytes) { Name = "pattern " + Name(pattern) };
        lock (_coloured)
        {
            if (_coloured.Count >= KeptColourings)
            {
                _coloured.RemoveAt(0);
            }

            _coloured.Add((pattern, period, ink.Packed, ground.Packed, texture));
        }

        return texture;
    }

    private static float Square(float v) => v * v;

    // The classic heart curve, point down, about 2.3 across and 2.2 high.
    private static bool Heart(float x, float y)
    {
        var a = (x * x) + (y * y) - 1f;
        return (a * a * a) - (x * x * y * y * y) <= 0f;
    }

    // Even-odd crossing test against the star's ten edges.
    private static bool InsideStar(float u, float v)
    {
        var inside = false;
        for (int i = 0, j = _star.Length - 1; i < _star.Length; j = i++)
        {
            var (xi, yi) = _star[i];
            var (xj, yj) = _star[j];
            if ((yi > v) != (yj > v) && u < ((xj - xi) * (v - yi) / (yj - yi)) + xi)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
