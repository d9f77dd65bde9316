using System.Numerics;
using Engine;
using Engine.DI;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;
using Tovi_common.AdsService;

/// <summary>
/// Controller of the play scene, on the camera object: registers every item under its id, starts
/// the game with a character, restores or puts on the outfit, fills the group and item panels,
/// frames the character per group and answers the interface buttons.
/// </summary>
[RequireComponent(typeof(TouchScreen), typeof(Camera))]
public partial class GameDressUp : Game
{
    [NonSerialized] public IAdsService? _adsService;

    public SceneObject[] btnsMenu = Array.Empty<SceneObject>();
    [CanBeEmpty] public SceneObject? panelDollSelection;
    [NonSerialized] public Doll? doll;
    [CanBeEmpty] public Doll? dollInsteadOfSelector;
    /// <summary>Characters offered by the selection panel; their wardrobes are registered at creation.</summary>
    [CanBeEmpty] public Doll[] dolls = Array.Empty<Doll>();
    [CanBeEmpty] public EquippableItemGroupList[] itemGroupsLists = Array.Empty<EquippableItemGroupList>();
    [NonSerialized] public int viewedItemGroupListIndex;
    [NonSerialized] public int selectedItemGroupIndex = -1;
    [NonSerialized] public SceneObject? panelItemGroups;
    [NonSerialized] public SceneObject? btnItemGroup0, btnItemGroup1;
    [NonSerialized] public EquippableItemGroup[] viewedItemGroups = Array.Empty<EquippableItemGroup>();
    [NonSerialized] public List<SceneObject> btnItemGroups = new();
    [NonSerialized] public Vector3 itemGroup0LocalPos;
    [NonSerialized] public Vector3 itemGroupsButtonsStep;
    [NonSerialized] public SceneObject? panelItems;
    [NonSerialized] public SceneObject? btnItem0, btnItem1;
    [NonSerialized] public ScrollRect? scrollRectItemGroups, scrollRectItems;
    [NonSerialized] public EquippableItem[] itemsInSelectedGroup = Array.Empty<EquippableItem>();
    [NonSerialized] public List<SceneObject> btnItems = new();
    [NonSerialized] public Vector3 item0LocalPos, itemsButtonsStep;
    [CanBeEmpty] public EquippableItem[] itemsEquippedByDefault = Array.Empty<EquippableItem>();
    [CanBeEmpty] public Slot[] slotsThatCantBeEmpty = Array.Empty<Slot>();
    public SceneObject? popupScreenshot;
    public SceneObject? popupUnequipQ;
    [NonSerialized] public EquippableItem? displayedItemToUnequip;
    public Image? imgItemToUnequip;
    [NonSerialized] public Camera? camera;
    [NonSerialized] public Vector3 defaultCameraPos = new(0, 0, -10);
    [NonSerialized] public float defaultCameraOrthoSize = 8;
    public float cameraTransitionDurationSec = 0.35f;
    [NonSerialized] public int _itemIndex;
    [NonSerialized] public Dictionary<string, EquippableItem> restoreDict = new(StringComparer.Ordinal);
    [AutoLink, NonSerialized] public TouchScreen? touchScreen;
    // The character template in play: its name makes its unlock keys its own (GameDressUp.Buttons.cs).
    Doll? _dollTemplate;

    [Inject]
    public void Construct(IAdsService adsService) => _adsService = adsService;

