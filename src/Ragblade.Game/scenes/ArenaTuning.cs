namespace Ragblade.Game.Scenes;

/// <summary>
/// The bots' strength, in one place. The bots' construction defaults (pull 7500, weapon speed
/// 800) are scaled by the same factor the player's weapon needed on this physics engine
/// (550 instead of 1000), so a bot flies about as fast as the fighter does during a drag.
/// </summary>
public static class ArenaTuning
{
    /// <summary>What the player's weapon speed needed here against its usual 1000.</summary>
    public const float EngineSpeedFactor = FighterTuning.WeaponSpeed / 1000f;

    /// <summary>The bot's pelvis pull after its weapon.</summary>
    public const float BotPull = 7500f * EngineSpeedFactor;

    /// <summary>The bot weapon's homing speed factor.</summary>
    public const float BotWeaponSpeed = 800f * EngineSpeedFactor;

    public const float BotHealth = 500f;

    /// <summary>Per hit on the fighter (300 health, 0.2 s safe after each hit): about a dozen hits kill it.</summary>
    public const float BotDamage = 25f;

    /// <summary>Slower than the fighter's swing, so the three bots do not beat in step.</summary>
    public const float BotSwingStroke = 0.7f;
}
