/*
 * Gives each derived test a unique temporary folder and a log whose lines it can inspect, and
 * removes the folder afterwards.
 */
using Microsoft.Data.Sqlite;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;

namespace Ragblade.Engine.Tests.Storage;

/// <summary>A data folder of its own for each test, and the lines the store logged.</summary>
public abstract class StoreFolderTest : IDisposable
{
    /// <summary>
    /// Property initialisers run before this body, so Folder, StoreLog and Lines are already set.
    /// </summary>
    protected StoreFolderTest()
    {
        Directory.CreateDirectory(Folder);
        StoreLog.AddSink(Lines);
    }

    protected string Folder { get; } = Path.Combine(Path.GetTempPath(), $"ragblade-store-{Guid.NewGuid():N}");

    protected Log StoreLog { get; } = new();

    protected MemoryLogSink Lines { get; } = new();

    protected string DbPath => Path.Combine(Folder, SettingsLocation.FileName);

    public void Dispose()
    {
        // Pooled connections may still hold files open, which can block the delete.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }

        GC.SuppressFinalize(this);
    }
}
