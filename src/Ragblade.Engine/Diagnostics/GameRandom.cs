using System.Numerics;

namespace Ragblade.Engine.Diagnostics;

/// <summary>Where a random source stands: its seed and how many numbers it has drawn since.</summary>
public readonly record struct RandomState(int Seed, long Draws);

/// <summary>The game's one random source; a seed makes a run repeatable.</summary>
public sealed class GameRandom
{
    private Random _random;
    private long _draws;

    public GameRandom(int? seed = null)
    {
        Seed = seed ?? Environment.TickCount;
        _random = new Random(Seed);
    }

    public int Seed { get; private set; }

    /// <summary>The source's place in its sequence, for a replay to start from.</summary>
    public RandomState State => new(Seed, _draws);

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
        _draws = 0;
    }

    /// <summary>Puts the source where <paramref name="state"/> says, so it goes on as it did then.</summary>
    public void Restore(RandomState state)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(state.Draws);
        Reseed(state.Seed);
        for (var i = 0L; i < state.Draws; i++)
        {
            _random.Next();
        }

        _draws = state.Draws;
    }

    /// <summary>An int in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        // A range wider than an int takes two numbers from the sequence.
        _draws += (long)maxExclusive - min > int.MaxValue ? 2 : 1;
        return _random.Next(min, maxExclusive);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)(Range(0, 1 << 24) / (double)((1 << 24) - 1));

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }
}
