namespace Ragblade.Game.Scenes;

/// <summary>
/// The bots' strength, in one place. The construction defaults (pull 7500, weapon speed 800)
/// are scaled by the factor the player's weapon needed on this physics engine (550 instead of
/// 1000). Every bot that closes in rubs against the fighter's blade, so health and damage are
/// set so that a fighter who only stands there dies before the bots bleed out on its blade
/// (at 300 and 12 an idle fighter won), while a player who swings wins at the first tries.
/// </summary>
public static class ArenaTuning
{
    /// <summary>What the player's weapon speed needed here against its usual 1000.</summary>
    public const float EngineSpeedFactor = FighterTuning.WeaponSpeed / 1000f;

    /// <summary>The bot's pelvis pull after its weapon: 7500 scaled, 4125.</summary>
    public const float BotPull = 7500f * EngineSpeedFactor;

    /// <summary>
    /// The bot weapon's homing speed factor: 800 scaled, and a further 0.85 below that (374),
    /// so a bot closes in at about 6 m/s against the fighter's 9: a player who keeps moving can
    /// get round it. At the plain scaled 440 three bots pinned a new player within seconds.
    /// </summary>
    public const float BotWeaponSpeed = 800f * EngineSpeedFactor * 0.85f;

    /// <summary>Nine hits of the starting weapon (50 each).</summary>
    public const float BotHealth = 450f;

    /// <summary>Per hit on the fighter (300 health, 0.2 s safe after each hit): 12 hits, under three seconds pinned, kill it.</summary>
    public const float BotDamage = 25f;

    /// <summary>Slower than the fighter's swing, so the three bots do not beat in step.</summary>
    public const float BotSwingStroke = 0.7f;
}
