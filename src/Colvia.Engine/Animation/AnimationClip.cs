using System.Numerics;
using Colvia.Engine.Graphics;

namespace Colvia.Engine.Animation;

/// <summary>What a clip track animates on its target object.</summary>
public enum ClipProperty
{
    /// <summary>The transform's local position.</summary>
    LocalPosition,

    /// <summary>A rect transform's anchored position (x, y).</summary>
    AnchoredPosition,

    /// <summary>The transform's local scale.</summary>
    Scale,

    /// <summary>The colour of the first graphic on the object.</summary>
    Color,
}

/// <summary>One key of a track: a time in seconds and a value (unused components are zero).</summary>
public readonly record struct Keyframe(float Time, Vector4 Value);

/// <summary>The keys of one property of one object, found by its path of child names below the player ("" is the player's own object).</summary>
public sealed record ClipTrack(string Path, ClipProperty Property, IReadOnlyList<Keyframe> Keys)
{
    /// <summary>The value at a time: linear between keys, held before the first and after the last.</summary>
    public Vector4 Evaluate(float time)
    {
        if (Keys.Count == 0)
        {
            return Vector4.Zero;
        }

        if (time <= Keys[0].Time)
        {
            return Keys[0].Value;
        }

        for (var i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time <= b.Time)
            {
                var a = Keys[i - 1];
                var span = b.Time - a.Time;
                return span <= 0 ? b.Value : Vector4.Lerp(a.Value, b.Value, (time - a.Time) / span);
            }
        }

        return Keys[^1].Value;
    }
}

/// <summary>A call made when a clip's playback passes a time; it receives the player's object.</summary>
public sealed record ClipEvent(float Time, Action<SceneObject> Handler);

/// <summary>A named keyframe animation of positions, scales and colours, with events at given times.</summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<ClipEvent> _events = new();

    /// <summary>Creates an empty clip.</summary>
    public AnimationClip(string name) => Name = name;

    /// <summary>The name the player plays it by.</summary>
    public string Name { get; }

    /// <summary>Starts again from the beginning when it reaches its end.</summary>
    public bool Loop { get; set; }

    /// <summary>The tracks.</summary>
    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>The events, in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    /// <summary>Seconds from the first moment to the last key or event.</summary>
    public float Length => Math.Max(
        _tracks.Count == 0 ? 0 : _tracks.Max(t => t.Keys.Count == 0 ? 0 : t.Keys[^1].Time),
        _events.Count == 0 ? 0 : _events[^1].Time);

    /// <summary>Animates the local position of the object at <paramref name="path"/>.</summary>
    public AnimationClip LocalPosition(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(path, ClipProperty.LocalPosition, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0))));

    /// <summary>Animates the anchored position of the element at <paramref name="path"/>.</summary>
    public AnimationClip AnchoredPosition(string path, params (float Time, Vector2 Value)[] keys) =>
        Add(path, ClipProperty.AnchoredPosition, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0, 0))));

    /// <summary>Animates the uniform scale of the object at <paramref name="path"/>.</summary>
    public AnimationClip Scale(string path, params (float Time, float Value)[] keys) =>
        Add(path, ClipProperty.Scale, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, k.Value, k.Value, 0))));

    /// <summary>Animates the colour of the graphic at <paramref name="path"/>.</summary>
    public AnimationClip Color(string path, params (float Time, Color Value)[] keys) =>
        Add(path, ClipProperty.Color, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value.R, k.Value.G, k.Value.B, k.Value.A))));

    /// <summary>Adds an event at a time.</summary>
    public AnimationClip Event(float time, Action<SceneObject> handler)
    {
        _events.Add(new ClipEvent(time, handler));
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    private AnimationClip Add(string path, ClipProperty property, IEnumerable<Keyframe> keys)
    {
        _tracks.Add(new ClipTrack(path, property, keys.OrderBy(k => k.Time).ToArray()));
        return this;
    }
}
