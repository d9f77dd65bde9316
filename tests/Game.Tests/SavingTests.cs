/*
 * Checks that an interrupted or failing save leaves a whole outfit behind. One test kills a
 * separate writer process at random moments and reopens its database; another records what a store
 * would hold at each commit while actions run in process. The remaining two simulate a full disk
 * and a damaged animation file, then compare outfits between runs. Files live in a folder that the
 * constructor creates and Dispose removes; xUnit builds a new instance for each test case, so
 * cases do not share a database.
 */
using System.Diagnostics;
using Engine;
using Engine.Services;

namespace Game.Tests;

/// <summary>One player action is one saved change: a kill leaves the outfit before or after it, never between.</summary>
public sealed class SavingTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "dressup-saving-" + Guid.NewGuid().ToString("N"));

    public SavingTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// A file that is still held open must not turn a passed test into a failure, so an IOException
    /// only leaves the folder behind.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // written behind, as the game's store does
    public void Every_saved_outfit_keeps_its_background_and_skin_across_random_kills(bool writeBehind)
    {
        // One database serves all rounds, so each writer carries on from whatever the previous
        // kill left.
        var db = Path.Combine(_dir, "prefs.db");
        // The fixed seed repeats the same action counts on each run; the exact moment of a kill
        // still varies with timing.
        var rng = new Random(15);
        var problems = new List<string>();
        int kills = 0, actions = 0;
        // DRESSUP_KILL_ROUNDS multiplies the kills for a long run
        int kills12 = 12 * (int.TryParse(Environment.GetEnvironmentVariable("DRESSUP_KILL_ROUNDS"), out var k) && k > 0 ? k : 1);
        // The number of actions awaited runs from 5 (Next gives 0) to 200 (Next gives 39), in
        // steps of five.
        for (int run = 0; run < kills12; run++)
        {
            // the writer goes on between the line it printed and the kill, so the kill lands anywhere in an action
            actions += RunAndKill(db, seed: run, afterActions: 5 + 5 * rng.Next(40), writeBehind);
            kills++;
            using var store = new SqlitePreferenceStore(db);
            using var host = new EngineHost(new HostOptions { Prefs = store, DataDir = _dir }).EnterUntilDisposed();
            // Problems are collected and asserted after the loop, so a long run reports them all
            // with the kill they followed.
            foreach (var p in new OutfitWriter.Wardrobe(host).Problems(store)) problems.Add($"after kill {kills}: {p}");
        }
        Assert.True(problems.Count == 0, $"{problems.Count} problems after {kills} kills in {actions} actions:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Starts the writer, waits until it reports at least afterActions actions, kills it and
    /// returns the last number reported. The process has exited on return, so the caller can open
    /// the database.
    /// </summary>
    static int RunAndKill(string db, int seed, int afterActions, bool writeBehind)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "OutfitWriter.dll");
        // Under the dotnet host the same executable is reused; under any other test runner, dotnet
        // is looked up by name.
        var dotnet = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(db);
        psi.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (writeBehind) psi.ArgumentList.Add("behind");
        using var p = Process.Start(psi)!;
        // ReadLine below has no time limit. If the writer hangs, the kill after 60 seconds ends
        // its output, ReadLine returns null and the test fails instead of blocking. The exception
        // is ignored because the process may already be gone.
        using var watchdog = new Timer(_ => { try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } }, null, 60_000, Timeout.Infinite);
        int done = 0;
        try
        {
            string? line;
            // A line "did 35" sets done to 35; lines with another start are skipped.
            while (done < afterActions && (line = p.StandardOutput.ReadLine()) != null)
                if (line.StartsWith("did ", StringComparison.Ordinal)) done = int.Parse(line[4..], System.Globalization.CultureInfo.InvariantCulture);
            if (done < afterActions) Assert.Fail("writer ended early: " + p.StandardError.ReadToEnd());
        }
        finally
        {
            // On the normal path this is the kill being tested, and on failure it is the clean-up.
            // The writer gets no chance to finish its work.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        return done;
    }

    /// <summary>Keeps, at every point where a store would reach the file, a copy of what it would hold.</summary>
    sealed class CommitPointStore : IPreferenceStore
    {
        readonly MemoryPreferenceStore _inner = new();
        int _depth;
        public readonly List<IReadOnlyDictionary<string, object>> Commits = new();
        /// <summary>
        /// Three writes outside a batch record three commits; the same three inside one batch
        /// record a single commit when it ends.
        /// </summary>
        void Changed() { if (_depth == 0) Commits.Add(_inner.Snapshot); }
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { _inner.SetInt(key, value); Changed(); }
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetString(string key, string value) { _inner.SetString(key, value); Changed(); }
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) { _inner.DeleteKey(key); Changed(); }
        public void DeleteAll() { _inner.DeleteAll(); Changed(); }
        public IDisposable BeginBatch() { _depth++; return new End(this); }
        public void Dispose() { }
        sealed class End(CommitPointStore s) : IDisposable
        {
            bool _done;
            /// <summary>
            /// The flag keeps a second Dispose from lowering the depth again. Closing the outermost
            /// batch records a commit even when nothing was written in it.
            /// </summary>
            public void Dispose() { if (_done) return; _done = true; if (--s._depth == 0) s.Changed(); }
        }
    }

    [Fact]
    public void Each_put_on_take_off_and_reset_reaches_the_file_as_one_whole_change()
    {
        var store = new CommitPointStore();
        using var s = new PlayScene(store);
        s.Tap("BtnDoll_Girl_1");
        var game = s.Game;
        // Limited to backgrounds and items of the character picked above.
        var wardrobe = game.restoreDict.Values.Where(i => i.itemId.StartsWith("Backgrounds/") || i.itemId.StartsWith("Girl_1_")).ToArray();
        var actions = new List<(string name, Action act)>();
        foreach (var item in wardrobe) actions.Add(("put on " + item.itemId, () => game.ToggleItemEquippedState(item, needSave: true)));
        actions.Add(("take off", () =>
        {
            // Chosen when the action runs, not when the list is built, because the put-on actions
            // before it change what is worn.
            var worn = game.doll!.displayedItems.First(p => p.Value.IsAlive() && game.CanUnequipItemWithoutReplacement(p.Key));
            // The answer handler receives only yes or no, so the item in question must be set
            // beforehand.
            game.displayedItemToUnequip = worn.Value;
            game.OnUnequipItemA(true);
        }));
        actions.Add(("reset and pick the character", () => { game.OnBtnResetPressed(); s.Tap("BtnDoll_Girl_1"); }));

        var mustFill = game.slotsThatCantBeEmpty.Where(slot => slot is Slot.BackgroundPicture or Slot.Girl_1_Skin).ToArray();
        // Guards the check below: if the game stopped listing one of these slots as never empty,
        // the loop would silently test less.
        Assert.Equal(2, mustFill.Length);
        foreach (var (name, act) in actions)
        {
            int before = store.Commits.Count;
            act();
            s.Host.RunFrames(1);
            var commits = store.Commits.Skip(before).ToList();
            // The reset entry holds two player actions, the reset and the new pick, so it may
            // commit twice.
            Assert.True(commits.Count <= (name.StartsWith("reset") ? 2 : 1), $"{name}: {commits.Count} writes");
            foreach (var c in commits)
            {
                int n = c.TryGetValue("alst_EquippedItemsList_cnt", out var cnt) ? (int)cnt : 0;
                if (n == 0) continue; // nothing saved: defaults at the next start
                // Rebuilds the outfit from the raw snapshot, as a start after a kill would: ids 0
                // to n-1, each mapped to the slots it fills. A missing key or unknown id throws
                // and fails the test.
                var slots = Enumerable.Range(0, n).Select(i => (string)c["alst_EquippedItemsList_" + i])
                    .SelectMany(id => game.restoreDict[id].neededSlots).ToHashSet();
                foreach (var slot in mustFill) Assert.True(slots.Contains(slot), $"{name}: a saved outfit of {n} items has no {slot}");
            }
        }
    }

    [Fact]
    public void A_disk_that_fills_up_during_play_costs_one_line_and_the_last_good_outfit()
    {
        var db = Path.Combine(_dir, "prefs.db");
        List<string> before, during;
        using (var store = new SqlitePreferenceStore(db))
        using (var s = new PlayScene(store))
        {
            s.Tap("BtnDoll_Girl_1");
            before = s.SavedIds();
            // Set only after the first outfit has been saved, so "before" is what the file holds
            // from here on.
            store.SimulateFullDisk = true;
            s.SelectGroup(1);
            s.TapItem(1);
            s.TapItem(2);
            s.TapItem(1);
            during = s.WornIds();
            Assert.NotEqual(before.OrderBy(x => x), during.OrderBy(x => x));
            Assert.Equal(during.OrderBy(x => x), s.SavedIds().OrderBy(x => x)); // the game goes on with what it has
            var lines = s.Host.LogCapture.Errors.Where(e => e.Contains("Preferences", StringComparison.Ordinal)).ToList();
            // Several saves fail during the taps above, yet the log may carry only one line about
            // it.
            Assert.Single(lines);
            Assert.DoesNotContain(s.Host.LogCapture.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
        }
        // the file kept the outfit saved before the disk filled up, and it is read at the next start
        using (var store = new SqlitePreferenceStore(db))
        using (var s = new PlayScene(store))
        {
            // The disk is still full at the next start, so the outfit must come back by reading
            // alone.
            store.SimulateFullDisk = true;
            s.Tap("BtnDoll_Girl_1");
            Assert.Equal(before, s.WornIds());
        }
    }

    [Theory]
    [InlineData("parameters: { StarExit: false }\nparameters: { StarExit: true }\nstates: { Locked: {} }\n")] // a key twice
    [InlineData("parameters: { StarExit: false\nstates:\n")]                                                  // cut off
    [InlineData("states:\n\tLocked: {}\n")]                                                                 // a tab
    [InlineData("states: { Locked: { curves: [ { path: Icon, property: Alpha, keys: [[0, 1e999]] } ] } }\n")] // no number
    public void A_damaged_animation_file_is_one_line_and_the_saved_outfit_comes_back_unchanged(string damaged)
    {
        var content = Path.Combine(_dir, "content");
        // Works on a copy, so the damaged file never reaches the content folder that other tests
        // read.
        CopyFolder(Engine.Content.ContentLocator.Find(), content);
        File.WriteAllText(Path.Combine(content, "ui", "anim", "LockMarker.yaml"), damaged);

        var prefs = new MemoryPreferenceStore();
        List<string> saved;
        using (var s = new PlayScene(prefs))
        {
            s.Tap("BtnDoll_Girl_1");
            s.SelectGroup(1);
            s.TapItem(2);
            saved = s.SavedIds();
        }
        var before = prefs.Snapshot;
        using (var s = new PlayScene(prefs, contentRoot: content))
        {
            s.Tap("BtnDoll_Girl_1");
            s.SelectGroup(1);
            // Thirty frames with the group open show that the damage is reported once and not
            // again on each frame.
            s.Host.RunFrames(30);
            Assert.Equal(saved.OrderBy(x => x), s.WornIds().OrderBy(x => x));
            Assert.Equal(saved, s.SavedIds());
            var lines = s.Host.LogCapture.Errors.Where(e => e.Contains("LockMarker", StringComparison.Ordinal)).ToList();
            Assert.Single(lines);
            // The line must name the file, without its extension, and the line number, as in
            // "ui/anim/LockMarker:3: ".
            Assert.Matches(@"ui/anim/LockMarker:\d+: ", lines[0]);
        }
        // Compares only the saved list's keys, since a start may change other preferences; sorting
        // removes any difference in enumeration order.
        Assert.Equal(before.OrderBy(p => p.Key).Where(p => p.Key.StartsWith("alst_", StringComparison.Ordinal)),
            prefs.Snapshot.OrderBy(p => p.Key).Where(p => p.Key.StartsWith("alst_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Folders are made first because File.Copy does not create them. The target must not hold the
    /// files yet, since this overload refuses to overwrite.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
