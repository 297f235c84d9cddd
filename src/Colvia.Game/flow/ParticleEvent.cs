namespace Colvia.SceneManagement;

/// <summary>A callback at a fraction of the effect's life time.</summary>
public sealed class ParticleEvent : IDisposable
{
    /// <summary>Creates the event.</summary>
    public ParticleEvent(float invokeTime, Action particleEvent)
    {
        InvokeTimeNormalized = invokeTime;
        Event = particleEvent;
    }

    /// <summary>When to call <see cref="Event"/>, as a fraction of the life time.</summary>
    public float InvokeTimeNormalized { get; set; }

    /// <summary>What to call.</summary>
    public Action Event { get; set; }

    /// <summary>Does nothing: a started effect cannot be called off.</summary>
    public void Dispose()
    {
    }
}
