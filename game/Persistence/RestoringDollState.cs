using System.Globalization;
using Engine;
using Engine.Services;

/// <summary>
/// The player's outfits in the preference store, one named list of item ids per character
/// ("alst_EquippedItemsList_cnt" and "alst_EquippedItemsList_" + i for the character that held the
/// single outfit of earlier versions, "alst_EquippedItemsList_" + character + ... for the others).
/// </summary>
public sealed class RestoringDollState
{
    static readonly HostSlot<RestoringDollState?> s_instSlot = new();
    static RestoringDollState? s_inst { get => s_instSlot.Value; set => s_instSlot.Value = value; }

    public static RestoringDollState Inst => s_inst ??= new RestoringDollState();

    public const string LegacyListName = "EquippedItemsList";

    /// <summary>More elements than any list of the game can hold: a count past it (or below 0) is a damaged list.</summary>
    public const int MaxListCount = 1000;

    /// <summary>The list of the character being dressed; the legacy list until a character is chosen.</summary>
    public string strEquippedItemsList { get; private set; } = LegacyListName;

    /// <summary>Dress <paramref name="character"/> from now on; null for the one whose outfit the legacy list holds.</summary>
    public void UseListOf(string? character) =>
        strEquippedItemsList = string.IsNullOrEmpty(character) ? LegacyListName : ListNameOf(character);

    public static string ListNameOf(string character) => LegacyListName + "_" + character;

    /// <summary>One saved item: "group/item".</summary>
    public sealed class Item
    {
        public string groupName = "";
        public string itemName = "";
        string full = "";

        public Item(string initStr) => SetFromString(initStr);

        public void SetFromString(string str)
        {
            full = str;
            var parts = (str ?? "").Split('/');
            if (parts.Length != 2) throw new FormatException("Splitting error");
            groupName = parts[0];
            itemName = parts[1];
        }

        public override string ToString() => full;
    }

    public void AddToSaved(EquippableItem item)
    {
        var list = LoadEquipped();
        bool listed = false;
        foreach (var e in list)
            if (e.ToString() == item.itemId) { listed = true; break; }
        if (listed) Log.Error("Alredy added!");
        else list.Add(new Item(item.itemId));
        SaveEquipped(list);
    }

    public void RemoveFromSaved(EquippableItem item)
    {
        var list = LoadEquipped();
        list.RemoveAll(e => e.ToString() == item.itemId);
        SaveEquipped(list);
    }

    public void ClearSaved() => SaveEquipped(new List<Item>());

    public int GetSavedCount() => GetListCount(strEquippedItemsList);

    public List<Item> LoadEquipped() => LoadList(strEquippedItemsList, key => new Item(Prefs.GetString(key, "")));

    public void SaveEquipped(List<Item> list) => SaveList(strEquippedItemsList, list, (key, item) => Prefs.SetString(key, item.ToString()));

    // ---- named lists in the preference store ----
    static string Prefix(string listName) => "alst_" + listName;
    static string ElementKey(string prefix, int i) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", prefix, i);

    public static List<T> LoadList<T>(string listName, Func<string, T>? loadFunc)
    {
        if (loadFunc == null) throw new ArgumentNullException(nameof(loadFunc), "loadFunc can't be empty");
        var p = Prefix(listName);
        int n = Prefs.GetInt(p + "_cnt", 0);
        if (n < 0 || n > MaxListCount)
            throw new FormatException(string.Format(CultureInfo.InvariantCulture, "its count {0} is outside 0 to {1}", n, MaxListCount));
        var result = new List<T>(n);
        for (int i = 0; i < n; i++) result.Add(loadFunc(ElementKey(p, i)));
        return result;
    }

    /// <summary>Writes the elements, drops surplus keys, then the count — all in one store transaction, so a crash leaves the old list or the new one.</summary>
    public static void SaveList<T>(string listName, List<T> saveList, Action<string, T>? saveFunc)
    {
        if (saveFunc == null) throw new ArgumentNullException(nameof(saveFunc), "saveFunc can't be empty");
        var p = Prefix(listName);
        using var batch = Prefs.BeginBatch();
        // a damaged count says nothing of the keys there are: only the ones a list can have are dropped
        int old = Math.Clamp(Prefs.GetInt(p + "_cnt", 0), 0, MaxListCount);
        int n = saveList.Count;
        for (int i = 0; i < n; i++) saveFunc(ElementKey(p, i), saveList[i]);
        for (int i = n; i < old; i++) Prefs.DeleteKey(ElementKey(p, i));
        Prefs.SetInt(p + "_cnt", n);
    }

    public static int GetListCount(string listName) => Prefs.GetInt(Prefix(listName) + "_cnt", 0);
}
