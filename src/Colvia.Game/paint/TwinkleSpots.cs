using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>
/// Where glitter was laid on the open picture: the newest <see cref="Capacity"/> segments' ends, each with its part,
/// the brush radius and the colour, for <see cref="GlitterTwinkle"/> to twinkle over.
/// </summary>
public sealed class TwinkleSpots : DataAsset
{
    /// <summary>Spots kept; older ones make way.</summary>
    public const int Capacity = 256;

    private readonly List<Spot> _spots = new();
    private int _next;

    /// <summary>The spots, in no order.</summary>
    public IReadOnlyList<Spot> Spots => _spots;

    /// <summary>Keeps a spot, in place of the oldest when full.</summary>
    public void Add(Spot spot)
    {
        if (_spots.Count < Capacity)
        {
            _spots.Add(spot);
            return;
        }

        _spots[_next] = spot;
        _next = (_next + 1) % Capacity;
    }

    /// <summary>Forgets a spot that no longer shows glitter.</summary>
    public void RemoveAt(int index)
    {
        _spots.RemoveAt(index);
        _next = 0;
    }

    /// <summary>Forgets them all (a picture opens).</summary>
    public void Clear()
    {
        _spots.Clear();
        _next = 0;
    }

    /// <summary>A point painted with glitter, in the part's bounds coordinates.</summary>
    public readonly record struct Spot(PaintableObject Part, Vector2 At, float Radius, Color Colour);
}
