/*
 * Checks how the list of equipped items is kept in preferences: a count under a "_cnt" key and one
 * id string per position, numbered from 0. The tests write through RestoringDollState and read the
 * raw keys, or the reverse, so they pin the stored layout as well as the behaviour; changing a key
 * name would cut off lists already saved. An id is a group and an item name joined by one slash.
 * The last test replaces the store with a recording one to see how writes are grouped.
 */
using Engine.Services;

namespace Game.Tests;

public class PersistenceTests
{
    /// <summary>
    /// The saved list goes by itemId, so the name and slot shared by these items play no part.
    /// </summary>
    static EquippableItem Id(string id)
    {
        var item = TestHost.Item("X", Slot.Girl_1_Hat);
        item.itemId = id;
        return item;
    }

    [Fact]
    public void Nothing_saved_has_no_count_key()
    {
        using var t = new TestHost();
        Assert.Equal(0, RestoringDollState.Inst.GetSavedCount());
        // An absent key and a stored 0 both read as count 0. This asks for the key itself, so
        // merely reading must not create it.
        Assert.False(t.Prefs.HasKey("alst_EquippedItemsList_cnt"));
        Assert.Empty(RestoringDollState.Inst.LoadEquipped());
    }

    [Fact]
    public void Saving_two_after_five_rewrites_two_and_deletes_the_rest()
    {
        using var t = new TestHost();
        var state = RestoringDollState.Inst;
        state.SaveEquipped(Enumerable.Range(0, 5).Select(i => new RestoringDollState.Item("G/i" + i)).ToList());
        // Positions 0 and 1 are overwritten and 2 to 4 deleted, so no id from the longer list
        // lingers past the new count.
        state.SaveEquipped(new() { new("G/a"), new("G/b") });

        Assert.Equal(2, t.Prefs.GetInt("alst_EquippedItemsList_cnt"));
        Assert.Equal("G/a", t.Prefs.GetString("alst_EquippedItemsList_0"));
        Assert.Equal("G/b", t.Prefs.GetString("alst_EquippedItemsList_1"));
        for (int i = 2; i < 5; i++) Assert.False(t.Prefs.HasKey("alst_EquippedItemsList_" + i));
    }

    [Fact]
    public void Add_twice_logs_and_keeps_one_remove_unknown_keeps_the_list_clear_empties()
    {
        using var t = new TestHost();
        var state = RestoringDollState.Inst;
        state.AddToSaved(Id("Tops/Shirt"));
        state.AddToSaved(Id("Hats/Cap"));
        state.AddToSaved(Id("Tops/Shirt"));
        // A second add is reported but does not move the entry: the shirt stays first. Moving a
        // worn item to the end is the doll's doing, through a removal followed by an add.
        Assert.Contains("Alredy added!", t.Errors);
        Assert.Equal(new[] { "Tops/Shirt", "Hats/Cap" }, t.SavedIds());

        state.RemoveFromSaved(Id("Shoes/None"));
        Assert.Equal(new[] { "Tops/Shirt", "Hats/Cap" }, t.SavedIds());
        state.RemoveFromSaved(Id("Tops/Shirt"));
        Assert.Equal(new[] { "Hats/Cap" }, t.SavedIds());

        state.ClearSaved();
        Assert.Equal(0, t.Prefs.GetInt("alst_EquippedItemsList_cnt"));
        // Clearing stores a count of 0 instead of deleting the key, so a cleared list can be told
        // from one that was never saved.
        Assert.True(t.Prefs.HasKey("alst_EquippedItemsList_cnt"));
        Assert.False(t.Prefs.HasKey("alst_EquippedItemsList_0"));
    }

    /// <summary>
    /// Exactly two parts are accepted: "Shirt" gives one and "a/b/c" gives three, so both are
    /// refused by the constructor.
    /// </summary>
    [Theory]
    [InlineData("Tops/Shirt", true, "Tops", "Shirt")]
    [InlineData("Shirt", false, null, null)]
    [InlineData("a/b/c", false, null, null)]
    [InlineData("", false, null, null)]
    public void Item_splits_at_exactly_one_separator(string id, bool ok, string? group, string? name)
    {
        if (!ok)
        {
            var ex = Assert.Throws<FormatException>(() => new RestoringDollState.Item(id));
            Assert.Equal("Splitting error", ex.Message);
            return;
        }
        var item = new RestoringDollState.Item(id);
        Assert.Equal(group, item.groupName);
        Assert.Equal(name, item.itemName);
        Assert.Equal(id, item.ToString());
    }

    [Fact]
    public void A_missing_element_key_fails_the_read_with_splitting_error()
    {
        using var t = new TestHost();
        // The count promises two entries but only position 0 exists. Position 1 yields no id that
        // can be split, and the whole load throws instead of returning a shorter list.
        t.Prefs.SetInt("alst_EquippedItemsList_cnt", 2);
        t.Prefs.SetString("alst_EquippedItemsList_0", "Tops/Shirt");
        var ex = Assert.Throws<FormatException>(() => RestoringDollState.Inst.LoadEquipped());
        Assert.Equal("Splitting error", ex.Message);
    }

    [Fact]
    public void Missing_element_functions_are_refused()
    {
        using var t = new TestHost();
        // The type argument is spelled out because a null function gives the compiler nothing to
        // infer it from.
        Assert.Contains("loadFunc can't be empty", Assert.Throws<ArgumentNullException>(() => RestoringDollState.LoadList<int>("L", null)).Message);
        Assert.Contains("saveFunc can't be empty", Assert.Throws<ArgumentNullException>(() => RestoringDollState.SaveList("L", new List<int>(), null)).Message);
    }

    [Fact]
    public void Every_save_is_one_store_transaction()
    {
        var store = new BatchRecordingStore();
        using var t = new TestHost(store);
        RestoringDollState.SaveList("L", new List<int> { 7, 8, 9 }, (k, v) => Engine.Services.Prefs.SetInt(k, v));
        // Going from three elements to one also deletes stale keys, so this save shows that
        // deletions belong to the same batch as the writes.
        RestoringDollState.SaveList("L", new List<int> { 1 }, (k, v) => Engine.Services.Prefs.SetInt(k, v));

        Assert.Equal(2, store.Batches);
        Assert.Equal(0, store.WritesOutsideBatch);
        Assert.Equal(new List<int> { 1 }, RestoringDollState.LoadList("L", k => Engine.Services.Prefs.GetInt(k)));
    }

    /// <summary>Counts writes made outside a batch.</summary>
    sealed class BatchRecordingStore : IPreferenceStore
    {
        readonly MemoryPreferenceStore _inner = new();
        /// <summary>
        /// Number of batches open now; a write at depth 0 counts as outside.
        /// </summary>
        int _depth;
        public int Batches, WritesOutsideBatch;
        void Write() { if (_depth == 0) WritesOutsideBatch++; }
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { Write(); _inner.SetInt(key, value); }
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetString(string key, string value) { Write(); _inner.SetString(key, value); }
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) { Write(); _inner.DeleteKey(key); }
        public void DeleteAll() { Write(); _inner.DeleteAll(); }
        /// <summary>
        /// Only the outermost batch is counted: two nested calls take the depth to 2 but Batches to
        /// 1.
        /// </summary>
        public IDisposable BeginBatch() { if (_depth++ == 0) Batches++; return new End(this); }
        public void Dispose() { }
        sealed class End(BatchRecordingStore s) : IDisposable { public void Dispose() => s._depth--; }
    }
}
