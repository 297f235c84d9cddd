using System.Numerics;
using Colvia.Engine.Graphics;

namespace Colvia.Engine.Particles;

/// <summary>
/// Throws coloured paper pieces from its object's position: a burst when it starts, then a steady stream
/// for <see cref="EmitDuration"/> seconds. Pieces fly in a cone around <see cref="Direction"/>, fall with
/// gravity, slow down in the air, spin, flip and fade out at the end of their life. Enabling the object
/// starts it (when <see cref="PlayOnEnable"/>); disabling it clears every piece.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private readonly List<Particle> _particles = new();
    private Random _random = new(1);
    private float _emitClock;
    private float _emitCarry;

    /// <summary>Pieces thrown at once when it starts.</summary>
    public int BurstCount { get; set; } = 90;

    /// <summary>Pieces per second after the burst, while emitting.</summary>
    public float Rate { get; set; } = 25;

    /// <summary>Seconds of streaming after the burst.</summary>
    public float EmitDuration { get; set; } = 1.5f;

    /// <summary>Seconds each piece lives (shortest, longest).</summary>
    public Vector2 LifeTime { get; set; } = new(2.5f, 4f);

    /// <summary>Launch speed in world units per second (slowest, fastest).</summary>
    public Vector2 Speed { get; set; } = new(8, 16);

    /// <summary>Direction of the cone's axis, in degrees (90 is straight up).</summary>
    public float Direction { get; set; } = 90;

    /// <summary>Half the cone's opening, in degrees.</summary>
    public float Spread { get; set; } = 25;

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9f);

    /// <summary>Share of speed lost per second to the air (paper drifts down slowly).</summary>
    public float Drag { get; set; } = 1.2f;

    /// <summary>Width of a piece in world units (smallest, largest); height is <see cref="Aspect"/> times it.</summary>
    public Vector2 Size { get; set; } = new(0.25f, 0.45f);

    /// <summary>Height over width of a piece.</summary>
    public float Aspect { get; set; } = 0.6f;

    /// <summary>Spin in degrees per second (both ways up to this).</summary>
    public float MaxSpin { get; set; } = 540;

    /// <summary>The last share of a piece's life during which it fades out.</summary>
    public float FadeFraction { get; set; } = 0.3f;

    /// <summary>Colours picked at random for each piece.</summary>
    public Color[] Palette { get; set; } =
    [
        new(1f, 0.36f, 0.42f, 1), new(1f, 0.76f, 0.2f, 1), new(0.35f, 0.8f, 0.45f, 1),
        new(0.27f, 0.62f, 1f, 1), new(0.72f, 0.46f, 1f, 1), new(1f, 0.55f, 0.2f, 1),
    ];

    /// <summary>A sprite for each piece, or null for plain rectangles.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Draw order among the world's renderers.</summary>
    public int SortingOrder { get; set; } = 1000;

    /// <summary>Seed of the emitter's random numbers (the same seed gives the same confetti).</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Starts emitting whenever the emitter is enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>True while it still throws pieces.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>The live pieces.</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Starts again: a burst now, then the stream.</summary>
    public void Play()
    {
        _random = new Random(Seed);
        _emitClock = 0;
        _emitCarry = 0;
        IsEmitting = true;
        ParticleRunner.Of(World).Track(this);
        Emit(BurstCount);
    }

    /// <summary>Stops throwing; live pieces fly on.</summary>
    public void Stop() => IsEmitting = false;

    /// <summary>Removes every piece.</summary>
    public void Clear() => _particles.Clear();

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        IsEmitting = false;
        Clear();
    }

    /// <summary>Moves every piece by one frame; false once nothing is left to do.</summary>
    internal bool Step(float dt)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        if (IsEmitting)
        {
            _emitClock += dt;
            _emitCarry += Rate * dt;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n);
            if (_emitClock >= EmitDuration - 1e-4f)
            {
                IsEmitting = false;
            }
        }

        var damping = MathF.Max(0, 1 - (Drag * dt));
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.LifeTime)
            {
                _particles.RemoveAt(i);
                continue;
            }

            p.Velocity = (p.Velocity + (Gravity * dt)) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            p.FlipPhase += p.FlipSpeed * dt;
            _particles[i] = p;
        }

        return IsEmitting || _particles.Count > 0;
    }

    private void Emit(int count)
    {
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        for (var i = 0; i < count; i++)
        {
            var angle = (Direction + Range(-Spread, Spread)) * MathF.PI / 180f;
            var speed = Range(Speed.X, Speed.Y);
            var width = Range(Size.X, Size.Y);
            _particles.Add(new Particle
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Rotation = Range(0, 360),
                AngularVelocity = Range(-MaxSpin, MaxSpin),
                Size = new Vector2(width, width * Aspect),
                Color = Palette.Length == 0 ? Color.White : Palette[_random.Next(Palette.Length)],
                LifeTime = Range(LifeTime.X, LifeTime.Y),
                FlipPhase = Range(0, MathF.Tau),
                FlipSpeed = Range(4, 10),
            });
        }
    }

    private float Range(float min, float max) => min + ((max - min) * _random.NextSingle());
}
