using Ragblade.Engine.Storage;

namespace Ragblade.Game;

/// <summary>The range of one stored key, and what a value outside it is repaired to.</summary>
public abstract record KeyRule
{
    /// <summary>Null when <paramref name="value"/> is fine; otherwise why not, and the repaired value (Missing: delete the key).</summary>
    public abstract (string Problem, StoredValue Repair)? Check(StoredValue value);

    /// <summary>As <see cref="Check(StoredValue)"/>, for a rule that also looks at other keys, read (and checked) through <paramref name="read"/>.</summary>
    public virtual (string Problem, StoredValue Repair)? Check(StoredValue value, Func<string, StoredValue> read) => Check(value);
}

/// <summary>
/// An int from <see cref="Min"/> to <see cref="Max"/>; anything else becomes <see cref="Fresh"/>, or is
/// removed when there is none (the reader's own first-run default).
/// </summary>
public sealed record IntRule(long Min, long Max, int? Fresh = 0) : KeyRule
{
    public override (string Problem, StoredValue Repair)? Check(StoredValue value) => value.Kind switch
    {
        StoredKind.Missing => null,
        StoredKind.Whole when value.Number >= Min && value.Number <= Max => null,
        StoredKind.Whole => ($"{value.Describe()}, outside {Min} to {Max}", FreshValue),
        _ => ($"{value.Describe()} where a number belongs", FreshValue),
    };

    private StoredValue FreshValue => Fresh is { } fresh ? StoredValue.OfInt(fresh) : StoredValue.Missing;
}

/// <summary>A text of at most <see cref="MaxLength"/> characters; anything else is removed (read as "").</summary>
public sealed record TextRule(int MaxLength) : KeyRule
{
    public override (string Problem, StoredValue Repair)? Check(StoredValue value) => value.Kind switch
    {
        StoredKind.Missing => null,
        StoredKind.Text when value.Text.Length <= MaxLength => null,
        StoredKind.Text => ($"{value.Describe()}, longer than {MaxLength}", StoredValue.Missing),
        _ => ($"{value.Describe()} where a text belongs", StoredValue.Missing),
    };
}

/// <summary>
/// An int array in its text form, of <see cref="MinLength"/> to <see cref="MaxLength"/> entries,
/// each from <see cref="Min"/> to <see cref="Max"/>. A bad entry becomes <see cref="EntryFresh"/>
/// when there is one (the rest is kept); otherwise, and for a text that is no array at all, the key
/// is removed so its reader starts from its own first-run default. With <see cref="FitLength"/> a
/// list of another length (from a version whose catalogue was larger or smaller) is cut or padded
/// with <see cref="EntryFresh"/> to that length, keeping every entry that still has its item.
/// </summary>
public sealed record ArrayRule(int MinLength, int MaxLength, long Min, long Max, int? EntryFresh = null, int? FitLength = null) : KeyRule
{
    /// <summary>No array the game writes comes near this; a longer text is not decoded at all.</summary>
    public const int MaxTextLength = 4096;

