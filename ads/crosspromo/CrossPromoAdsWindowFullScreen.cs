/*
 * Runs the timed full-screen promotion on top of the base window, which supplies the app record,
 * pictures, link and close callbacks. Activating the object through Show leads to OnEnable, which
 * starts the background fade, writes the app name and starts the timer bar, so a later showing
 * goes through the sequence again. Init belongs before Show, because it draws the app whose record
 * the name is read from. Scene references may be empty; the step concerned then skips that
 * element.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;
using ToviSubmodules.ToviCommon.StoreImplementations.Stores;
using ToviSubmodules.ToviCommon.Tweens;

/// <summary>
/// The interstitial / rewarded window: fades in, shows the app's name in the device language and
/// runs a timer bar after which the close button pops in.
/// </summary>
internal class CrossPromoAdsWindowFullScreen : CrossPromoAdsWindow
{
    public const float REWARD_TIME = 10.0f;
    public const float CHILDRENS_REWARD_TIME = 5.0f;
    public const float INTERSTITIAL_TIME = 3.0f;
    public const string CANT_LOCALIZE = "Can't localize AppName";

    [SerializeField] Image? _progressBar = default;
    [SerializeField] Button? _closeButton = default;
    [SerializeField] Text? _appNameText = default;
    [SerializeField] Image? _bgImage = default;
    readonly CrossPromoLocalizator _localizator = new();

    public Image? progressBar => _progressBar;
    public Button? closeButton => _closeButton;
    public Text? appNameText => _appNameText;

    protected override void OnEnable()
    {
        StartRoutine(OnEnambeAnim());
        InitAppNameText();
        StartProgressBar();
    }

    public IEnumerator OnEnambeAnim()
    {
        if (_bgImage == null) yield break;
        var bg = _bgImage;
        bg.color = Color.white.WithAlpha(0f);
        // Alpha climbs to 0.92 rather than 1 (at p = 0.5 it is 0.46), so the scene behind stays
        // faintly visible.
        yield return Animate.DoRealTime(0.2f, (_, p) => bg.color = bg.color.WithAlpha(0.92f * p));
    }

    public void InitAppNameText()
    {
        Log.Info("CrossPomo - appname lang: '" + _localizator.CurrentLangCode + "'");
        if (_appNameText != null) _appNameText.text = GetTranslatedAppName();
    }

    /// <summary>
    /// Store-specific names go before general ones, but the localizer tries one language code in
    /// all maps before a broader code. On a pt-BR device a general "pt-BR" name therefore beats a
    /// store map that has only "pt". Null maps are skipped, so without a record the placeholder is
    /// returned.
    /// </summary>
    public string GetTranslatedAppName()
    {
        if (_backFillCfg == null) LoadBackFillCfg();
        var dicts = new List<Dictionary<string, string>?>();
        if (_backFillCfg?.LocalizedAppNameStores != null
            && _backFillCfg.LocalizedAppNameStores.TryGetValue(TargetStore.StoreId, out var storeMap))
            dicts.Add(storeMap);
        dicts.Add(_backFillCfg?.LocalizedAppName);
        if (_localizator.Localize(dicts, out var name) && name != null) return name;
        Tovi_common.General.Extentions.StringXts.LogEditor(CANT_LOCALIZE);
        return CANT_LOCALIZE;
    }

    /// <summary>Seconds until the close button appears for this window's type and the store's settings.</summary>
    public float TimerSeconds()
    {
        if (AdsType is AdsType.Reward or AdsType.RewardedInterstitial)
        {
            var store = appConfigProvider?.AppConfig.MobileStoreConfigs is { } m && m.TryGetValue(TargetStore.StoreId, out var c) ? c : null;
            // A missing provider, store map or store entry leaves store null and gives the full 10
            // seconds; only a flag set to true shortens the wait to 5.
            return store is { BackFill_skippableReward: true } ? CHILDRENS_REWARD_TIME : REWARD_TIME;
        }
        return INTERSTITIAL_TIME;
    }

    public void StartProgressBar() => StartRoutine(ProgressBarAnim(TimerSeconds()));

    public IEnumerator ProgressBarAnim(float time)
    {
        var close = _closeButton;
        var bar = _progressBar;
        // Zero scale hides the button while the timer runs, and clears the full size left by an
        // earlier showing.
        if (close != null) close.transform.localScale = Vector3.Zero;
        if (bar != null)
        {
            bar.color = bar.color.WithAlpha(0.5f);
            bar.fillAmount = 0f;
        }
        yield return Animate.DoRealTime(time, (_, p) => { if (bar != null) bar.fillAmount = p; });
        if (bar != null) StartRoutine(Animate.DoRealTime(1f, (_, p) => bar.color = bar.color.WithAlpha(p)));
        // Starts together with the bar fade, as neither is waited for. An interstitial's button
        // thus reaches full size about 3.5 seconds after the timer began.
        if (close != null) StartRoutine(Animate.DoRealTime(0.5f, (_, p) => close.transform.localScale = Vector3.One * Easing.Back.Out(p)));
    }
}
