/*
 * Holds the texts shown when the game cannot start, one factory method per kind of cause. For
 * picks a message by the store's failure code, while NoLevels and LevelsUnreadable cover the level
 * files. The result travels in a StartFailure, whose exception message falls back to the headline
 * when it has no reason of its own.
 */
using Ragblade.Engine.Storage;

namespace Ragblade.Desktop;

/// <summary>What a start that cannot go on tells the player: what happened, what to do, the reason in full and the folder it is about.</summary>
internal sealed record StartMessage(string Headline, string Advice, string? Detail, string? DataFolder)
{
    private const string Untouched = "Your save is untouched.";

    /// <summary>
    /// Detail is null for InUse, as the advice already says everything; the other cases pass on the
    /// exception's message. The last arm takes any failure not named above it, and its advice
    /// points to that message, so Detail must stay filled there.
    /// </summary>
    public static StartMessage For(SettingsStoreException ex, string folder) => ex.Failure switch
    {
        StoreFailure.InUse => new(
            "Another Ragblade is already running.",
            $"It plays with this data folder. Close it first, then start the game again. {Untouched}",
            null,
            folder),
        StoreFailure.NewerVersion => new(
            "This save was made by a newer version of Ragblade.",
            "Update the game; your save is untouched.",
            ex.Message,
            folder),
        StoreFailure.Locked => new(
            "Another program has locked the save.",
            $"Close the program that holds it, then start the game again. {Untouched}",
            ex.Message,
            folder),
        StoreFailure.FolderUnwritable => new(
            "The data folder cannot be written.",
            "Check that the disk has room and is not read-only, then start the game again.",
            ex.Message,
            folder),
        _ => new(
            "The data folder cannot be read.",
            "Nothing in it was changed. The reason below says what to do; then start the game again.",
            ex.Message,
            folder),
    };

    public static StartMessage NoLevels(string levelsFolder, string? folder) => new(
        "The game's levels are missing or broken.",
        "Reinstall the game, or run it from a terminal with --check-levels to see what is wrong.",
        $"No valid level in {levelsFolder}.",
        folder);

    /// <summary>
    /// The full stop is added here, so the problem text should come without one.
    /// </summary>
    public static StartMessage LevelsUnreadable(string levelsFolder, string problem) => new(
        "The game's levels cannot be read.",
        "Reinstall the game, then start it again.",
        $"{levelsFolder}: {problem}.",
        null);
}
