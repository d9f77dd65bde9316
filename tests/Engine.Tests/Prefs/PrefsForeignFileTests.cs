/*
 * Checks that SqlitePreferenceStore copes with files it would not have written itself. Make builds
 * such a file with plain SQL before the store opens it. If the table has the right shape, the good
 * rows are read and the bad ones skipped; if not, the whole file is moved aside and a new one
 * started. Either way the store must save, which a second opening confirms. The last test covers a
 * store that starts in memory and moves to the file once it can be written.
 */
using Engine.Services;
using Engine.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Prefs;

/// <summary>Files in the preference store's place that it did not write the way it writes: it lives with each and goes on saving.</summary>
public sealed class PrefsForeignFileTests : IDisposable
{
    readonly TempDir _dir = new();
    string DbPath => _dir.File("prefs.db");

    public void Dispose()
    {
        // Pooled connections keep the database file open, which can stop the folder from being
        // deleted, so they are closed first.
        SqliteConnection.ClearAllPools();
        _dir.Dispose();
    }

    void Make(params string[] sql)
    {
        // Without pooling the file is really closed on return, and the store under test meets no
        // leftover handle.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        db.Open();
        foreach (var statement in sql)
        {
            using var c = db.CreateCommand();
            c.CommandText = statement;
            c.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// The columns carry no NOT NULL or type checks. SQLite accepts NULL in a TEXT primary key and
    /// keeps the text 'int' in an INTEGER column, which is how the bad rows below get in.
    /// </summary>
    const string LooseTable = "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind INTEGER, int_value INTEGER, text_value TEXT)";
    const string GoodRow = "INSERT INTO prefs VALUES('muz', 0, 7, NULL)";

    public static TheoryData<string, string[], bool> Files => new()
    {
        // what is in the file, and whether the good row survives (a file of another shape is set aside whole)
        { "a NULL key", new[] { LooseTable, GoodRow, "INSERT INTO prefs VALUES(NULL, 0, 1, NULL)" }, true },
        { "a kind that is text", new[] { LooseTable, GoodRow, "INSERT INTO prefs VALUES('a', 'int', 1, NULL)" }, true },
        { "a NULL kind", new[] { LooseTable, GoodRow, "INSERT INTO prefs VALUES('b', NULL, 1, NULL)" }, true },
        { "a number held as a fraction", new[] { LooseTable, GoodRow, "INSERT INTO prefs VALUES('c', 0, 1.5, NULL)" }, true },
        { "a text held as bytes", new[] { LooseTable, GoodRow, "INSERT INTO prefs VALUES('d', 1, NULL, x'00ff')" }, true },
        { "another program's table", new[] { "CREATE TABLE prefs(name TEXT, value TEXT)", "INSERT INTO prefs VALUES('muz', '0')" }, false },
        { "a key that is not the primary key", new[] { "CREATE TABLE prefs(key TEXT, kind INTEGER, int_value INTEGER, text_value TEXT)", GoodRow }, false },
        { "prefs as a view", new[] { "CREATE TABLE t(x)", "CREATE VIEW prefs AS SELECT x AS key, 0 AS kind, 1 AS int_value, NULL AS text_value FROM t" }, false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_store_opens_reads_what_it_can_and_saves(string what, string[] sql, bool rowKept)
    {
        Make(sql);
        using var host = new TestHost();
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            Assert.True(s.IsPersistent, what);
            // 7 comes from the good row. After a file is set aside the key is gone, so the default
            // of -1 comes back, even where the old table had a 'muz' of its own.
            Assert.Equal(rowKept ? 7 : -1, s.GetInt("muz", -1));
            s.SetInt("saved", 42);
        }
        var line = Assert.Single(host.Errors);
        Assert.Contains(rowKept ? "could not be read and are skipped" : "moved aside", line);
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            Assert.Equal(42, s.GetInt("saved"));
            s.SetString("again", "yes");
        }
        // rows it cannot read stay in the file as they are (said again at each start); a file of another shape is kept beside
        Assert.Equal(rowKept ? new[] { line, line } : new[] { line }, host.Errors);
        // The side files of the set-aside database share its prefix, so they are left out to count
        // databases and not files.
        Assert.Equal(rowKept ? 0 : 1, Directory.GetFiles(_dir.Path, "prefs.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).Count());
    }

    [Fact]
    public void A_store_that_started_memory_only_saves_everything_once_the_file_can_be_written()
    {
        // Gives the file a value to read, and closes it before its side files are blocked.
        using (var s = new SqlitePreferenceStore(DbPath)) s.SetInt("old", 1);
        // the side files cannot be made, as on a full or read-only disk
        Directory.CreateDirectory(DbPath + "-shm");
        Directory.CreateDirectory(DbPath + "-wal");
        using var host = new TestHost();
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            Assert.False(s.IsPersistent);
            Assert.Equal(1, s.GetInt("old"));
            s.SetInt("while-blocked", 2);
            s.SetInt("while-blocked", 3);
            Assert.False(s.IsPersistent);

            Directory.Delete(DbPath + "-shm");
            Directory.Delete(DbPath + "-wal");
            // The next change is what makes the store try the file again. It carries along both
            // earlier writes, of which the later one, 3, is the value saved.
            s.SetString("after", "x");
            Assert.True(s.IsPersistent);
            Assert.Equal(0, s.PendingChanges);
        }
        Assert.Single(host.Errors);
        Assert.Single(host.Log.Infos, l => l.Contains("can be written now", StringComparison.Ordinal));
        using (var s = new SqlitePreferenceStore(DbPath))
            Assert.Equal((1, 3, "x"), (s.GetInt("old"), s.GetInt("while-blocked"), s.GetString("after")));
    }
}
