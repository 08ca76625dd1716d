/*
 * Checks particle effects over simulated frames: how many particles live, how they move and fade,
 * and that they repeat with the seed. The tests take one of two base settings, adjust it with a
 * with-expression, and pass it to Spawn, which creates the effect and runs a first frame. Time
 * then advances only through further calls to Frame on the runtime.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;

namespace Ragblade.Engine.Tests.Rendering;

public class ParticleTests
{
    private const float Frame = 1f / 60f;

    // A falling burst that shoots up, spreads and falls back.
    private static ParticleSettings Burst => new()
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
        StartColor = new Color(0.8f, 0.1f, 0.1f),
        EndColor = new Color(0.4f, 0f, 0f),
        Look = ParticleLook.Cube,
    };

    // A steady glow: a first handful, then a stream that fades out over life.
    private static ParticleSettings Glow => new()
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
        StartColor = new Color(1f, 0.92f, 0.6f),
        EndColor = new Color(1f, 0.8f, 0.3f, 0f),
        Additive = true,
    };

    /// <summary>
    /// The effect starts at height 5, and the frame run here lets the opening burst come out, so
    /// callers get a system that already has particles.
    /// </summary>
    private static ParticleSystem Spawn(Runtime runtime, ParticleSettings settings)
    {
        var obj = runtime.Instantiate(ParticleSystem.TemplateOf("fx", settings), new Vector3(0f, 5f, 0f));
        runtime.Frame(Frame);
        return obj.GetComponent<ParticleSystem>()!;
    }

    [Fact]
    public void A_burst_falls_under_gravity_and_dies_by_its_longest_lifetime()
    {
        var runtime = new Runtime(seed: 4);
        // With no starting speed, gravity alone moves the particles. Half a second at 14 gives a
        // drop of about 1.75, clear of the 1 checked below.
        var system = Spawn(runtime, Burst with { SpreadDegrees = 0f, MinSpeed = 0f, MaxSpeed = 0f });
        Assert.Equal(26, system.Particles.Count);
        // With no emission rate the system stops playing once the burst is out, while its
        // particles live on. IsAlive turns false when they are gone.
        Assert.False(system.IsPlaying);

        for (var i = 0; i < 30; i++)
        {
            runtime.Frame(Frame);
        }

        Assert.All(system.Particles, p => Assert.True(p.Position.Y < 5f - 1f && p.Velocity.Y < 0f));
        // Together with the earlier frames this makes 71, about 1.18 seconds, past the longest
        // lifetime of 1.1.
        for (var i = 0; i < 40; i++)
        {
            runtime.Frame(Frame);
        }

        Assert.Empty(system.Particles);
        Assert.False(system.IsAlive);
    }

    [Fact]
    public void Particles_stand_still_while_the_clock_is_stopped()
    {
        var runtime = new Runtime(seed: 4);
        var system = Spawn(runtime, Burst);
        var before = system.Particles.Select(p => p.Position).ToArray();

        runtime.Clock.TimeScale = 0f;
        runtime.Frame(Frame);

        Assert.Equal(before, system.Particles.Select(p => p.Position));
    }

    [Fact]
    public void A_steady_glow_keeps_emitting_at_its_rate_and_colours_fade_over_life()
    {
        var runtime = new Runtime(seed: 4);
        // A five second life keeps particles from dying during the one second run, so the count
        // shows emission alone.
        var system = Spawn(runtime, Glow with { MinLifetime = 5f, MaxLifetime = 5f });
        for (var i = 0; i < 60; i++)
        {
            runtime.Frame(Frame);
        }

        // 12 at the start, then 24 a second.
        Assert.InRange(system.Particles.Count, 12 + 23, 12 + 25);
        Assert.True(system.IsPlaying);

        // The first particle comes from the opening handful and is about one second into its five,
        // so an alpha going from 1 to 0 stands near 0.8.
        var oldest = system.Particles[0];
        var (size, color) = system.Appearance(oldest);
        Assert.InRange(color.A, 0.7f, 0.85f);
        Assert.True(size < Glow.StartSize);
    }

    [Fact]
    public void Effects_repeat_with_the_seed_and_leave_the_games_random_numbers_alone()
    {
        (Vector3[] Positions, float NextGameRandom) Run()
        {
            var runtime = new Runtime(seed: 11);
            var system = Spawn(runtime, Burst);
            runtime.Frame(Frame);
            // The game's random number is drawn after the effect has run. It must equal the first
            // draw of a fresh runtime with the same seed, which fails if the effect takes numbers
            // from the game's generator.
            return ([.. system.Particles.Select(p => p.Position)], runtime.Random.Value);
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first.Positions, second.Positions);
        Assert.Equal(new Runtime(seed: 11).Random.Value, first.NextGameRandom);
    }
}
