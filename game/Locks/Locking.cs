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

    /// <summary>An accepted offer: its marker and its item's key, read when the player said yes.</summary>
    public sealed record RewardOffer(SceneObject Marker, string Key);

    // The offer the player said yes to: the reward comes after the ad, by which time the player may have
    // picked another group or character, or said yes to another offer, and the unlock belongs to this one.
    RewardOffer? _offered;

    public void BtnReward()
    {
        _offered = curent_Object != null ? new RewardOffer(curent_Object, KeyOf(curent_Object)) : null;
        LoadingReward.instance?.LoadingON();
    }

    /// <summary>The accepted offer a rewarded request is being made for: that request's reward unlocks it.</summary>
    public RewardOffer? TakeOffer()
    {
        var offer = _offered;
        _offered = null;
        return offer;
    }

    public void BtnNoReward() => dialogReward?.SetActive(false);

    /// <summary>Opens the item of <paramref name="offer"/> (by default the offer accepted last).</summary>
    public void UnLockObject(RewardOffer? offer = null)
    {
        offer ??= TakeOffer();
        var marker = offer?.Marker ?? curent_Object;
        if (marker == null) return;
        number_doll = Prefs.GetInt("number_doll", 0);
        Prefs.SetInt(offer?.Key ?? KeyOf(marker), 1);
        // a dialog of another offer the player opened meanwhile stays up
        if (ReferenceEquals(marker, curent_Object)) dialogReward?.SetActive(false);
        // once the player picked another group or character the marker's place shows another item:
        // that one is left as it is, and the opened item shows open when its group comes back
        if (offer != null && KeyOf(marker) != offer.Key) return;
        marker.GetComponent<Animator>()?.SetBool("StarExit", true);
        cor = StartRoutine(FFF(marker));
        var btn = marker.GetComponent<Button>();
        if (btn != null) btn.interactable = false;
        unlocked?.Invoke(marker);
    }

    public void DisableLock() => curent_Object?.GetComponent<Animator>()?.SetBool("StarExit", true);

    public IEnumerator FFF(SceneObject? marker)
    {
        yield return new WaitSeconds(2f);
        if (marker == null) yield break;
        // Read at the group and list viewed now: a group picked meanwhile leaves the hide to the next refresh.
        if (Prefs.GetInt(KeyOf(marker), 0) == 1) marker.SetActive(false);
    }
}
