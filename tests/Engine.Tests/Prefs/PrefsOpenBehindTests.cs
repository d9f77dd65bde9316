using Engine.Services;
using Engine.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Prefs;

/// <summary>A store opened on its own thread while the start goes on: the first use waits for it, and what it finds reaches the host's log.</summary>
public sealed class PrefsOpenBehindTests : IDisposable
{
    readonly TempDir _dir = new();
    string DbPath => _dir.File("prefs.db");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        _dir.Dispose();
    }

    [Fact]
    public void Every_first_use_sees_the_saved_values_and_changes_land_after_them()
    {
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            PrefsFailureTests.SaveList(s, "bg", "skin", "dress");
            s.SetInt("music", 0);
        }
        // each way in is the first use of its own store, made the moment before
        using (var s = new SqlitePreferenceStore(DbPath, writeBehind: true, openBehind: true))
            Assert.Equal(new[] { "bg", "skin", "dress" }, PrefsFailureTests.ReadList(s));
        using (var s = new SqlitePreferenceStore(DbPath, writeBehind: true, openBehind: true))
            Assert.True(s.HasKey("music"));
        using (var s = new SqlitePreferenceStore(DbPath, writeBehind: true, openBehind: true))
        {
            // a change made before the file was read must not be undone by the read
            s.SetInt("music", 1);
            Assert.Equal(1, s.GetInt("music"));
        }
        using (var s = new SqlitePreferenceStore(DbPath, openBehind: true)) { }
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            Assert.Equal(1, s.GetInt("music"));
            Assert.Equal(new[] { "bg", "skin", "dress" }, PrefsFailureTests.ReadList(s));
        }
    }

    [Fact]
    public void A_damaged_file_found_after_the_host_was_made_is_told_in_its_log()
    {
        File.WriteAllBytes(DbPath, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray());
        var store = new SqlitePreferenceStore(DbPath, writeBehind: true, openBehind: true);
        using var host = new TestHost(prefs: store);
        store.WaitUntilOpen();
        Assert.Single(host.Errors, e => e.Contains("is damaged", StringComparison.Ordinal));
        store.SetInt("music", 1);
        store.WaitForWrites();
        Assert.True(store.IsPersistent);
    }
}
