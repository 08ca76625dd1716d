using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// The quest events. Each carries the quest-type number of its row (0 to 8); raisers always
/// pass it, and raising one before any quest listens does nothing.
/// </summary>
public sealed class Quests : Component
{
    public const int KillEnemy = 0;
    public const int MakeHeadShot = 1;
    public const int BossKilled = 2;
    public const int AcquireWeapon = 3;
    public const int AcquireSkin = 4;
    public const int SaveHostage = 5;
    public const int CompleteBonusLevel = 6;
    public const int CompleteLevel = 7;
    public const int WinArenaLevel = 8;

    public static Action<int>? OnKillEnemy;
    public static Action<int>? OnMakeHeadShot;
    public static Action<int>? OnBossKilled;
    public static Action<int>? OnAcquireWeapon;
    public static Action<int>? OnAcquireSkin;
    public static Action<int>? OnSaveHostage;
    public static Action<int>? OnCompleteBonusLevel;
    public static Action<int>? OnCompleteLevel;
    public static Action<int>? OnWinArenaLevel;
}