    public override void OnAwake()
    {
        base.OnAwake();
        Prefs.SetInt("hasentered", 0);
        camera = GetComponent<Camera>();
        defaultCameraPos = transform.position;
        if (camera != null) defaultCameraOrthoSize = camera.orthographicSize;
        _defaultAreaCentre = defaultCameraPos;
        stage = SceneObject.Find("Stage")?.transform as RectTransform;

        panelItemGroups = SceneObject.Find("PanelItemGroups");
        btnItemGroup0 = SceneObject.Find("BtnItemGroup0");
        btnItemGroup1 = SceneObject.Find("BtnItemGroup1");
        panelItems = SceneObject.Find("PanelItems");
        btnItem0 = SceneObject.Find("BtnItem0");
        btnItem1 = SceneObject.Find("BtnItem1");
        scrollRectItemGroups = SceneObject.Find("ScrollRectItemGroups")?.GetComponent<ScrollRect>();
        scrollRectItems = SceneObject.Find("ScrollRectItems")?.GetComponent<ScrollRect>();
        if (btnItemGroup0 == null || btnItemGroup1 == null || btnItem0 == null || btnItem1 == null || panelItemGroups == null || panelItems == null)
            Log.Error("GameDressUp: the scene lacks PanelItemGroups, BtnItemGroup0/1, PanelItems or BtnItem0/1");
        if (btnItemGroup0 != null && btnItemGroup1 != null)
        {
            itemGroup0LocalPos = btnItemGroup0.transform.localPosition;
            itemGroupsButtonsStep = btnItemGroup1.transform.localPosition - itemGroup0LocalPos;
        }
        if (btnItem0 != null && btnItem1 != null)
        {
            item0LocalPos = btnItem0.transform.localPosition;
            itemsButtonsStep = btnItem1.transform.localPosition - item0LocalPos;
        }

        // one wheel notch moves a list by one button; a precise device's fractions move it in proportion
        SetWheelStep(scrollRectItemGroups, itemGroupsButtonsStep);
        SetWheelStep(scrollRectItems, itemsButtonsStep);

        btnItemGroups = new List<SceneObject>();
        if (btnItemGroup0 != null) btnItemGroups.Add(btnItemGroup0);
        if (btnItemGroup1 != null) btnItemGroups.Add(btnItemGroup1);
        btnItems = new List<SceneObject>();
        if (btnItem0 != null) btnItems.Add(btnItem0);
        if (btnItem1 != null) btnItems.Add(btnItem1);

        InitEquippableItems();
    }

    static void SetWheelStep(ScrollRect? scroll, Vector3 buttonStep)
    {
        float row = MathF.Max(MathF.Abs(buttonStep.X), MathF.Abs(buttonStep.Y));
        if (scroll != null && row > 0) scroll.scrollSensitivity = row;
    }

    protected override void OnEnable()
    {
        if (touchScreen != null) touchScreen.OnTouchDownEvent += HandleOnTouchDownEvent;
    }

    protected override void OnDisable()
    {
        if (touchScreen != null) touchScreen.OnTouchDownEvent -= HandleOnTouchDownEvent;
    }

    protected override void Start()
    {
        _adsService?.ShowBanners();
        if (Locking.Instance != null)
        {
            Locking.Instance.unlockKeyOf = UnlockKeyOfMarker;
            Locking.Instance.unlocked = PutOnUnlockedItem;
        }
        GiveEachCharacterItsUnlocks();
        MoveUnlocksWithTheirItems();
        var photos = sceneObject.scene?.FindComponent<Sdks.Screenshot.ScreenshotManager>(includeInactive: true);
        if (photos != null)
        {
            photos.beforeSceneCapture += FrameWholeFigureForPhoto;
            photos.afterSceneCapture += RestoreFramingAfterPhoto;
        }
        ResetDressUp();
    }

    public void InitEquippableItems()
    {
        foreach (var list in itemGroupsLists) Register(list);
        foreach (var d in dolls)
        {
            var wardrobe = d != null ? d.GetComponent<DollWardrobe>() : null;
            if (wardrobe == null) continue;
            foreach (var list in wardrobe.itemGroupsLists) Register(list);
        }

        void Register(EquippableItemGroupList? list)
        {
            if (list == null) return;
            foreach (var group in list.groups)
            {
                if (group == null) continue;
                foreach (var item in group.items)
                {
                    if (item == null) continue;
                    // an item not read yet is known by its file's name, which is its object's name
                    var id = group.name + "/" + item.name;
                    item.itemId = id;
                    restoreDict.TryAdd(id, item);
                    if (!item.sceneObject.isTemplateUnread) RegisterRead(item);
                }
            }
        }
    }

    // what only the item's file says: the ids it had before it moved, and whether it can be worn
    void RegisterRead(EquippableItem item)
    {
        foreach (var former in item.formerIds) if (!string.IsNullOrEmpty(former)) restoreDict.TryAdd(former, item);
        if (!item.HasSlotInTable()) item.ReportUnwearableOnce();
    }

