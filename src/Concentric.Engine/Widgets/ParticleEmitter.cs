using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// Emits round particles from its object's position: a steady rate and bursts, each particle flying
/// out in a cone with gravity, shrinking and fading from its start to its end colour. Random values
/// come from the engine's seeded source, so runs repeat.
/// </summary>
public class ParticleEmitter : Component
{
    private Particle[] _particles = new Particle[64];
    private float _emitDebt;

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 10f;

    public float Lifetime { get; set; } = 1f;

    public float SpeedMin { get; set; } = 100f;

    public float SpeedMax { get; set; } = 300f;

    /// <summary>Direction of emission in degrees, clockwise from right on the y-down canvas.</summary>
    public float Direction { get; set; } = -90f;

    /// <summary>Full width of the emission cone in degrees.</summary>
    public float Spread { get; set; } = 360f;

    public Vector2 Gravity { get; set; } = new(0f, 600f);

    public float StartSize { get; set; } = 24f;

    public float EndSize { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public int MaxParticles { get; set; } = 500;

    public bool IsEmitting { get; private set; }

    public bool PlayOnStart { get; set; }

    public int ParticleCount { get; private set; }

    public Particle[] Particles => _particles;

    /// <summary>Emitting, or particles still in flight.</summary>
    public bool IsAlive => IsEmitting || ParticleCount > 0;

    public void Play() => IsEmitting = true;

    public void Stop() => IsEmitting = false;

    public void Clear() => ParticleCount = 0;

    public void Emit(int count)
    {
        var origin = SceneObject.Position;
        var random = Runtime.Random;
        for (var i = 0; i < count && ParticleCount < MaxParticles; i++)
        {
            if (ParticleCount == _particles.Length)
            {
                Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
            }

            var angle = (Direction + (random.Value - 0.5f) * Spread) * (MathF.PI / 180f);
            var speed = random.Range(SpeedMin, SpeedMax);
            _particles[ParticleCount++] = new Particle
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = Math.Max(0.01f, Lifetime),
                Size = StartSize,
                Color = StartColor,
            };
        }
    }

    protected override void Start()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected override void Update()
    {
        var delta = Runtime.Time.DeltaTime;
        for (var i = 0; i < ParticleCount; i++)
        {
            ref var particle = ref _particles[i];
            particle.Age += delta;
            if (particle.Age >= particle.Lifetime)
            {
                _particles[i] = _particles[--ParticleCount];
                i--;
                continue;
            }

            particle.Velocity += Gravity * delta;
            particle.Position += particle.Velocity * delta;
            var t = particle.Age / particle.Lifetime;
            particle.Size = StartSize + (EndSize - StartSize) * t;
            particle.Color = Color.Lerp(StartColor, EndColor, t);
        }

        if (IsEmitting && Rate > 0f)
        {
            _emitDebt += Rate * delta;
            var count = (int)_emitDebt;
            _emitDebt -= count;
            Emit(count);
        }
    }
}
