namespace Colvia.Engine.Tweening;

/// <summary>
/// One running value animation. It applies its value once per frame from its start time, reaches the
/// end value exactly when its duration has passed, then runs its completion actions once. It stops
/// silently (without completing) when the object it animates is destroyed.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private readonly EngineObject? _owner;
    private readonly List<Action> _onComplete = new();
    private double _startTime;

    internal Tween(float duration, Action<float> apply, EngineObject? owner)
    {
        Duration = duration;
        _apply = apply;
        _owner = owner;
    }

    /// <summary>Seconds of game time the tween lasts.</summary>
    public float Duration { get; }

    /// <summary>The ease; null uses the runner's default.</summary>
    public EaseFunction? Ease { get; private set; }

    /// <summary>True until the tween completed or was cancelled.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Adds an action run once when the tween reaches its end.</summary>
    public Tween OnComplete(Action? action)
    {
        if (action is not null)
        {
            _onComplete.Add(action);
        }

        return this;
    }

    /// <summary>Chooses an ease other than the default.</summary>
    public Tween SetEase(EaseFunction ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Stops the tween where it is; its completion actions never run.</summary>
    public void Cancel() => IsRunning = false;

    internal void Begin(double now) => _startTime = now;

    /// <summary>Applies the value for this frame; returns false once finished.</summary>
    internal bool Step(double now, EaseFunction defaultEase)
    {
        if (!IsRunning)
        {
            return false;
        }

        if (_owner is not null && _owner.IsDestroyed)
        {
            IsRunning = false;
            return false;
        }

        var t = Duration <= 0 ? 1f : (float)Math.Clamp((now - _startTime) / Duration, 0, 1);
        if (t > 1 - 1e-6f)
        {
            t = 1;
        }

        _apply(t >= 1 ? 1 : (Ease ?? defaultEase)(t));
        if (t < 1)
        {
            return true;
        }

        IsRunning = false;
        foreach (var action in _onComplete)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error("A tween's completion action failed: " + e);
            }
        }

        return false;
    }
}
