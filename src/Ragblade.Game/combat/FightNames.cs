/*
 * Holds the strings compared with scene objects: Spine, Head and SiliconeSwordPart match names,
 * the others tags, and letter case matters in the name comparisons.
 */
namespace Ragblade.Game;

/// <summary>The tags and object names the fight code tests.</summary>
public static class FightNames
{
    public const string Boss = "BigEnemy";
    public const string Player = "Player";
    public const string Bot = "Bot";
    public const string PlayerWeapon = "PlayerWeapon";
    public const string EnemyWeapon = "EnemyWeapon";
    public const string Ground = "Ground";
    public const string Spine = "spine";
    public const string Head = "Head";
    public const string SiliconeSwordPart = "SiliconeSwordPart";
}
