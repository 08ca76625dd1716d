using System.Numerics;

namespace Ragblade.Game.Levels;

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

/// <summary>An enemy standing with its feet at <see cref="Position"/>, facing −x unless <see cref="FacesRight"/>.</summary>
public readonly record struct EnemyPlacement(EnemyKind Kind, Vector2 Position)
{
    public bool FacesRight { get; init; }
}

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

/// <summary>The bonus level the game falls back on when no valid bonus map is shipped.</summary>
public static class LevelLayouts
{
    private static readonly GroundPiece Floor = new(new Vector2(0f, -3f), new Vector2(60f, 6f));

    public static LevelLayout FallbackBonus { get; } = new("Gold Rush", new Vector2(-6f, 0f), [Floor],
    [
        new(EnemyKind.Bonus, new Vector2(-2f, 0f)), new(EnemyKind.Bonus, new Vector2(1f, 0f)),
        new(EnemyKind.Bonus, new Vector2(4f, 0f)), new(EnemyKind.Bonus, new Vector2(7f, 0f)),
    ]);
}
