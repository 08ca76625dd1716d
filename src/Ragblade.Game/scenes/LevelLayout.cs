using System.Numerics;

namespace Ragblade.Game.Scenes;

/// <summary>A ground slab: centre and size in world units.</summary>
public readonly record struct GroundPiece(Vector2 Center, Vector2 Size);

public enum EnemyKind
{
    Plain,
    Bonus,
    Dummy,
    Armed,
    Boss,
}

/// <summary>An enemy standing with its feet at <see cref="Position"/>.</summary>
public readonly record struct EnemyPlacement(EnemyKind Kind, Vector2 Position);

/// <summary>
/// What a level holds, as plain data: the scene turns it into a template. The spawn is where the
/// fighter's feet go; unseen walls at <see cref="Left"/> and <see cref="Right"/> and a ceiling at
/// <see cref="Top"/> keep a thrown fighter inside the picture.
/// </summary>
public sealed record LevelLayout(string Name, Vector2 Spawn, GroundPiece[] Ground, EnemyPlacement[] Enemies)
{
    public float Left { get; init; } = -10.5f;

    public float Right { get; init; } = 8.5f;

    public float Top { get; init; } = 10f;

    public PropPlacement[] Props { get; init; } = [];

    /// <summary>Where tied hostages kneel; they are no enemies, so the level ends without them.</summary>
    public Vector2[] Hostages { get; init; } = [];
}

/// <summary>The levels of the Main scene, in play order; the last entry is never played by the cycle.</summary>
public static class LevelLayouts
{
    private static readonly GroundPiece Floor = new(new Vector2(0f, -3f), new Vector2(60f, 6f));

    public static LevelLayout[] Regular { get; } =
    [
        new("First Blood", new Vector2(-4f, 0f), [Floor],
            [new(EnemyKind.Dummy, new Vector2(-1.2f, 0f)), new(EnemyKind.Plain, new Vector2(3.6f, 0f))]),
        new("Two Steps", new Vector2(-6f, 0f),
            [Floor, new(new Vector2(5f, 0.4f), new Vector2(5f, 0.8f))],
            [new(EnemyKind.Plain, new Vector2(-1.5f, 0f)), new(EnemyKind.Armed, new Vector2(4f, 0.8f)), new(EnemyKind.Plain, new Vector2(6.5f, 0.8f))]),
        new("The Brute", new Vector2(-7f, 0f),
            [Floor, new(new Vector2(-2.5f, 0.3f), new Vector2(2f, 0.6f))],
            [new(EnemyKind.Armed, new Vector2(-2.5f, 0.6f)), new(EnemyKind.Plain, new Vector2(1f, 0f)), new(EnemyKind.Boss, new Vector2(5f, 0f))]),
        new("Powder Keg", new Vector2(-7f, 0f), [Floor],
            [new(EnemyKind.Plain, new Vector2(-1.6f, 0f)), new(EnemyKind.Plain, new Vector2(2.2f, 0f)), new(EnemyKind.Armed, new Vector2(5.5f, 0f))])
        {
            Props =
            [
                new(PropKind.Barrel, new Vector2(0.3f, 0f)), new(PropKind.Box, new Vector2(-4f, 0f)), new(PropKind.Box, new Vector2(3.9f, 0f)),
                new(PropKind.Key, new Vector2(0.3f, 1.9f)), new(PropKind.Spikes, new Vector2(-9.5f, 0f)),
            ],
        },
        new("Sawmill", new Vector2(-7f, 0f),
            [Floor, new(new Vector2(4.5f, 0.4f), new Vector2(4f, 0.8f))],
            [new(EnemyKind.Plain, new Vector2(-2f, 0f)), new(EnemyKind.Plain, new Vector2(3.5f, 0.8f)), new(EnemyKind.Armed, new Vector2(5.8f, 0.8f))])
        {
            Props =
            [
                new(PropKind.Saw, new Vector2(0.6f, -0.3f)), new(PropKind.Fan, new Vector2(-10f, 0f)),
                new(PropKind.Crossbow, new Vector2(7.7f, 2.6f)) { Aim = -Vector2.UnitX }, new(PropKind.Barrel, new Vector2(7.4f, 0.8f)),
            ],
        },
        new("Cut Loose", new Vector2(-7f, 0f), [Floor],
            [new(EnemyKind.Plain, new Vector2(-1f, 0f)), new(EnemyKind.Armed, new Vector2(3f, 0f)), new(EnemyKind.Plain, new Vector2(6f, 0f))])
        {
            Hostages = [new Vector2(-5.5f, 0f), new Vector2(4.5f, 0f)],
        },
        new("Spare", new Vector2(-4f, 0f), [Floor], [new(EnemyKind.Plain, new Vector2(2f, 0f))]),
    ];

    public static LevelLayout Bonus { get; } = new("Gold Rush", new Vector2(-6f, 0f), [Floor],
    [
        new(EnemyKind.Bonus, new Vector2(-2f, 0f)), new(EnemyKind.Bonus, new Vector2(1f, 0f)),
        new(EnemyKind.Bonus, new Vector2(4f, 0f)), new(EnemyKind.Bonus, new Vector2(7f, 0f)),
    ]);
}
