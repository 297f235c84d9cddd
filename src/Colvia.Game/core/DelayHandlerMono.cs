using Colvia.Core;
using Colvia.Engine;

namespace Velkin.DelayHandling;

/// <summary>Runs every <see cref="Delay"/> as a routine; made on the first delay and kept for the rest of the run.</summary>
public sealed class DelayHandlerMono : Component
{
    public static DelayHandlerMono? Instance
    {
        get => SingleInstance<DelayHandlerMono>.Instance;
        set => SingleInstance<DelayHandlerMono>.Instance = value;
    }

    /// <summary>Registers this handler and keeps it across scenes, unless one is already registered (then this one goes).</summary>
    public void Init()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(SceneObject);
            return;
        }

        SceneObject.KeepAcrossScenes();
        Instance = this;
    }

    public void StartFrameDelay(Delay delay) => StartRoutine(FrameDelay(delay));

    public void StartTimeDelay(Delay delay) => StartRoutine(TimeDelay(delay));

    public IEnumerator<Wait> FrameDelay(Delay delay)
    {
        for (var counter = 0; counter < delay.DelayFrame; counter++)
        {
            yield return Wait.NextFrame;
        }

        delay.OnEnd();
    }

    public IEnumerator<Wait> TimeDelay(Delay delay)
    {
        yield return Wait.Seconds(delay.DelayTime);
        delay.OnEnd();
    }
}
