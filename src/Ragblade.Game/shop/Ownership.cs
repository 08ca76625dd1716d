namespace Ragblade.Game;

/// <summary>A stored ownership list (1 owned, 0 not), one entry per catalogue item.</summary>
public static class Ownership
{
    /// <summary>
    /// The stored list fitted to the catalogue: a short or long stored array is cut or padded with
    /// "not owned", so a win never indexes past it or drops an owned item; the reason is given when fitted.
    /// </summary>
    public static int[] Fit(int[]? stored, int catalogueSize, out string? error)
    {
        error = null;
        if (stored is null)
        {
            return new int[catalogueSize];
        }

        if (stored.Length == catalogueSize)
        {
            return stored;
        }

        error = $"holds {stored.Length} entries instead of {catalogueSize}; missing entries count as not owned.";
        var fitted = new int[catalogueSize];
        Array.Copy(stored, fitted, Math.Min(stored.Length, catalogueSize));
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
