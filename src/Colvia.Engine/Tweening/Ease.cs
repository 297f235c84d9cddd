namespace Colvia.Engine.Tweening;

/// <summary>Maps linear progress (0 to 1) to eased progress.</summary>
public delegate float EaseFunction(float t);

/// <summary>The eases tweens can use; <see cref="OutQuad"/> is the default for all of them.</summary>
public static class Ease
{
    /// <summary>No easing.</summary>
    public static float Linear(float t) => t;

    /// <summary>Fast start, gentle stop.</summary>
    public static float OutQuad(float t) => 1 - ((1 - t) * (1 - t));

    /// <summary>Gentle start and stop.</summary>
    public static float InOutQuad(float t) => t < 0.5f ? 2 * t * t : 1 - (MathF.Pow((-2 * t) + 2, 2) / 2);

    /// <summary>Overshoots a little and settles (pop-in).</summary>
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1;
        return 1 + (c3 * MathF.Pow(t - 1, 3)) + (c1 * MathF.Pow(t - 1, 2));
    }
}
