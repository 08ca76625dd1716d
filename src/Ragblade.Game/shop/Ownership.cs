namespace Ragblade.Game;

/// <summary>A stored ownership list (1 owned, 0 not), one entry per catalogue item.</summary>
public static class Ownership
{
    /// <summary>
    /// What a player owns before anything is stored: the starting item, number 0. The shop and the
    /// chest screen start from the same list, so neither can sell or award the starting item, nor
    /// store a list that takes it away.
    /// </summary>
    public static int[] FirstRun(int catalogueSize)
    {
        var owned = new int[catalogueSize];
        if (catalogueSize > 0)
        {
            owned[0] = 1;
        }

        return owned;
    }

    /// <summary>
    /// The stored list fitted to the catalogue: a short or long stored array is cut or padded with
    /// "not owned", so a win never indexes past it or drops an owned item; the reason is given when
    /// fitted. Nothing stored is the first run, and the starting item stays owned even where an
    /// older list left it out.
    /// </summary>
    public static int[] Fit(int[]? stored, int catalogueSize, out string? error)
    {
        error = null;
        var fitted = FirstRun(catalogueSize);
        if (stored is null)
        {
            return fitted;
        }

        if (stored.Length != catalogueSize)
        {
            error = $"holds {stored.Length} entries instead of {catalogueSize}; missing entries count as not owned.";
        }

        for (var i = 0; i < Math.Min(stored.Length, catalogueSize); i++)
        {
            fitted[i] = Math.Max(fitted[i], stored[i]);
        }

        return fitted;
    }

    /// <summary>The catalogue number of the <paramref name="position"/>-th item not owned, counting from 0.</summary>
    public static int NthNotOwned(int[] availability, int position)
    {
        for (var i = 0; i < availability.Length; i++)
        {
            if (availability[i] == 0 && position-- == 0)
            {
                return i;
            }
        }

        return 0;
    }

    public static bool IsCatalogueNumber(int[] availability, int number) => number >= 0 && number < availability.Length;
}
