using Ragblade.Engine;
using Ragblade.Engine.Physics;

namespace Ragblade.Game.Replays;

/// <summary>
/// A 64-bit digest of the game's state: every rigid body's pose and velocity, in creation order,
/// and the game's counters. Two runs with the same hash stand in the same place.
/// </summary>
public static class StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 0x9E3779B97F4A7C15UL;

    public static ulong Of(Runtime runtime)
    {
        var hash = Offset;
        GameManager? game = null;
        LevelLoader? loader = null;
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed)
            {
                continue;
            }

            // One look at each object's components: this runs every few frames over every object.
            Rigidbody? body = null;
            var components = obj.Components;
            for (var c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case Rigidbody rigidbody:
                        body ??= rigidbody;
                        break;
                    case GameManager manager when game is null && obj.ActiveInHierarchy:
                        game = manager;
                        break;
                    case LevelLoader levels when loader is null && obj.ActiveInHierarchy:
                        loader = levels;
                        break;
                }
            }

            if (body is null)
            {
                continue;
            }

            var p = body.Position;
            var r = body.Rotation;
            var v = body.Velocity;
            var w = body.AngularVelocity;
            hash = Mix(Mix(Mix(hash, p.X), p.Y), p.Z);
            hash = Mix(Mix(Mix(Mix(hash, r.X), r.Y), r.Z), r.W);
            hash = Mix(Mix(Mix(hash, v.X), v.Y), v.Z);
            hash = Mix(Mix(Mix(hash, w.X), w.Y), w.Z);
        }

        if (game is not null)
        {
            var (coins, crystals, hammers, keys) = game.Currency;
            hash = Mix(Mix(Mix(Mix(hash, coins), crystals), hammers), keys);

            hash = Mix(hash, game.EnemiesOnLevel.Count);
            hash = Mix(hash, game.IsLevelComplete ? 1 : 0);
        }

        if (loader is not null)
        {
            hash = Mix(hash, loader.currentLevel);
        }

        return Mix(hash, runtime.Clock.FixedStepCount);
    }

    /// <summary>The hash as the report prints it: 16 hex digits.</summary>
    public static string Text(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private static ulong Mix(ulong hash, float value) => Mix(hash, BitConverter.SingleToInt32Bits(value));

    // One multiply and shift a value: hashing every body every few frames must stay cheap.
    private static ulong Mix(ulong hash, long value)
    {
        hash = (hash ^ (ulong)value) * Prime;
        return hash ^ (hash >> 29);
    }
}
