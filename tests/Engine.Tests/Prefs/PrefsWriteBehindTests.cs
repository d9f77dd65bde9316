/*
 * Checks SqlitePreferenceStore with writeBehind on, where a change is visible to the caller at
 * once and a writer thread brings it to the file later. WaitForWrites is the meeting point: after
 * it the writer has dealt with what was handed over, and a second store on the same path can show
 * what the file holds. Dispose waits for the writer as well. Two tests hold the database's write
 * lock from another connection to keep the writer back, and one simulates a full disk.
 */
using Engine.Services;
using Engine.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Prefs;

/// <summary>A store that writes on a thread of its own: the caller never waits for the disk, the file gets every change in order.</summary>
public sealed class PrefsWriteBehindTests : IDisposable
{
    readonly TempDir _dir = new();
    string DbPath => _dir.File("prefs.db");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Every_change_reaches_the_file_in_order_by_the_close()
    {
        // the same random play on the store and on a plain dictionary: the reopened file must equal the dictionary
        var expected = new MemoryPreferenceStore();
        // The fixed seed repeats the same 2000 steps on each run, so a failure can be reproduced.
        var rng = new Random(7);
        using (var s = new SqlitePreferenceStore(DbPath, writeBehind: true))
        {
            Assert.True(s.WritesBehind);
            for (int step = 0; step < 2000; step++)
            {
                // Rolled once for each step, outside the inner loop, so both stores get the same
                // change.
                int roll = rng.Next(100);
                string key = "k" + rng.Next(30);
                foreach (var store in new IPreferenceStore[] { s, expected })
                {
                    // Out of 100 rolls, 40 set a number, 30 set a text, 15 delete a key, 1 clears
                    // everything and 14 run a batch. Clearing is kept rare so that values have
                    // time to build up.
                    if (roll < 40) store.SetInt(key, step);
                    else if (roll < 70) store.SetString(key, "v" + step);
                    else if (roll < 85) store.DeleteKey(key);
                    else if (roll < 86) store.DeleteAll();
                    else
                    {
                        using var batch = store.BeginBatch();
                        store.SetInt(key, -step);
                        // The deleted key can be the one just set: at step 5 with key k6, the set
                        // comes first and the delete wins. A writer that swapped the two would
                        // leave k6 in the file.
                        store.DeleteKey("k" + ((step + 1) % 30));
                        store.SetString("last", key);
                    }
                }
                if (step == 1000)
                {
                    // what was handed over is in the file once the writer has caught up
                    s.WaitForWrites();
                    Assert.Equal(0, s.PendingChanges);
                    using var copy = new SqlitePreferenceStore(DbPath);
                    AssertSame(expected, copy);
                }
            }
        }
        using var reopened = new SqlitePreferenceStore(DbPath);
        AssertSame(expected, reopened);
    }

    static void AssertSame(MemoryPreferenceStore expected, SqlitePreferenceStore actual)
    {
        // The full range of keys is added to those present, so a deleted key that survived in the
        // file is found too.
        var keys = expected.Snapshot.Keys.Concat(Enumerable.Range(0, 30).Select(i => "k" + i)).Append("last").Distinct();
        foreach (var k in keys)
        {
            Assert.Equal(expected.HasKey(k), actual.HasKey(k));
            // Each key is read both as a number and as a text, so a value saved with the wrong
            // kind shows up as well.
            Assert.Equal(expected.GetInt(k, int.MinValue), actual.GetInt(k, int.MinValue));
            Assert.Equal(expected.GetString(k, "<none>"), actual.GetString(k, "<none>"));
        }
    }

