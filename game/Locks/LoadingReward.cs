/*
 * Runs the wait between an accepted unlock offer and the result of the rewarded ad. LoadingON
 * locks the answers and starts CorWaitForReward, which moves the bar, closes the dialog, takes the
 * accepted offer from Locking and requests the ad. The callback tells whether the reward was
 * earned, and OnRewardShown then unlocks that offer or shows the hint for a while. Locking must
 * have stored the offer before the wait ends, since it is collected there.
 */
using System.Collections;
using Engine;
using Engine.DI;
using Engine.UI;
using Tovi_common.AdsService;

/// <summary>The waiting overlay: polls for a ready rewarded ad once a second for up to 10 s, then asks for it.</summary>
public class LoadingReward : Component
{
    [NonSerialized] public IAdsService? _adsService;
    static readonly HostSlot<LoadingReward?> s_instanceSlot = new();
    public static LoadingReward? instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }
    public SceneObject? fillLoading;
    public Button? btnNo, btnYes;
    public SceneObject? dialog;
    [NonSerialized] public float startTime;
    [NonSerialized] public Routine? corut;
    /// <summary>Shown for a few seconds after the ad was closed before its end, saying why nothing opened.</summary>
    public SceneObject? earlyCloseHint;
    public float earlyCloseHintSeconds = 3.5f;
    Routine? _hint;

    public const float MaxWaitSeconds = 10f;

    [Inject]
    public void Construct(IAdsService adsService) => _adsService = adsService;

    protected override void Awake() => instance = this;

    public void LoadingON()
    {
        SetInDownload(true);
        SetAnswersClickable(false);
        // Keeps to one wait at a time; a second one running alongside would request another ad.
        if (corut != null) StopRoutine(corut);
        corut = StartRoutine(CorWaitForReward());
    }

    public IEnumerator CorWaitForReward()
    {
        startTime = Time.time;
        yield return new WaitSeconds(1f);
        while (true)
        {
            // Four seconds in, the bar stands at 0.4; SetFill clamps a late poll that goes past 1.
            SetFill((Time.time - startTime) / MaxWaitSeconds);
            if (_adsService != null && _adsService.IsReadyForShow_RealAd(AdsType.Reward)) { SetFill(1); break; }
            // Checked after readiness, so an ad that is ready at the last poll still fills the
            // bar. Running out of time just ends the loop: the ad is requested either way.
            if (Time.time - startTime >= MaxWaitSeconds) break;
            yield return new WaitSeconds(1f);
        }
        corut = null;
        LoadingOff();
        dialog?.SetActive(false);
        // the answer may come late, after the player said yes to another offer: it opens this request's own
        var offer = Locking.Instance?.TakeOffer();
        if (_adsService != null) _adsService.ShowReward(earned => OnRewardShown(earned, offer));
        else OnRewardShown(false);
        Hide();
    }

    public void LoadingOff()
    {
        SetInDownload(false);
        SetAnswersClickable(true);
        SetFill(0);
    }

    public void Hide() => dialog?.SetActive(false);

    /// <summary>
    /// With no offer given, Locking falls back to the last accepted one, then to its current
    /// marker.
    /// </summary>
    public void OnRewardShown(bool earned) => OnRewardShown(earned, null);

    void OnRewardShown(bool earned, Locking.RewardOffer? offer)
    {
        if (earned) Locking.Instance?.UnLockObject(offer);
        else ShowEarlyCloseHint();
    }

    void ShowEarlyCloseHint()
    {
        if (earlyCloseHint == null) return;
        // Restarts the time, or the earlier routine would hide the new hint too soon.
        if (_hint != null) StopRoutine(_hint);
        earlyCloseHint.SetActive(true);
        _hint = StartRoutine(HideHintLater());
    }

    IEnumerator HideHintLater()
    {
        yield return new WaitSeconds(earlyCloseHintSeconds);
        _hint = null;
        earlyCloseHint?.SetActive(false);
    }

    public float fillAmount => fillLoading?.GetComponent<Image>()?.fillAmount ?? 0;

    void SetFill(float f)
    {
        var img = fillLoading?.GetComponent<Image>();
        if (img != null) img.fillAmount = Math.Clamp(f, 0, 1);
    }

    void SetInDownload(bool on) => dialog?.GetComponent<Animator>()?.SetBool("inDownload", on);

    void SetAnswersClickable(bool on)
    {
        // BackKey reads this flag on btnNo: while it is false, Escape leaves the offer open.
        if (btnNo != null) btnNo.interactable = on;
        if (btnYes != null) btnYes.interactable = on;
    }
}