    public override (string Problem, StoredValue Repair)? Check(StoredValue value)
    {
        if (value.Kind == StoredKind.Missing)
        {
            return null;
        }

        if (value.Kind != StoredKind.Text)
        {
            return ($"{value.Describe()} where a list belongs", StoredValue.Missing);
        }

        if (value.Text.Length > MaxTextLength)
        {
            return ($"{value.Describe()}, too long for a list", StoredValue.Missing);
        }

        int[]? entries;
        try
        {
            entries = SaveManager.DecompressString(value.Text);
        }
        catch (FormatException ex)
        {
            return ($"{value.Describe()}, which is not a list ({ex.Message})", StoredValue.Missing);
        }

        if (entries is null)
        {
            return null;
        }

        if (entries.Length < MinLength || entries.Length > MaxLength)
        {
            var wanted = MinLength == MaxLength ? $"{MinLength}" : $"{MinLength} to {MaxLength}";
            return ($"{value.Describe()}: {entries.Length} entries instead of {wanted}", StoredValue.Missing);
        }

        var problems = new List<string>();
        if (FitLength is { } length && entries.Length != length)
        {
            problems.Add($"{entries.Length} entries for a catalogue of {length}");
            var fitted = Enumerable.Repeat(EntryFresh ?? 0, length).ToArray();
            Array.Copy(entries, fitted, Math.Min(entries.Length, length));
            entries = fitted;
        }

        var bad = Enumerable.Range(0, entries.Length).Where(i => entries[i] < Min || entries[i] > Max).ToArray();
        if (bad.Length > 0)
        {
            problems.Add($"entry {bad[0]} is {entries[bad[0]]}, outside {Min} to {Max}");
        }

        if (problems.Count == 0)
        {
            return null;
        }

        var problem = $"{value.Describe()}: {string.Join("; ", problems)}";
        if (EntryFresh is not { } fresh)
        {
            return (problem, StoredValue.Missing);
        }

        foreach (var i in bad)
        {
            entries[i] = fresh;
        }

        return (problem, StoredValue.OfText(SaveManager.CompressString(entries)));
    }
}

/// <summary>
/// The equipped pair [skin, weapon]: of the shape of <see cref="Shape"/>, and each one owned in its
/// list; an item that is not owned (only a hand-edited save gets there) falls back to the starting
/// item 0, which is always owned.
/// </summary>
public sealed record EquippedRule(ArrayRule Shape, string SkinsKey, string WeaponsKey) : KeyRule
{
    public override (string Problem, StoredValue Repair)? Check(StoredValue value) => Shape.Check(value);

    public override (string Problem, StoredValue Repair)? Check(StoredValue value, Func<string, StoredValue> read)
    {
        var shape = Shape.Check(value);
        var checkedValue = shape?.Repair ?? value;
        if (checkedValue.Kind != StoredKind.Text || SaveManager.DecompressString(checkedValue.Text) is not { } equipped)
        {
            return shape;
        }

        var problems = new List<string>();
        string[] kinds = ["skin", "weapon"];
        string[] lists = [SkinsKey, WeaponsKey];
        for (var i = 0; i < equipped.Length; i++)
        {
            if (!Owns(read(lists[i]), equipped[i]))
            {
                problems.Add($"{kinds[i]} {equipped[i]} equipped but not owned");
                equipped[i] = 0;
            }
        }

        if (problems.Count == 0)
        {
            return shape;
        }

        var problem = $"{shape?.Problem ?? value.Describe()}; {string.Join(", ", problems)}";
        return (problem, StoredValue.OfText(SaveManager.CompressString(equipped)));
    }

    private static bool Owns(StoredValue list, int item)
    {
        if (item == 0)
        {
            return true;
        }

        var owned = list.Kind == StoredKind.Text ? SaveManager.DecompressString(list.Text) : null;
        return owned is not null && item < owned.Length && owned[item] == 1;
    }
}

/// <summary>
/// Every stored key of the game with its range: the one place that decides whether a stored value
/// can be trusted. Writers keep inside these ranges (counters saturate, levels stop at the cap), so a
/// value outside them comes only from a damaged or hand-edited save.
/// </summary>
public static class StoredKeyRules
{
    public const int MaxItem = RewardScreen.CatalogueSize - 1;
    public const int MaxListLength = 64;
    public const int MaxRatingPlace = Win.FirstPlace;
    public const int MaxQuestDateLength = 64;

    /// <summary>
    /// What a key holds in the player's words, for the keys whose repair can cost the player
    /// something they earned; null for settings and bookkeeping, whose repair the log tells enough.
    /// </summary>
    public static string? PlayerWords(string key)
    {
        var keys = new SaveManager();
        return key switch
        {
            _ when key == keys.saveNameCoins => "coins",
            _ when key == keys.saveNameCrystals => "crystals",
            _ when key == keys.saveNameHammers => "hammers",
            _ when key == keys.saveNameKeys => "keys",
            _ when key == keys.saveNameCurrentLevel => "level",
            _ when key == keys.saveNamePlayerUpgrades => "upgrades",
            _ when key == keys.saveNameAvailableSkins => "owned skins",
            _ when key == keys.saveNameAvailableWeapons => "owned weapons",
            _ when key == keys.saveNameRaitingPosition => "arena place",
            _ when key == keys.saveNameQuestDate || key == keys.saveNameQuestNumbers || key == keys.saveNameQuestsProgress
                || key == keys.saveNameQuestGoals || key == keys.saveNameQuestsRewardType => "quests",
            _ => null,
        };
    }

