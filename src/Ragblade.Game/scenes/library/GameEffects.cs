/*
 * Holds the settings for the game's particle bursts, as data that a particle system plays
 * elsewhere. Each property builds a new ParticleSettings on every read, so a caller should keep
 * the result if it means to alter it. Fields left out keep the defaults of ParticleSettings. The
 * two finisher effects are copies of Gold with some values replaced, so a change to Gold reaches
 * them wherever they do not override it.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;

namespace Ragblade.Game.Scenes;

/// <summary>The game's particle effects. Each call returns fresh data, so a scene may tweak what it gets.</summary>
public static class GameEffects
{
    /// <summary>
    /// Thrown upward in a wide cone, then pulled down hard by the strong negative gravity while the
    /// cubes shrink and darken.
    /// </summary>
    public static ParticleSettings Blood => new()
    {
        BurstCount = 26,
        MinLifetime = 0.45f,
        MaxLifetime = 1.1f,
        MinSpeed = 1.5f,
        MaxSpeed = 5f,
        Direction = Vector3.UnitY,
        SpreadDegrees = 75f,
        Gravity = new Vector3(0f, -14f, 0f),
        StartSize = 0.16f,
        EndSize = 0.07f,
        StartColor = Color.FromBytes(196, 18, 32),
        EndColor = Color.FromBytes(110, 6, 14),
        Look = ParticleLook.Cube,
    };

    /// <summary>
    /// Puffs grow from 0.6 to 1.3 as their alpha falls to 0, so they thin out instead of popping
    /// away. Drag brakes the fast start, and the slightly positive gravity makes them rise.
    /// </summary>
    public static ParticleSettings Explosion => new()
    {
        BurstCount = 60,
        MinLifetime = 0.35f,
        MaxLifetime = 1f,
        MinSpeed = 3f,
        MaxSpeed = 9f,
        Gravity = new Vector3(0f, 1.5f, 0f),
        Drag = 2.2f,
        StartRadius = 0.3f,
        StartSize = 0.6f,
        EndSize = 1.3f,
        StartColor = Color.FromBytes(255, 186, 64),
        EndColor = Color.FromBytes(70, 62, 66, 0),
    };

    /// <summary>
    /// Also the base of FinisherCoins and FinisherConfetti: its lifetimes, cube look and other
    /// unreplaced values carry over to them.
    /// </summary>
    public static ParticleSettings Gold => new()
    {
        BurstCount = 30,
        MinLifetime = 0.6f,
        MaxLifetime = 1.3f,
        MinSpeed = 2f,
        MaxSpeed = 5.5f,
        SpreadDegrees = 50f,
        Gravity = new Vector3(0f, -9f, 0f),
        StartSize = 0.2f,
        EndSize = 0.12f,
        StartColor = Color.FromBytes(255, 215, 64),
        EndColor = Color.FromBytes(230, 150, 20),
        Look = ParticleLook.Cube,
    };

    /// <summary>
    /// Short lives and high speed give a quick flash; additive blending brightens what lies behind,
    /// and the end alpha of 0 fades it out.
    /// </summary>
    public static ParticleSettings Spark => new()
    {
        BurstCount = 18,
        MinLifetime = 0.15f,
        MaxLifetime = 0.4f,
        MinSpeed = 4f,
        MaxSpeed = 10f,
        Gravity = new Vector3(0f, -12f, 0f),
        StartSize = 0.09f,
        EndSize = 0.02f,
        StartColor = Color.FromBytes(255, 250, 200),
        EndColor = Color.FromBytes(255, 150, 40, 0),
        Additive = true,
    };

    /// <summary>
    /// Has an emission rate besides its burst. At 24 a second and lifetimes of 0.6 to 1.2,
    /// averaging about 0.9, roughly 22 particles stay alive once the burst is gone.
    /// </summary>
    public static ParticleSettings ChestGlow => new()
    {
        BurstCount = 12,
        EmissionRate = 24f,
        MinLifetime = 0.6f,
        MaxLifetime = 1.2f,
        MinSpeed = 0.4f,
        MaxSpeed = 1.4f,
        SpreadDegrees = 35f,
        StartRadius = 0.35f,
        Gravity = new Vector3(0f, 0.6f, 0f),
        StartSize = 0.22f,
        EndSize = 0.05f,
        StartColor = Color.FromBytes(255, 236, 150),
        EndColor = Color.FromBytes(255, 200, 80, 0),
        Additive = true,
    };

    /// <summary>The finisher's shower of coins.</summary>
    public static ParticleSettings FinisherCoins => Gold with { BurstCount = 40, MaxSpeed = 7f, SpreadDegrees = 55f };

    /// <summary>The finisher's confetti: slower, floatier and coloured.</summary>
    public static ParticleSettings FinisherConfetti => Gold with
    {
        BurstCount = 60,
        MinSpeed = 3f,
        MaxSpeed = 8f,
        SpreadDegrees = 70f,
        Gravity = new Vector3(0f, -4f, 0f),
        StartSize = 0.16f,
        EndSize = 0.1f,
        StartColor = new Color(0.95f, 0.3f, 0.55f),
        EndColor = new Color(0.3f, 0.7f, 1f),
        MaxLifetime = 2f,
    };
}