    [Fact]
    public void A_change_returns_while_another_program_holds_the_file_and_is_written_once_it_lets_go()
    {
        using var host = new TestHost();
        using var s = new SqlitePreferenceStore(DbPath, writeBehind: true);
        s.SetInt("before", 1);
        s.WaitForWrites();
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            other.Open();
            // BEGIN IMMEDIATE takes SQLite's write lock straight away, without changing any data,
            // so the store's writer cannot commit until the COMMIT below.
            using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE;"; begin.ExecuteNonQuery(); }
            // writing in place, this would wait for the lock and then fail with an error line
            s.SetInt("during", 2);
            // Answered from memory, since the file cannot have the value while the lock is held.
            Assert.Equal(2, s.GetInt("during"));
            Assert.Empty(host.Errors);
            using (var end = other.CreateCommand()) { end.CommandText = "COMMIT;"; end.ExecuteNonQuery(); }
        }
        s.WaitForWrites();
        Assert.Empty(host.Errors);
        using var copy = new SqlitePreferenceStore(DbPath);
        Assert.Equal(2, copy.GetInt("during"));
    }

    [Fact]
    public async Task The_close_waits_for_changes_the_writer_is_still_held_up_on()
    {
        var s = new SqlitePreferenceStore(DbPath, writeBehind: true);
        s.SetInt("first", 1);
        s.WaitForWrites();
        var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        other.Open();
        using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE;"; begin.ExecuteNonQuery(); }
        s.SetInt("a", 2); // the writer waits for the other program's lock with this one
        // Both changes are still waiting when the store is closed, so the close has to bring more
        // than the one in progress to the file.
        s.SetInt("b", 3); // and this one waits behind it
        // the other program lets go while the store is closing
        var release = Task.Run(() => { Thread.Sleep(300); using (var end = other.CreateCommand()) { end.CommandText = "COMMIT;"; end.ExecuteNonQuery(); } other.Dispose(); });
        // Starts while the lock is normally still held, as the release sleeps for 300 ms first. A
        // close that gave up at once would lose a and b.
        s.Dispose();
        // Makes sure the other connection is closed before the file is opened again, and brings
        // out any exception from that task.
        await release;
        using var reopened = new SqlitePreferenceStore(DbPath);
        Assert.Equal((1, 2, 3), (reopened.GetInt("first"), reopened.GetInt("a"), reopened.GetInt("b")));
    }

    [Fact]
    public void A_full_disk_is_one_line_in_the_hosts_log_the_file_stays_whole_and_the_next_change_catches_up()
    {
        using var host = new TestHost();
        using (var s = new SqlitePreferenceStore(DbPath, writeBehind: true))
        {
            PrefsFailureTests.SaveList(s, "bg", "skin", "dress");
            s.WaitForWrites();
            s.SimulateFullDisk = true;
            for (int i = 0; i < 20; i++) PrefsFailureTests.SaveList(s, "bg", "skin", "hat" + i);
            s.WaitForWrites();
            // WaitForWrites returns although the saves failed; the changes stay counted as pending
            // instead of being dropped.
            Assert.True(s.PendingChanges > 0);
            // the line comes from the writer thread but belongs to the game's log
            Assert.Single(host.Errors, e => e.StartsWith("Preferences:", StringComparison.Ordinal) && e.Contains("disk is full"));
            using (var copy = new SqlitePreferenceStore(DbPath)) Assert.Equal(new[] { "bg", "skin", "dress" }, PrefsFailureTests.ReadList(copy));

            s.SimulateFullDisk = false;
            s.SetInt("sound", 1);
            s.WaitForWrites();
            Assert.Equal(0, s.PendingChanges);
            Assert.Contains(host.Host.LogCapture.Infos, l => l.Contains("works again"));
            // The recovery is told as information, so the error from the full disk is still the
            // only one.
            Assert.Single(host.Errors);
        }
        using var reopened = new SqlitePreferenceStore(DbPath);
        // The twenty saves made on the full disk overwrite the same three elements, so only the
        // last one, hat19, remains to be seen.
        Assert.Equal(new[] { "bg", "skin", "hat19" }, PrefsFailureTests.ReadList(reopened));
        Assert.Equal(1, reopened.GetInt("sound"));
    }
}
