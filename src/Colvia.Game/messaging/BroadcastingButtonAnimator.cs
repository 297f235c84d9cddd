using System.Numerics;
using Colvia.Engine;

namespace Velkin.BroadcastingSystem;

/// <summary>Grows and shrinks its own object for a <see cref="BroadcastingButton"/> on the same object.</summary>
public sealed class BroadcastingButtonAnimator : Component
{
    /// <summary>How a broadcasting button shows and hides.</summary>
    public enum ButtonAnimType
    {
        None = 0,
        Scale = 1,
    }

    public Routine StartAnimatingButtonScale(float animSpeed, float startScale, float targetScale, Action? onAnimEnd) =>
        StartRoutine(AnimateButtonScale(animSpeed, startScale, targetScale, onAnimEnd));

    /// <summary>Scales uniformly from <paramref name="startScale"/> to <paramref name="targetScale"/>, the first step in the frame it starts.</summary>
    public IEnumerator<Wait> AnimateButtonScale(float animSpeed, float startScale, float targetScale, Action? onAnimEnd)
    {
        var t = 0f;
        Transform.LocalScale = new Vector3(startScale);
        while (t <= 1)
        {
            t += World.Time.DeltaTime * animSpeed;
            Transform.LocalScale = new Vector3(startScale + ((targetScale - startScale) * Math.Clamp(t, 0, 1)));
            yield return Wait.NextFrame;
        }

        Transform.LocalScale = new Vector3(targetScale);
        onAnimEnd?.Invoke();
    }
}
