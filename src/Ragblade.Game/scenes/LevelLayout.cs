using System.Numerics;

namespace Ragblade.Game.Scenes;

/// <summary>A ground slab: centre and size in world units.</summary>
public readonly record struct GroundPiece(Vector2 Center, Vector2 Size);

public enum EnemyKind
{
    Plain,
    Bonus,
}

public readonly record struct EnemyPlacement(EnemyKind Kind, Vector2 Position);

/// <summary>What a level holds, as plain data: the scene turns it into a template.</summary>
public sealed record LevelLayout(string Name, Vector2 Spawn, GroundPiece[] Ground, EnemyPlacement[] Enemies);

/// <summary>The levels of the Main scene, in play order; the last entry is never played by the cycle.</summary>
public static class LevelLayouts
{
    private static readonly GroundPiece Floor = new(new Vector2(0f, -3f), new Vector2(60f, 6f));

    public static LevelLayout[] Regular { get; } =
    [
        new("Meadow", new Vector2(-6f, 1.5f), [Floor], [new(EnemyKind.Plain, new Vector2(4f, 1f))]),
        new("Two Steps", new Vector2(-7f, 1.5f),
            [Floor, new(new Vector2(6f, 0.75f), new Vector2(6f, 1.5f))],
            [new(EnemyKind.Plain, new Vector2(1f, 1f)), new(EnemyKind.Plain, new Vector2(6f, 2.5f))]),
        new("Ridge", new Vector2(-8f, 1.5f),
            [Floor, new(new Vector2(0f, 1f), new Vector2(4f, 2f)), new(new Vector2(8f, 0.5f), new Vector2(5f, 1f))],
            [new(EnemyKind.Plain, new Vector2(0f, 3f)), new(EnemyKind.Plain, new Vector2(7f, 2f)), new(EnemyKind.Plain, new Vector2(9f, 2f))]),
        new("Spare", new Vector2(-6f, 1.5f), [Floor], [new(EnemyKind.Plain, new Vector2(3f, 1f))]),
    ];

    public static LevelLayout Bonus { get; } = new("Gold Rush", new Vector2(-6f, 1.5f), [Floor],
    [
        new(EnemyKind.Bonus, new Vector2(-1f, 1f)), new(EnemyKind.Bonus, new Vector2(2f, 1f)),
        new(EnemyKind.Bonus, new Vector2(5f, 1f)), new(EnemyKind.Bonus, new Vector2(8f, 1f)),
    ]);
}