    /// <summary>Reads the items of a group not read yet (when it is first shown) and registers what their files say.</summary>
    public void EnsureItemsRead(EquippableItemGroup group)
    {
        foreach (var item in group.items)
            if (item != null && item.EnsureRead()) RegisterRead(item);
    }

    /// <summary>Reads every item of every character (a saved id only an item's file knows, a store from an earlier version).</summary>
    public void EnsureEveryItemRead()
    {
        foreach (var list in itemGroupsLists) Read(list);
        foreach (var d in dolls)
        {
            var wardrobe = d != null ? d.GetComponent<DollWardrobe>() : null;
            if (wardrobe != null) foreach (var list in wardrobe.itemGroupsLists) Read(list);
        }

        void Read(EquippableItemGroupList? list)
        {
            if (list == null) return;
            foreach (var g in list.groups)
                if (g != null)
                    foreach (var item in g.items)
                        if (item != null) { item.EnsureRead(); RegisterRead(item); }
        }
    }

    public void ResetDressUp()
    {
        popupScreenshot?.SetActive(false);
        popupUnequipQ?.SetActive(false);
        Prefs.SetInt("hasentered", 0);
        if (dollInsteadOfSelector == null) panelDollSelection?.SetActive(true);
        else StartGameWithDoll(dollInsteadOfSelector);
    }

    public void StartGameWithDoll(Doll dollTemplate)
    {
        // the restore or the defaults land in the file as one change
        using var batch = Prefs.BeginBatch();
        Prefs.SetInt("hasentered", 1);
        panelDollSelection?.SetActive(false);
        if (doll.IsAlive()) SceneObject.Destroy(doll!.sceneObject);

        doll = SceneObject.Instantiate(dollTemplate.sceneObject).GetComponent<Doll>();
        _dollTemplate = dollTemplate;
        var wardrobe = dollTemplate.GetComponent<DollWardrobe>();
        if (wardrobe != null && wardrobe.itemGroupsLists.Length > 0)
        {
            itemGroupsLists = wardrobe.itemGroupsLists;
            viewedItemGroupListIndex = 0;
        }

        if (itemGroupsLists.Length > 0)
        {
            ViewItemGroupList(0);
            // A start always shows list 0, whichever list the cycle button showed before a reset.
            ShowListIconOnCycleButton();
        }
        // the previous character's pictures and the selection panel's are not shown any more
        DynamicUnloader.ConfirmNeedUnload();
        Engine.Content.Resources.ReleaseUnshown();

        var state = RestoringDollState.Inst;
        UseOutfitListOf(dollTemplate, wardrobe, state);
        if (state.GetSavedCount() != 0 && TryRestoreOutfit(state, wardrobe)) return;
        EquipDefaultItems();
    }

    // False when there is nothing usable to restore and the defaults should go on instead.
    bool TryRestoreOutfit(RestoringDollState state, DollWardrobe? wardrobe)
    {
        List<RestoringDollState.Item> saved;
        try { saved = state.LoadEquipped(); }
        catch (FormatException ex)
        {
            // A count that disagrees with its elements: the list is unusable, start it afresh.
            Log.Error("GameDressUp: the saved outfit is corrupted (" + ex.Message + "); putting on the defaults");
            state.ClearSaved();
            return false;
        }
        // a saved id no item is registered under may be a former id, which only the item's file holds
        if (saved.Exists(e => !restoreDict.ContainsKey(e.ToString()))) EnsureEveryItemRead();
        var own = wardrobe != null ? IdsOf(wardrobe) : null;
        // An id that is another character's item (known, but not in this wardrobe) says whose outfit it is.
        if (own != null && saved.Exists(e => restoreDict.ContainsKey(e.ToString()) && !own.Contains(e.ToString())))
        {
            Log.Info("GameDressUp: the saved outfit belongs to another character; putting on the defaults");
            state.ClearSaved();
            return false;
        }
        int restored = 0;
        bool renamed = false;
        foreach (var entry in saved)
        {
            // An id nobody knows is this character's item renamed or removed by an update.
            if (!restoreDict.TryGetValue(entry.ToString(), out var item))
            {
                Log.Error("GameDressUp: saved item '" + OutsideText.Escape(entry.ToString()) + "' is not in the wardrobe; restore stops here");
                // Keep the saved list to what is worn, so items put on from now are restored next time.
                state.SaveEquipped(saved.GetRange(0, restored).FindAll(e => doll != null && doll.HasItemEquipped(restoreDict[e.ToString()])));
                break;
            }
            ToggleItemEquippedState(item, needSave: false);
            restored++;
            renamed |= item.itemId != entry.ToString();
        }
        // an item found under the id of the group it left is saved under its id of today
        if (renamed && restored == saved.Count)
            state.SaveEquipped(saved.ConvertAll(e => new RestoringDollState.Item(restoreDict[e.ToString()].itemId)));
        return true;
    }

