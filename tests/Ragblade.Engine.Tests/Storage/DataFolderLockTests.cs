/*
 * Checks that a data folder has one holder at a time, using a fresh temporary folder per test that
 * Dispose removes together with whatever the test left in it.
 */
using Ragblade.Engine.Storage;

namespace Ragblade.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ragblade-lock-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_held_folder_refuses_a_second_holder_until_the_first_lets_go()
    {
        var first = DataFolderLock.Acquire(_folder);
        var refused = Assert.Throws<SettingsStoreException>(() => DataFolderLock.Acquire(_folder));
        Assert.Equal(StoreFailure.InUse, refused.Failure);
        Assert.Contains("Another copy of the game is already playing", refused.Message);

        first.Dispose();
        // Acquiring again proves that the first release freed the folder, and disposing at once
        // lets the clean-up delete it.
        DataFolderLock.Acquire(_folder).Dispose();
    }

    [Fact]
    public void A_folder_where_the_lock_file_belongs_is_named_as_such_and_left_alone()
    {
        // Creating this nested path makes a folder with the lock file's own name, and its child
        // shows later that Acquire deleted nothing.
        var inside = Path.Combine(_folder, DataFolderLock.FileName, "kept");
        Directory.CreateDirectory(inside);
        var refused = Assert.Throws<SettingsStoreException>(() => DataFolderLock.Acquire(_folder));
        Assert.Equal(StoreFailure.Unavailable, refused.Failure);
        Assert.Contains("is a folder, not a file", refused.Message);
        Assert.True(Directory.Exists(inside));
    }

    [Fact]
    public void A_lock_file_left_behind_by_a_dead_game_does_not_block()
    {
        Directory.CreateDirectory(_folder);
        // Text in the file does not by itself count as a hold.
        File.WriteAllText(Path.Combine(_folder, DataFolderLock.FileName), "99999\n");
        DataFolderLock.Acquire(_folder).Dispose();
    }
}
