using System.Numerics;
using Colvia.Engine.UI;

namespace Colvia.Engine.Tweening;

/// <summary>
/// Starts tweens in the current world. Each begins from the target's value at the moment it starts;
/// starting one never stops another on the same target (both run, the later one writes last each frame).
/// </summary>
public static class Tweens
{
    /// <summary>Moves an element's anchored position.</summary>
    public static Tween AnchoredPosition(RectTransform rect, Vector2 to, float duration)
    {
        var from = rect.AnchoredPosition;
        return Start(duration, t => rect.AnchoredPosition = Vector2.Lerp(from, to, t), rect.SceneObject);
    }

    /// <summary>Moves a transform's world position.</summary>
    public static Tween Position(Transform transform, Vector3 to, float duration)
    {
        var from = transform.Position;
        return Start(duration, t => transform.Position = Vector3.Lerp(from, to, t), transform.SceneObject);
    }

    /// <summary>Moves a transform's local position.</summary>
    public static Tween LocalPosition(Transform transform, Vector3 to, float duration)
    {
        var from = transform.LocalPosition;
        return Start(duration, t => transform.LocalPosition = Vector3.Lerp(from, to, t), transform.SceneObject);
    }

    /// <summary>Scales a transform uniformly (z too) from its current x scale.</summary>
    public static Tween Scale(Transform transform, float to, float duration)
    {
        var from = transform.LocalScale.X;
        return Start(duration, t => transform.LocalScale = new Vector3(from + ((to - from) * t)), transform.SceneObject);
    }

    /// <summary>Animates any number; <paramref name="apply"/> receives the eased value each frame.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> apply, EngineObject? owner = null) =>
        Start(duration, t => apply(from + ((to - from) * t)), owner);

    private static Tween Start(float duration, Action<float> apply, EngineObject? owner) =>
        TweenRunner.Of(World.Current).Add(new Tween(duration, apply, owner));
}
