/*
 * Runs SqlitePreferenceStore against a real database file in a temporary folder and checks both
 * what the store answers and what the file holds. Several tests change a store, dispose it and
 * open a second one on the same path, so the later reads can only be met from what was saved. Raw
 * and KeysOnDisk go round the store with a connection of their own, to look at the file or change
 * it while a store is still open. DamagedDatabase has the store write a good file and then
 * overwrites everything past its first 4096 bytes.
 */
using Engine.Services;
using Engine.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Prefs;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's prefs.db.
    /// </summary>
    readonly TempDir _dir = new();
    string DbPath => _dir.File("prefs.db");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_round_trip_and_survive_reopen()
    {
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            // A missing key gives the caller's default, or 0 and "" when none is passed. Asking
            // must not create the key, which the HasKey check after these reads confirms.
            Assert.Equal(0, s.GetInt("missing"));
            Assert.Equal("", s.GetString("missing"));
            Assert.Equal(7, s.GetInt("missing", 7));
            Assert.Equal("d", s.GetString("missing", "d"));
            Assert.False(s.HasKey("missing"));

            s.SetInt("number_doll", 3);
            s.SetInt("negative", int.MinValue);
            s.SetString("name", "Ана שלום 👗");
            s.SetString("empty", "");
            // The quote in this key would end a string literal if the key were pasted into the SQL
            // text, so it has to travel as plain data.
            s.SetString("a'; DROP TABLE prefs;--", "quoted");
            s.SetInt("number_doll", 4); // overwrite
        }
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            Assert.Equal(4, s.GetInt("number_doll"));
            Assert.Equal(int.MinValue, s.GetInt("negative"));
            Assert.Equal("Ана שלום 👗", s.GetString("name"));
            // An empty string is a stored value, not an absent one: the key exists, and the read
            // below gives "" rather than "default".
            Assert.True(s.HasKey("empty"));
            Assert.Equal("", s.GetString("empty", "default"));
            Assert.Equal("quoted", s.GetString("a'; DROP TABLE prefs;--"));
        }
    }

    [Fact]
    public void Values_are_typed_and_a_new_kind_replaces_the_old()
    {
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            s.SetString("t", "12");
            s.SetInt("i", 12);
            // Reading with the other kind's getter gives the default and converts nothing: the
            // text "12" does not come back as 12. HasKey is true for either kind.
            Assert.Equal(-1, s.GetInt("t", -1));
            Assert.Equal("none", s.GetString("i", "none"));
            Assert.True(s.HasKey("t") && s.HasKey("i"));

            // Replaces text with a number under the same key. After the reopen GetString gives "",
            // so the old text must not linger beside the new value.
            s.SetInt("t", 5);
        }
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            Assert.Equal(5, s.GetInt("t"));
            Assert.Equal("", s.GetString("t"));
        }
    }

    [Fact]
    public void Delete_and_delete_all_are_saved()
    {
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            s.SetInt("a", 1); s.SetInt("b", 2); s.SetString("c", "x");
            s.DeleteKey("a");
            // Deleting a key that does not exist must pass without an exception.
            s.DeleteKey("never-there");
            Assert.False(s.HasKey("a"));
        }
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            Assert.False(s.HasKey("a"));
            Assert.Equal(2, s.GetInt("b"));
            s.DeleteAll();
            Assert.False(s.HasKey("b") || s.HasKey("c"));
            // Written after the wipe in the same session. It must survive the reopen while b and c
            // stay gone, so the order of the two changes has to be kept.
            s.SetInt("after", 1);
        }
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            Assert.False(s.HasKey("b") || s.HasKey("c"));
            Assert.Equal(1, s.GetInt("after"));
        }
    }

    [Fact]
    public void A_batch_lands_at_the_end_of_the_outermost_scope_and_reads_see_it_at_once()
    {
        using var s = new SqlitePreferenceStore(DbPath);
        s.SetInt("before", 1);
        // Held in a variable instead of a using block, so the file can be inspected while the
        // batch is open and the scope can be disposed twice.
        var outer = s.BeginBatch();
        s.SetInt("cnt", 2);
        using (s.BeginBatch()) s.SetString("item_0", "hat");
        s.SetString("item_1", "shoe");

        Assert.Equal(2, s.GetInt("cnt")); // the game reads its own changes at once
        Assert.Equal(new[] { "before" }, KeysOnDisk()); // ...but nothing reached the file, not even the inner batch

        outer.Dispose();
        outer.Dispose(); // a second dispose must not end someone else's batch
        Assert.Equal(new[] { "before", "cnt", "item_0", "item_1" }, KeysOnDisk());

        // the store goes on with one transaction per change
        s.SetInt("later", 1);
        Assert.Contains("later", KeysOnDisk());
    }

    [Fact]
    public void Reads_do_not_touch_the_file()
    {
        using var s = new SqlitePreferenceStore(DbPath);
        s.SetInt("k", 9);
        // another writer changes the file behind the store's back; the store serves what it loaded
        using (var c = Raw()) { using var cmd = c.CreateCommand(); cmd.CommandText = "UPDATE prefs SET int_value = 1"; cmd.ExecuteNonQuery(); }
        // The file now says 1, so a getter that queried the database would fail here.
        Assert.Equal(9, s.GetInt("k"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("sqlite-header-then-garbage")]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty(string kind)
    {
        // Created before the store is opened, because the errors reported during opening are read
        // from host.Errors below.
        using var host = new TestHost();
        // The first kind has no SQLite header at all. The second keeps a valid one, so its damage
        // only begins in the pages behind it.
        byte[] original = kind == "garbage"
            ? "this is not a database at all, just some text"u8.ToArray().Concat(new byte[5000]).ToArray()
            : DamagedDatabase();
        File.WriteAllBytes(DbPath, original);

        using (var s = new SqlitePreferenceStore(DbPath))
        {
            Assert.True(s.IsPersistent);
            // DamagedDatabase stored k0, so its absence shows that the new store did not take over
            // old rows.
            Assert.False(s.HasKey("k0"));
            s.SetInt("fresh", 1);
        }
        Assert.Single(host.Errors, e => e.Contains("damaged") && e.Contains(DbPath));
        Assert.DoesNotContain(host.Errors, e => e.Contains('\n'));
        // SQLite can keep -wal and -shm files beside a database. They are filtered out so that the
        // count covers only the main file.
        var aside = Directory.GetFiles(_dir.Path, "prefs.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.Single(aside);
        // Byte equality proves the damaged file was set aside as it was, not repaired or
        // truncated, so its contents can still be examined.
        Assert.Equal(original, File.ReadAllBytes(aside[0]));
        using (var s = new SqlitePreferenceStore(DbPath)) Assert.Equal(1, s.GetInt("fresh"));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_left_alone_and_changes_live_in_memory()
    {
        using var host = new TestHost();
        // a directory where the file should be: not damage, so nothing may be moved
        Directory.CreateDirectory(DbPath);
        using var s = new SqlitePreferenceStore(DbPath);
        Assert.False(s.IsPersistent);
        s.SetInt("k", 3);
        Assert.Equal(3, s.GetInt("k"));
        // Batches must work with no database behind them too, so callers need not check
        // IsPersistent first.
        using (s.BeginBatch()) s.SetString("t", "x");
        Assert.Equal("x", s.GetString("t"));
        Assert.True(Directory.Exists(DbPath));
        Assert.Contains(host.Errors, e => e.Contains("cannot be opened"));
    }

    byte[] DamagedDatabase()
    {
        var good = _dir.File("good.db");
        // One batch puts the 2000 rows into a single transaction. The values alone come to 200,000
        // characters, so the file reaches well past the 4096 bytes that are kept. The inner using
        // ends first, which commits the batch before the store closes.
        using (var s = new SqlitePreferenceStore(good))
            using (s.BeginBatch())
                for (int i = 0; i < 2000; i++) s.SetString("k" + i, new string('x', 100));
        var bytes = File.ReadAllBytes(good);
        // keep the header, wreck the pages behind it
        for (int i = 4096; i < bytes.Length; i++) bytes[i] = (byte)(i * 31);
        return bytes;
    }

    SqliteConnection Raw()
    {
        // Without pooling, disposing the connection really closes the file. A pooled one would
        // keep its handle open and could get in the way of later moving or deleting the file.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// A separate connection sees only committed rows, which is how the batch test tells pending
    /// changes from saved ones. Sorting makes the result independent of the order of insertion.
    /// </summary>
    string[] KeysOnDisk()
    {
        using var c = Raw();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key FROM prefs ORDER BY key";
        using var r = cmd.ExecuteReader();
        var keys = new List<string>();
        while (r.Read()) keys.Add(r.GetString(0));
        return keys.ToArray();
    }
}
