using System.Numerics;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;

namespace Colvia.Engine.Animation;

/// <summary>
/// Plays named clips on its object and the objects below it, in the animation phase of each frame.
/// Events fire once each time playback passes their time (an event at 0 fires on the first frame).
/// Disabling the player stops the clip where it is.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly List<AnimationClip> _clips = new();
    private float _time;
    private double _startTime;
    private bool _firstStep;

    /// <summary>The clips this player knows.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>The clip played when the player is enabled (and by <see cref="Play()"/>), or null.</summary>
    public string? DefaultClip { get; set; }

    /// <summary>Plays <see cref="DefaultClip"/> from the start whenever the player is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The clip playing, or null.</summary>
    public AnimationClip? Current { get; private set; }

    /// <summary>True while a clip plays.</summary>
    public bool IsPlaying => Current is not null;

    /// <summary>Seconds into the current clip.</summary>
    public float Time => _time;

    /// <summary>Adds a clip (the first one added becomes the default when none is set).</summary>
    public ClipPlayer Add(AnimationClip clip)
    {
        _clips.Add(clip);
        DefaultClip ??= clip.Name;
        return this;
    }

    /// <summary>Plays the default clip from the start.</summary>
    public bool Play() => DefaultClip is not null && Play(DefaultClip);

    /// <summary>Plays a clip from the start; logs and returns false when the player has no clip of that name.</summary>
    public bool Play(string name)
    {
        var clip = _clips.FirstOrDefault(c => c.Name == name);
        if (clip is null)
        {
            Log.Warning($"'{SceneObject.Name}' has no animation clip named '{name}'.");
            return false;
        }

        Current = clip;
        _time = 0;
        _startTime = World.Time.Time;
        _firstStep = true;
        ClipRunner.Of(World).Track(this);
        return true;
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => Current = null;

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisabled() => Stop();

    /// <summary>Advances playback; false once nothing plays.</summary>
    internal bool Step(double now)
    {
        if (Current is not { } clip || !IsActiveAndEnabled)
        {
            return false;
        }

        var from = _time;
        var to = _firstStep ? 0 : (float)(now - _startTime);
        var length = clip.Length;
        var inclusiveStart = _firstStep;
        _firstStep = false;

        if (clip.Loop && length > 0 && to > length)
        {
            FireEvents(clip, from, length, inclusiveStart);
            while (to > length)
            {
                to -= length;
                _startTime += length;
            }

            FireEvents(clip, 0, to, inclusiveStart: true);
            _time = to;
            ApplyPose(clip, to);
            return ReferenceEquals(Current, clip);
        }

        var end = to >= length - 1e-5f ? length : to;
        _time = end;
        ApplyPose(clip, end);
        FireEvents(clip, from, end, inclusiveStart);
        if (!clip.Loop && to >= length - 1e-5f && ReferenceEquals(Current, clip))
        {
            Current = null;
        }

        return Current is not null;
    }

    private void FireEvents(AnimationClip clip, float from, float to, bool inclusiveStart)
    {
        foreach (var e in clip.Events)
        {
            var passed = inclusiveStart ? e.Time >= from && e.Time <= to : e.Time > from && e.Time <= to;
            if (!passed)
            {
                continue;
            }

            try
            {
                e.Handler(SceneObject);
            }
            catch (Exception ex)
            {
                Log.Error($"An animation event of '{clip.Name}' failed: {ex}");
            }

            if (!ReferenceEquals(Current, clip))
            {
                return;
            }
        }
    }

    private void ApplyPose(AnimationClip clip, float time)
    {
        foreach (var track in clip.Tracks)
        {
            if (Resolve(track.Path) is not { } target)
            {
                continue;
            }

            var v = track.Evaluate(time);
            switch (track.Property)
            {
                case ClipProperty.LocalPosition:
                    target.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                case ClipProperty.AnchoredPosition when target is RectTransform rect:
                    rect.AnchoredPosition = new Vector2(v.X, v.Y);
                    break;
                case ClipProperty.Scale:
                    target.LocalScale = new Vector3(v.X, v.Y, v.Z);
                    break;
                case ClipProperty.Color when target.SceneObject.GetComponent<Graphic>() is { } g:
                    g.Color = new Color(v.X, v.Y, v.Z, v.W);
                    break;
            }
        }
    }

    private Transform? Resolve(string path)
    {
        var t = Transform;
        if (string.IsNullOrEmpty(path))
        {
            return t;
        }

        foreach (var name in path.Split('/'))
        {
            t = t.Find(name);
            if (t is null)
            {
                return null;
            }
        }

        return t;
    }
}
