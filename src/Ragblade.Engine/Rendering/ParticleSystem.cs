using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 Spin { get; set; }
    public float Age { get; set; }
    public float Lifetime { get; set; }

    /// <summary>0 at birth to 1 at death.</summary>
    public readonly float LifeFraction => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>
/// Emits and moves particles in game time, so effects slow down with the clock. Its random
/// numbers come from its own source, seeded from the game's seed, so visual effects never shift
/// the game's random sequence.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>A template whose object plays <paramref name="settings"/> as soon as it starts.</summary>
    public static Template TemplateOf(string name, ParticleSettings settings) => new(name, runtime =>
    {
        var obj = runtime.CreateObject(name);
        obj.AddComponent(new ParticleSystem { Effect = settings });
        return obj;
    });

    private const int MaxReserved = 4096;

    private readonly List<Particle> _particles = [];
    private Random? _random;
    private float _emissionDebt;
    private float _playTime;

    public ParticleSettings Effect { get; set; } = new();

    /// <summary>Starts playing (and bursts) before the first frame.</summary>
    public bool PlayOnStart { get; set; } = true;

    public bool IsPlaying { get; private set; }

    /// <summary>True while playing or while any particle lives.</summary>
    public bool IsAlive => IsPlaying || _particles.Count > 0;

    public IReadOnlyList<Particle> Particles => _particles;

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0f;
        _emissionDebt = 0f;

        // Room for all the effect keeps alive at once, so its emission never grows the list mid-play.
        var settings = Effect;
        var flowing = MathF.Min(MaxReserved, MathF.Ceiling(settings.EmissionRate * MathF.Max(settings.MaxLifetime, settings.MinLifetime)) + 2f);
        var reserve = Math.Clamp(settings.BurstCount, 0, MaxReserved) + (flowing > 2f ? (int)flowing : 0);
        _particles.EnsureCapacity(_particles.Count + reserve);
        Emit(settings.BurstCount);
        if (Effect.EmissionRate <= 0f)
        {
            IsPlaying = false;
        }
    }

    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            _particles.Clear();
        }
    }

    public void Emit(int count)
    {
        _random ??= new Random(unchecked((Runtime.Random.Seed * 31) + (int)CreationIndex));
        var origin = Transform.Position;
        var settings = Effect;
        for (var i = 0; i < count; i++)
        {
            var direction = RandomDirection(settings.Direction, settings.SpreadDegrees);
            var speed = Lerp(settings.MinSpeed, settings.MaxSpeed, NextFloat());
            var offset = settings.StartRadius > 0f ? RandomDirection(Vector3.UnitY, 180f) * settings.StartRadius * NextFloat() : Vector3.Zero;
            _particles.Add(new Particle
            {
                Position = origin + offset,
                Velocity = direction * speed,
                Spin = RandomDirection(Vector3.UnitY, 180f) * 360f * NextFloat(),
                Lifetime = Lerp(settings.MinLifetime, settings.MaxLifetime, NextFloat()),
            });
        }
    }

    /// <summary>Size and colour of a particle at its age.</summary>
    public (float Size, Color Color) Appearance(in Particle particle)
    {
        var t = particle.LifeFraction;
        return (Lerp(Effect.StartSize, Effect.EndSize, t), Color.Lerp(Effect.StartColor, Effect.EndColor, t));
    }

    protected internal override void Start()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected internal override void Update() => Advance(Clock.DeltaTime);

    internal void Advance(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        var settings = Effect;
        if (IsPlaying)
        {
            _playTime += dt;
            _emissionDebt += settings.EmissionRate * dt;
            var due = (int)_emissionDebt;
            _emissionDebt -= due;
            Emit(due);
            if (settings.Duration > 0f && _playTime >= settings.Duration)
            {
                IsPlaying = false;
            }
        }

        var keep = MathF.Max(0f, 1f - (settings.Drag * dt));
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }

            p.Velocity = (p.Velocity + (settings.Gravity * dt)) * keep;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private float NextFloat() => (float)_random!.NextDouble();

    private Vector3 RandomDirection(Vector3 axis, float spreadDegrees)
    {
        axis = axis.LengthSquared() > 0f ? Vector3.Normalize(axis) : Vector3.UnitY;

        // Uniform over the spherical cap: cos of the angle is uniform between cos(spread) and 1.
        var cosMax = MathF.Cos(Math.Clamp(spreadDegrees, 0f, 180f) * MathF.PI / 180f);
        var cos = Lerp(cosMax, 1f, NextFloat());
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        var turn = NextFloat() * MathF.Tau;
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        var v = Vector3.Cross(axis, u);
        return (axis * cos) + (u * (sin * MathF.Cos(turn))) + (v * (sin * MathF.Sin(turn)));
    }
}
