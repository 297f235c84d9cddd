using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>
/// Makes the glitter on the open picture twinkle: a few small stars hop to glitter spots a few times a second. They
/// are an overlay, so the painting saved stays still; with no glitter on the picture nothing moves and no frame is
/// drawn for them. A spot whose pixel no longer shows its glitter colour (undone, erased, reset) is forgotten.
/// </summary>
public sealed class GlitterTwinkle : Component
{
    /// <summary>Seconds between hops: a low rate keeps a still picture cheap.</summary>
    public const float HopSeconds = 0.3f;

    /// <summary>How far a pixel may lie from the glitter's colour and still count as glitter, per channel.</summary>
    private const int ColourTolerance = 70;

    [Wired]
    public TwinkleSpots? spots;

    [Wired]
    public Sprite? star;

    /// <summary>Stars shown at once.</summary>
    public int starCount = 4;

    /// <summary>Announces a picture built (from its page or its saved painting): its glitter is looked for then.</summary>
    public Colvia.BroadcastChannels.SceneTransition.LevelImageSpawned? onPictureSpawned;

    /// <summary>How big a found spot's stars are, in world units (about the glitter brush's middle size).</summary>
    public float foundSpotRadius = 0.25f;

    /// <summary>Drawn above every part and outline of a picture.</summary>
    public int sortingOrder = 30000;

    private readonly List<SpriteRenderer> _stars = new();
    private readonly Random _random = new(5);
    private double _nextHop;
    private bool _shown;

    protected override void OnEnabled()
    {
        spots?.Clear();
        onPictureSpawned?.RegisterListener<Colvia.LevelSystem.LevelImageHolder>(FindGlitter);
        for (var i = _stars.Count; i < starCount; i++)
        {
            var o = new SceneObject("Twinkle", Transform);
            _stars.Add(o.AddComponent<SpriteRenderer>(r => (r.Sprite, r.SortingOrder) = (star, sortingOrder)));
            o.SetActive(false);
        }
    }

    protected override void OnDisabled() => onPictureSpawned?.RemoveListener<Colvia.LevelSystem.LevelImageHolder>(FindGlitter);

    /// <summary>Looks for glitter in every part of a picture just built, so a reopened painting twinkles again.</summary>
    internal void FindGlitter(Colvia.LevelSystem.LevelImageHolder picture)
    {
        if (spots == null)
        {
            return;
        }

        for (var i = 0; i < picture.LevelImagePartsSize; i++)
        {
            if (picture.GetLevelImagePart(i)?.PartPaintableObject is { } part)
            {
                spots.FindGlitter(part, foundSpotRadius);
            }
        }
    }

    protected override void Update()
    {
        var now = World.Time.RealTime;
        if (spots == null || now < _nextHop || _stars.Count == 0)
        {
            return;
        }

        _nextHop = now + HopSeconds;
        Hop();
    }

    /// <summary>Moves every star to a glitter spot, or hides it when there is none.</summary>
    internal void Hop()
    {
        if (spots == null)
        {
            return;
        }

        var shown = false;
        foreach (var s in _stars)
        {
            var place = Pick();
            s.SceneObject.SetActive(place.HasValue);
            if (place is { } p)
            {
                s.Transform.Position = new Vector3(p.Position, -1f);
                s.Transform.LocalScale = new Vector3(p.Scale, p.Scale, 1f);
                shown = true;
            }
        }

        _shown = shown;
    }

    /// <summary>True while some star shows.</summary>
    internal bool Twinkling => _shown;

    /// <summary>Where the stars that show are, in world units.</summary>
    internal IEnumerable<Vector2> StarPositions => _stars.Where(s => s.SceneObject.ActiveSelf).Select(s => new Vector2(s.Transform.Position.X, s.Transform.Position.Y));

    /// <summary>A world point on glitter and a star size for it, or none.</summary>
    private (Vector2 Position, float Scale)? Pick()
    {
        var all = spots!;
        for (var tries = 0; tries < 4 && all.Spots.Count > 0; tries++)
        {
            var index = _random.Next(all.Spots.Count);
            var spot = all.Spots[index];
            if (spot.Part.IsDestroyed || spot.Part.Renderer is not { } renderer || spot.Part.SourceRT is not { } target)
            {
                all.RemoveAt(index);
                continue;
            }

            var angle = _random.NextSingle() * MathF.Tau;
            var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (spot.Radius * 0.7f * _random.NextSingle());
            var at = spot.At + offset;
            var size = renderer.Bounds.Size;
            var x = (int)(at.X / size.X * target.Width);
            var y = (int)(at.Y / size.Y * target.Height);
            if (x < 0 || y < 0 || x >= target.Width || y >= target.Height)
            {
                continue;
            }

            if (!ShowsGlitter(target.GetPixel32(x, y), spot.Colour))
            {
                if (!ShowsGlitter(target.GetPixel32((int)(spot.At.X / size.X * target.Width), (int)(spot.At.Y / size.Y * target.Height)), spot.Colour))
                {
                    all.RemoveAt(index);
                }

                continue;
            }

            var min = renderer.Bounds.Min;
            return (new Vector2(min.X + at.X, min.Y + at.Y), spot.Radius * (1f + _random.NextSingle()));
        }

        return null;
    }

    /// <summary>A white four-pointed sparkle, 32 pixels and one world unit across.</summary>
    public static Sprite MakeStar()
    {
        const int n = 32;
        var texture = new Texture(n, n) { Name = "twinkle" };
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var dx = MathF.Abs(x + 0.5f - (n / 2f)) / (n / 2f);
                var dy = MathF.Abs(y + 0.5f - (n / 2f)) / (n / 2f);

                // Two thin rays crossing, and a soft glow where they meet.
                var rays = MathF.Max(1f - ((dx * 8f) + dy), 1f - ((dy * 8f) + dx));
                var glow = 1f - (MathF.Sqrt((dx * dx) + (dy * dy)) * 2.5f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(MathF.Max(rays, glow), 0f, 1f)));
            }
        }

        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f), n);
    }

    // The glitter's flecks lie within a few tenths of its colour (its sparkles, near white, are too like the paper to tell).
    private static bool ShowsGlitter(Color32 pixel, Color colour)
    {
        var c = colour.ToColor32();
        return Math.Abs(pixel.R - c.R) <= ColourTolerance && Math.Abs(pixel.G - c.G) <= ColourTolerance && Math.Abs(pixel.B - c.B) <= ColourTolerance;
    }
}
