using Ragblade.Engine.Diagnostics;

namespace Ragblade.Game;

/// <summary>What one chest holds: coins or crystals and how many, or a skin or weapon by number.</summary>
public readonly record struct ChestContent(RewardType Type, int Amount);

/// <summary>
/// What a chest grid holds, drawn from the game's random source: one not-owned skin or weapon,
/// while any is left, in one chest; crystals by the chance given, else coins, in the rest.
/// </summary>
public sealed record ChestDraw(RewardType BestType, int BestNumber, int BestChest, ChestContent?[] Chests)
{
    /// <summary>The draw that chose the best prize among the items not owned, and how many there were to choose from.</summary>
    public (int Drawn, int Candidates) BestDraw { get; init; }

    public static ChestDraw Make(int[] skins, int[] weapons, int chestsDrawn, int chestsInGrid, int crystalsChance, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var notOwnedSkins = skins.Count(owned => owned == 0);
        var notOwnedWeapons = weapons.Count(owned => owned == 0);
        var bestType = RewardType.none;
        var bestNumber = 0;
        var bestChest = -1;
        var bestDraw = (0, 0);
        if (notOwnedSkins + notOwnedWeapons > 0)
        {
            var r = random.Range(0, notOwnedSkins + notOwnedWeapons);
            bestDraw = (r, notOwnedSkins + notOwnedWeapons);
            (bestType, bestNumber) = r < notOwnedSkins
                ? (RewardType.skin, Ownership.NthNotOwned(skins, r))
                : (RewardType.weapon, Ownership.NthNotOwned(weapons, r - notOwnedSkins));
            bestChest = random.Range(0, chestsDrawn);
        }

        var chests = new ChestContent?[Math.Max(0, Math.Min(chestsDrawn, chestsInGrid))];
        for (var i = 0; i < chests.Length; i++)
        {
            if (i == bestChest)
            {
                continue;
            }

            chests[i] = random.Range(0, 100) < crystalsChance
                ? new ChestContent(RewardType.crystals, random.Range(3, 6))
                : new ChestContent(RewardType.coins, 5 * random.Range(2, 5));
        }

        return new ChestDraw(bestType, bestNumber, bestChest, chests) { BestDraw = bestDraw };
    }

    public bool HasBest => BestType != RewardType.none;
}
