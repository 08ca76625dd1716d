namespace Ragblade.Game;

/// <summary>The kind of level load requested.</summary>
public enum LevelMode
{
    next = 0,
    current = 1,
    bonus = 2,
}

/// <summary>Selects the skin list or the weapon list where both are handled alike.</summary>
public enum SkinType
{
    skin = 0,
    weapon = 1,
}

/// <summary>Haptic requests; each maps to one device pattern.</summary>
public enum VibrationType
{
    select = 0,
    light = 1,
    medium = 2,
    success = 3,
    defeat = 4,
}

public enum SoundType
{
    arbalet = 0,
    explosion = 1,
    hitEnemy = 2,
    hitHero = 3,
    weaponHit = 4,
    entityDeath = 5,
    key = 6,
}

/// <summary>What a reward chest holds.</summary>
public enum RewardType
{
    none = 0,
    skin = 1,
    weapon = 2,
    coins = 3,
    crystals = 4,
}
