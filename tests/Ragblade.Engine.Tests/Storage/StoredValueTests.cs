/*
 * Checks that Inspect reports what is really stored under a key and that GetInt does not turn it
 * into a wrong number. The first test changes a row through a second connection while the store is
 * open, then reads it back through the store; the second checks the kinds in the memory store.
 */
using Microsoft.Data.Sqlite;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;

namespace Ragblade.Engine.Tests.Storage;

public sealed class StoredValueTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ragblade-raw-{Guid.NewGuid():N}");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// 4294967301 is 2^32 + 5, so cutting it to 32 bits would give 5. SQLite's INTEGER column turns
    /// '42' into a number but keeps 'abc' as text and 3.5 as a real.
    /// </summary>
    [Theory]
    [InlineData("int_value = 4294967301", StoredKind.Whole, 4294967301L, "")]
    [InlineData("int_value = 'abc'", StoredKind.Text, 0L, "abc")]
    [InlineData("int_value = 3.5", StoredKind.Other, 0L, "the real number 3.5")]
    [InlineData("int_value = x'0102'", StoredKind.Other, 0L, "a blob of 2 bytes")]
    [InlineData("int_value = '42'", StoredKind.Whole, 42L, "")]
    [InlineData("int_value = NULL", StoredKind.Other, 0L, "an empty entry")]
    public void A_hand_edit_is_seen_for_what_it_is_and_never_read_as_a_wrong_int(string edit, StoredKind kind, long number, string text)
    {
        using var store = SqliteSettingsStore.Open(_folder, new Log());
        store.SetInt("coins", 1);
        using (var connection = new SqliteConnection($"Data Source={store.FilePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"UPDATE settings SET {edit} WHERE key = 'coins'";
            command.ExecuteNonQuery();
        }

        Assert.Equal(new StoredValue(kind, number, text), store.Inspect("coins"));
        // A whole number too big for int reads as 0, like the other kinds. Only the upper limit is
        // tested because no row is negative.
        Assert.Equal(kind == StoredKind.Whole && number <= int.MaxValue ? (int)number : 0, store.GetInt("coins"));
        // Even the NULL edit leaves the row in place, so the key still exists.
        Assert.True(store.HasKey("coins"));
    }

    [Fact]
    public void The_memory_store_tells_kinds_apart_too()
    {
        var store = new InMemorySettingsStore();
        store.SetInt("a", -4);
        store.SetString("b", "");
        Assert.Equal(StoredValue.OfInt(-4), store.Inspect("a"));
        Assert.Equal(StoredValue.OfText(""), store.Inspect("b"));
        Assert.Equal(StoredValue.Missing, store.Inspect("c"));
    }
}
