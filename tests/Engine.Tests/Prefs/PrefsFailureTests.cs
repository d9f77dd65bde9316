/*
 * Checks what SqlitePreferenceStore does when its file cannot take changes. The game must go on
 * with its values in memory, hear of the trouble in one log line, and find the file holding the
 * last state that was saved whole. SaveList and ReadList keep a counted list in the store, so a
 * partly saved change would show as a wrong count or a missing element. Each test then opens the
 * same path again to see what really reached the disk.
 */
using Engine.Services;
using Engine.Tests.Support;

namespace Engine.Tests.Prefs;

/// <summary>A disk that fills up during play and a file that cannot be written at start.</summary>
public sealed class PrefsFailureTests : IDisposable
{
    readonly TempDir _dir = new();
    string DbPath => _dir.File("prefs.db");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Stores a list as "cnt" plus keys e0, e1 and so on, in one batch, so that the count and the
    /// elements reach the file together or not at all.
    /// </summary>
    internal static void SaveList(IPreferenceStore s, params string[] items)
    {
        using var batch = s.BeginBatch();
        // Read before the count is overwritten, to know which old elements to drop: going from
        // three items to one deletes e1 and e2.
        int old = s.GetInt("cnt");
        for (int i = 0; i < items.Length; i++) s.SetString("e" + i, items[i]);
        for (int i = items.Length; i < old; i++) s.DeleteKey("e" + i);
        s.SetInt("cnt", items.Length);
    }

    /// <summary>
    /// An element the count promises but the store lacks reads as "&lt;missing&gt;", so a torn list
    /// fails the comparison instead of passing unseen.
    /// </summary>
    internal static string[] ReadList(IPreferenceStore s) => Enumerable.Range(0, s.GetInt("cnt")).Select(i => s.GetString("e" + i, "<missing>")).ToArray();

    [Fact]
    public void A_full_disk_is_one_line_memory_goes_on_the_file_keeps_the_last_whole_state_and_catches_up_later()
    {
        using var host = new TestHost();
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            SaveList(s, "bg", "skin", "dress");
            s.SimulateFullDisk = true;
            // many taps while the disk is full: no exception, the game sees its own changes
            SaveList(s, "bg", "skin", "top", "skirt");
            for (int i = 0; i < 20; i++) SaveList(s, "bg", "skin", "top", "skirt", "hat" + i);
            s.SetInt("music", 0);
            Assert.Equal(new[] { "bg", "skin", "top", "skirt", "hat19" }, ReadList(s));
            // More than twenty changes failed by now, yet the log has one line: the trouble is
            // reported when it starts, not for each change.
            Assert.Single(host.Errors, e => e.StartsWith("Preferences:", StringComparison.Ordinal));
            Assert.Contains("disk is full", host.Errors.Single());
            Assert.DoesNotContain('\n', host.Errors.Single());

            // the file holds the last state that was saved whole
            using (var other = OpenCopy()) Assert.Equal(new[] { "bg", "skin", "dress" }, ReadList(other));

            // space again: the next change carries everything that waited
            s.SimulateFullDisk = false;
            s.SetInt("sound", 1);
            // One small change is enough to write the whole backlog, so nothing is left waiting.
            Assert.Equal(0, s.PendingChanges);
            Assert.Contains(host.Host.LogCapture.Infos, l => l.Contains("works again"));
        }
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            Assert.Equal(new[] { "bg", "skin", "top", "skirt", "hat19" }, ReadList(s));
            Assert.Equal(0, s.GetInt("music", -1));
            Assert.Equal(1, s.GetInt("sound"));
        }
    }

    [Fact]
    public void Changes_that_could_not_be_saved_before_close_leave_the_file_whole()
    {
        using var host = new TestHost();
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            SaveList(s, "a", "b", "c");
            s.SimulateFullDisk = true;
            SaveList(s, "x");
            // This pending DeleteAll must not reach the file without the changes around it; the
            // reopened store still has a, b and c.
            s.DeleteAll();
            s.SetInt("after", 1);
        }
        using (var s = new SqlitePreferenceStore(DbPath)) Assert.Equal(new[] { "a", "b", "c" }, ReadList(s));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_for_writing_is_still_read_and_says_once_that_nothing_is_saved()
    {
        // the side files of the log cannot be made, as in a read-only or full folder
        const string blocked = "shm+wal";
        using (var s = new SqlitePreferenceStore(DbPath)) SaveList(s, "bg", "skin");
        // A directory standing under the side file's name keeps SQLite from creating that file. It
        // is made after the first store has closed, so the saved values are already in the main
        // file.
        Directory.CreateDirectory(DbPath + "-shm");
        if (blocked.Contains("wal")) Directory.CreateDirectory(DbPath + "-wal");

        using var host = new TestHost();
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            Assert.False(s.IsPersistent);
            Assert.Equal(new[] { "bg", "skin" }, ReadList(s));
            SaveList(s, "bg", "skin", "hat");
            s.SetInt("music", 1);
            Assert.Equal(new[] { "bg", "skin", "hat" }, ReadList(s));
        }
        var line = Assert.Single(host.Errors);
        Assert.Contains("kept in memory", line);
        Assert.Contains("saved values are read", line);

        Directory.Delete(DbPath + "-shm");
        if (blocked.Contains("wal")) Directory.Delete(DbPath + "-wal");
        // With the way free again, the file shows the two saved items; "hat" lived in memory and
        // went with its store.
        using (var s = new SqlitePreferenceStore(DbPath)) Assert.Equal(new[] { "bg", "skin" }, ReadList(s));
    }

    // A second store on the same file shows what the file holds.
    SqlitePreferenceStore OpenCopy() => new(DbPath);
}