    public static IReadOnlyDictionary<string, KeyRule> ForGame()
    {
        var keys = new SaveManager();
        var flag = new IntRule(0, 1);
        var counter = new IntRule(0, int.MaxValue);
        var owned = new ArrayRule(1, MaxListLength, 0, 1, EntryFresh: 0, FitLength: RewardScreen.CatalogueSize);
        return new Dictionary<string, KeyRule>
        {
            [keys.saveNameCoins] = counter,
            [keys.saveNameCrystals] = counter,
            [keys.saveNameHammers] = counter,
            [keys.saveNameKeys] = new IntRule(0, GameManager.MaxKeys),
            [keys.saveNameCurrentLevel] = new IntRule(0, LevelLoader.MaxLevel),
            [keys.saveNameLastBonusLevel] = new IntRule(0, LevelLoader.MaxLevel),
            [keys.saveNamePlayerUpgrades] = new ArrayRule(2, 2, 1, MainScreen.MaxUpgradeLevel, EntryFresh: 1),
            [keys.saveNameEquipedSkins] = new EquippedRule(new ArrayRule(2, 2, 0, MaxItem, EntryFresh: 0), keys.saveNameAvailableSkins, keys.saveNameAvailableWeapons),
            [keys.saveNameAvailableSkins] = owned,
            [keys.saveNameAvailableWeapons] = owned,
            [keys.saveNameRaitingPosition] = new IntRule(0, MaxRatingPlace),
            [keys.saveNameQuestDate] = new TextRule(MaxQuestDateLength),
            [keys.saveNameQuestNumbers] = new ArrayRule(0, MaxListLength, 0, Quests.WinArenaLevel),
            [keys.saveNameQuestsProgress] = new ArrayRule(0, MaxListLength, 0, int.MaxValue),
            [keys.saveNameQuestGoals] = new ArrayRule(0, MaxListLength, 1, int.MaxValue),
            [keys.saveNameQuestsRewardType] = new ArrayRule(0, MaxListLength, Quest.Open, Quest.CrystalsWaiting),
            [Quests.RewardGettingKey] = flag,
            [Options.MusicKey] = flag,
            [Options.VibrationKey] = flag,
            [GameManager.ArenaCheckKey] = flag,
            [LocalServices.LocalAdsService.ConsentKey] = new IntRule(0, (int)Engine.Services.ConsentStatus.Declined),
            [LocalServices.LocalAttribution.InstalledKey] = flag,
            [GameSession.PhysicsThreadsKey] = new IntRule(0, GameSession.MaxPhysicsThreads),

            // The desktop window's keys: a size or place that makes no sense is forgotten, so the
            // window opens at the command line's size where the desktop puts it.
            [WindowSettings.WidthKey] = new IntRule(WindowSettings.MinSide, WindowSettings.MaxSide, Fresh: null),
            [WindowSettings.HeightKey] = new IntRule(WindowSettings.MinSide, WindowSettings.MaxSide, Fresh: null),
            [WindowSettings.XKey] = new IntRule(-WindowSettings.MaxOffset, WindowSettings.MaxOffset, Fresh: null),
            [WindowSettings.YKey] = new IntRule(-WindowSettings.MaxOffset, WindowSettings.MaxOffset, Fresh: null),
            [WindowSettings.FullscreenKey] = flag,
            [WindowSettings.VolumeKey] = new IntRule(0, WindowSettings.FullVolume, Fresh: null),
        };
    }
}