    /// <summary>Whose outfit the list saved before every character had its own holds (a character's name).</summary>
    public const string LEGACY_OUTFIT_OWNER_KEY = "EquippedItemsList_owner";

    // Every character keeps its own outfit. The single list of earlier versions stays the outfit of
    // the character wearing it then; the owner is settled once, at the first start that needs it.
    void UseOutfitListOf(Doll character, DollWardrobe? wardrobe, RestoringDollState state)
    {
        var owner = Prefs.GetString(LEGACY_OUTFIT_OWNER_KEY, "");
        if (owner.Length == 0)
        {
            state.UseListOf(null);
            owner = OwnerOfLegacyOutfit(character, wardrobe, state);
            Prefs.SetString(LEGACY_OUTFIT_OWNER_KEY, owner);
        }
        state.UseListOf(owner == character.name ? null : character.name);
    }

    string OwnerOfLegacyOutfit(Doll starting, DollWardrobe? wardrobe, RestoringDollState state)
    {
        if (state.GetSavedCount() == 0 || wardrobe == null) return starting.name;
        List<RestoringDollState.Item> saved;
        try { saved = state.LoadEquipped(); }
        catch (FormatException) { return starting.name; } // unreadable: the restore reports and clears it
        if (saved.Exists(e => !restoreDict.ContainsKey(e.ToString()))) EnsureEveryItemRead();
        var own = IdsOf(wardrobe);
        foreach (var other in dolls)
        {
            var theirs = other != null && other != starting ? other.GetComponent<DollWardrobe>() : null;
            if (theirs == null) continue;
            var ids = IdsOf(theirs);
            foreach (var e in saved)
                if (ids.Contains(e.ToString()) && !own.Contains(e.ToString())) return other!.name;
        }
        return starting.name;
    }

    static HashSet<string> IdsOf(DollWardrobe wardrobe)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var list in wardrobe.itemGroupsLists)
        {
            if (list == null) continue;
            foreach (var g in list.groups)
                if (g != null)
                    foreach (var i in g.items)
                    {
                        if (i == null) continue;
                        ids.Add(g.name + "/" + i.name);
                        foreach (var former in i.formerIds) ids.Add(former);
                    }
        }
        return ids;
    }

    public void EquipDefaultItems()
    {
        if (doll == null) return;
        foreach (var template in itemsEquippedByDefault)
        {
            if (template == null) continue;
            Log.Info(">" + template.name);
            if (!template.HasSavableId())
            {
                // Worn but unsavable would vanish at the next start: leave it off and go on with the rest.
                Log.Error("GameDressUp: default item " + template.name + " has the id '" + template.itemId + "', which cannot be saved (it needs group/item); skipped");
                continue;
            }
            doll.EquipItem(template, needSave: true);
        }
        doll.EquipDefaultDollSpecificItems();
        RefreshEquipStateOfItemsPanel();
    }

    public void ToggleItemEquippedState(EquippableItem item, bool needSave = false)
    {
        if (doll == null) return;
        if (item.EnsureRead()) RegisterRead(item);
        // taking off what shares the slot and putting on the new item is one saved change, never half of it
        using var batch = Prefs.BeginBatch();
        if (!doll.HasItemEquipped(item)) doll.EquipItem(item, needSave);
        else if (CanUnequipItemWithoutReplacement(item)) doll.UnequipItem(item, needSave);
        RefreshEquipStateOfItemsPanel();
    }

    public bool CanUnequipItemWithoutReplacement(EquippableItem item)
    {
        foreach (var s in item.neededSlots)
            if (Array.IndexOf(slotsThatCantBeEmpty, s) >= 0) return false;
        return true;
    }
}
