namespace Ragblade.Engine.Storage;

/// <summary>Whether the stored settings are reaching the disk, for the notice that tells the player.</summary>
public interface ISaveHealth
{
    /// <summary>False while writes fail and changes are only kept in memory.</summary>
    bool IsSaving { get; }

    /// <summary>Changed keys waiting in memory for the store to work again.</summary>
    int UnsavedWrites { get; }

    /// <summary>While writes fail: what the player can do about it, by the kind of trouble; empty otherwise.</summary>
    string Advice { get; }
}
