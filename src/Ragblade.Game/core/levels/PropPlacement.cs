using System.Numerics;

namespace Ragblade.Game.Levels;

public enum PropKind
{
    Barrel,
    Saw,
    Spikes,
    Fan,
    Box,
    Key,
    Crossbow,
}

/// <summary>
/// A prop at <see cref="Position"/> (the foot of standing props, the centre of hanging ones),
/// aimed along <see cref="Aim"/> in the playing plane where it has a direction (crossbows).
/// </summary>
public readonly record struct PropPlacement(PropKind Kind, Vector2 Position)
{
    public Vector2 Aim { get; init; } = Vector2.UnitX;

    /// <summary>The level's own values for this prop.</summary>
    public PropTuning Tuning { get; init; }
}
