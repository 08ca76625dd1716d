namespace Ragblade.Game;

/// <summary>
/// What a player owns before anything is stored: the starting skin and the starting weapon,
/// item 0 of each list. The shop and the chest screen start from the same list, so neither can
/// sell or award the starting item, nor store a list that takes it away.
/// </summary>
public static class FirstRunOwnership
{
    public static int[] Create(int size)
    {
        var owned = new int[size];
        if (size > 0)
        {
            owned[0] = 1;
        }

        return owned;
    }

    /// <summary>A stored list of the wrong length, fitted to <paramref name="size"/>: what it says is kept, the rest not owned, item 0 owned.</summary>
    public static int[] Fit(int[] stored, int size)
    {
        var fitted = Create(size);
        for (var i = 0; i < Math.Min(stored.Length, size); i++)
        {
            fitted[i] = Math.Max(fitted[i], stored[i]);
        }

        return fitted;
    }
}
