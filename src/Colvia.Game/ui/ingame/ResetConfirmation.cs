using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>
/// Makes the reset button ask first: the first press wobbles the button and shows a check mark, and only
/// a second press within <see cref="confirmSeconds"/> counts. A stray tap of a small child changes nothing.
/// </summary>
public sealed class ResetConfirmation : Component
{
    /// <summary>How long the question stays open, in seconds of game time.</summary>
    public float confirmSeconds = 3f;

    /// <summary>What wobbles (the button's face).</summary>
    public RectTransform wobbleRect = null!;

    /// <summary>The check mark shown while the question is open.</summary>
    public SceneObject checkMark = null!;

    private double? _askedAt;
    private Routine? _wobble;

    /// <summary>True while a second press would reset.</summary>
    public bool IsAsking => _askedAt is { } at && World.Time.Time - at <= confirmSeconds;

    /// <summary>A press on the reset button: true when it confirms a question asked moments ago.</summary>
    public bool Press()
    {
        if (IsAsking)
        {
            StopAsking();
            return true;
        }

        _askedAt = World.Time.Time;
        checkMark.SetActive(true);
        if (_wobble is { IsRunning: true } running)
        {
            running.Stop();
        }

        _wobble = StartRoutine(Wobble());
        return false;
    }

    /// <summary>Forgets an open question.</summary>
    public void StopAsking()
    {
        _askedAt = null;
        checkMark.SetActive(false);
        if (_wobble is { IsRunning: true } running)
        {
            running.Stop();
        }

        _wobble = null;
        wobbleRect.AnchoredPosition = Vector2.Zero;
        wobbleRect.LocalScale = Vector3.One;
    }

    /// <inheritdoc />
    protected override void OnCreated() => checkMark.SetActive(false);

    /// <inheritdoc />
    protected override void OnDisabled() => StopAsking();

    private IEnumerator<Wait> Wobble()
    {
        var start = World.Time.Time;
        while (IsAsking)
        {
            // A quick shake, then a gentle pulse while the question is open.
            var t = (float)(World.Time.Time - start);
            var shake = t < 0.6f ? MathF.Sin(t * 40f) * 10f * (1 - (t / 0.6f)) : 0f;
            wobbleRect.AnchoredPosition = new Vector2(shake, 0);
            var pulse = 1f + (0.08f * MathF.Sin(t * 8f));
            wobbleRect.LocalScale = new Vector3(pulse, pulse, 1);
            yield return Wait.NextFrame;
        }

        StopAsking();
    }
}
