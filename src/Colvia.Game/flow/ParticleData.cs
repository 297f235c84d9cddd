using Colvia.Engine;

namespace Colvia.SceneManagement;

/// <summary>The level-end effect: its holder (the first two children are the emitters) and how long it stays on.</summary>
public sealed class ParticleData
{
    /// <summary>Parent of the effect.</summary>
    public SceneObject ParticleHolder { get; set; } = null!;

    /// <summary>Seconds the effect stays switched on.</summary>
    public float ParticleTotalLifeTime { get; set; }
}
