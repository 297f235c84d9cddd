using Colvia.Engine;

namespace Velkin.DelayHandling;

/// <summary>
/// A fire-and-forget callback after a number of frames or seconds of game time. The routine belongs to a
/// hidden handler kept across scenes, so the callback runs even when whoever asked is gone: a callback that
/// acts on a scene object must check that the object still exists. Disposing cancels nothing.
/// </summary>
public sealed class Delay : IDisposable
{
    /// <summary>Waits <paramref name="frameCount"/> frames; 0 or less runs <paramref name="onEnd"/> before the constructor returns.</summary>
    public Delay(int frameCount, Action onEnd)
    {
        OnEnd = onEnd;
        DelayFrame = frameCount;
        DelayTime = -1;
        EnsureHandler().StartFrameDelay(this);
    }

    /// <summary>Waits <paramref name="delayTime"/> seconds of game time (at least until the next frame).</summary>
    public Delay(float delayTime, Action onEnd)
    {
        OnEnd = onEnd;
        DelayFrame = -1;
        DelayTime = delayTime;
        EnsureHandler().StartTimeDelay(this);
    }

    /// <summary>Seconds to wait; -1 for a frame delay.</summary>
    public float DelayTime { get; set; }

    /// <summary>Frames to wait; -1 for a time delay.</summary>
    public int DelayFrame { get; set; }

    /// <summary>What runs when the delay is over.</summary>
    public Action OnEnd { get; set; }

    /// <summary>Does nothing: a delay cannot be cancelled.</summary>
    public void Dispose()
    {
    }

    private static DelayHandlerMono EnsureHandler()
    {
        if (DelayHandlerMono.Instance == null)
        {
            var handler = new SceneObject("DelayHandlerMono").AddComponent<DelayHandlerMono>();
            handler.Init();
        }

        return DelayHandlerMono.Instance!;
    }
}
