using System.Numerics;

namespace Ragblade.Engine.Rendering;

public enum ParticleLook
{
    /// <summary>A flat round dot facing the camera.</summary>
    Billboard,

    /// <summary>A small lit cube that tumbles.</summary>
    Cube,
}

/// <summary>
/// What a particle system emits: a burst at start and/or a steady rate, each particle with a
/// lifetime, speed, size and colour over its life. Plain data; the game keeps its own effects.
/// </summary>
public sealed record ParticleSettings
{
    public int BurstCount { get; init; } = 20;

    /// <summary>Particles per game second while playing; 0 for a burst only.</summary>
    public float EmissionRate { get; init; }

    /// <summary>How long a steady emission lasts; 0 or less is endless.</summary>
    public float Duration { get; init; }

    public float MinLifetime { get; init; } = 0.5f;

    public float MaxLifetime { get; init; } = 1f;

    public float MinSpeed { get; init; } = 1f;

    public float MaxSpeed { get; init; } = 3f;

    /// <summary>Main direction of flight in world space.</summary>
    public Vector3 Direction { get; init; } = Vector3.UnitY;

    /// <summary>Half-angle of the cone around <see cref="Direction"/>, degrees; 180 is every way.</summary>
    public float SpreadDegrees { get; init; } = 180f;

    /// <summary>Particles start within this distance of the emitter.</summary>
    public float StartRadius { get; init; }

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; init; } = new(0f, -9.81f, 0f);

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; init; }

    public float StartSize { get; init; } = 0.15f;

    public float EndSize { get; init; } = 0.05f;

    public Color StartColor { get; init; } = Color.White;

    public Color EndColor { get; init; } = Color.White.WithAlpha(0f);

    public ParticleLook Look { get; init; } = ParticleLook.Billboard;

    /// <summary>Colours add light rather than cover (glows, fire).</summary>
    public bool Additive { get; init; }
}
