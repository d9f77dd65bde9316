using System.Collections;
using System.Globalization;
using Engine;
using Engine.Services;
using Engine.UI;

/// <summary>The unlock offer and the unlock itself; one per scene.</summary>
public class Locking : Component
{
    static readonly HostSlot<Locking?> s_instanceSlot = new();
    public static Locking? Instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }
    public SceneObject[] unlock = Array.Empty<SceneObject>();
    public SceneObject? dialogReward;
    [NonSerialized] public SceneObject? curent_Object;
    [NonSerialized] public int index_group;
    [NonSerialized, HideInInspector] public Routine? cor;
    int number_doll;
    /// <summary>
    /// The key of a marker's item, from the viewed list and group; the scene controller sets it so
    /// each character's items have keys of their own. Without it the position key below is used.
    /// </summary>
    [NonSerialized, HideInInspector] public Func<SceneObject, string>? unlockKeyOf;
    /// <summary>Told the marker whose item has just opened; the scene controller puts the item on.</summary>
    [NonSerialized, HideInInspector] public Action<SceneObject>? unlocked;

    /// <summary>marker name + "Group" + group index + "number_doll" + list index.</summary>
    public static string UnlockKey(string markerName, int group, int list) =>
        markerName + "Group" + group.ToString(CultureInfo.InvariantCulture) + "number_doll" + list.ToString(CultureInfo.InvariantCulture);

    /// <summary>The unlock key of the item under this marker, read at the current list and group.</summary>
    public string KeyOf(SceneObject marker) =>
        unlockKeyOf?.Invoke(marker) ?? UnlockKey(marker.name, index_group, Prefs.GetInt("number_doll", 0));

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        foreach (var o in unlock)
        {
            if (o == null) continue;
            if (Prefs.GetInt(o.name, 0) == 1) { o.SetActive(false); Log.Info("otkrito"); }
            else { Log.Info("zakrito"); o.SetActive(true); }
        }
    }

    public void BtnLock(SceneObject g_o)
    {
        dialogReward?.SetActive(true);
        LoadingReward.instance?.LoadingOff();
        curent_Object = g_o;
    }

    // The key of the item the player said yes to: the reward comes after the ad, by which time the
    // player may have picked another group or character, and the unlock belongs to the item offered.
    string? _offeredKey;

    public void BtnReward()
    {
        _offeredKey = curent_Object != null ? KeyOf(curent_Object) : null;
        LoadingReward.instance?.LoadingON();
    }

    public void BtnNoReward() => dialogReward?.SetActive(false);

    public void UnLockObject()
    {
        if (curent_Object == null) return;
        DisableLock();
        cor = StartRoutine(FFF());
        number_doll = Prefs.GetInt("number_doll", 0);
        Prefs.SetInt(_offeredKey ?? KeyOf(curent_Object), 1);
        _offeredKey = null;
        dialogReward?.SetActive(false);
        var btn = curent_Object.GetComponent<Button>();
        if (btn != null) btn.interactable = false;
        unlocked?.Invoke(curent_Object);
    }

    public void DisableLock() => curent_Object?.GetComponent<Animator>()?.SetBool("StarExit", true);

    public IEnumerator FFF()
    {
        var marker = curent_Object;
        yield return new WaitSeconds(2f);
        if (marker == null) yield break;
        // Read at the group and list viewed now: a group picked meanwhile leaves the hide to the next refresh.
        if (Prefs.GetInt(KeyOf(marker), 0) == 1) marker.SetActive(false);
    }
}
