using Engine;
using Engine.DI;
using Engine.Services;
using Engine.UI;
using Tovi_common.AdsService;

/// <summary>The sample's one component: a banner from the start, an interstitial at a button, a star unlocked by a rewarded ad.</summary>
public class SampleAds : Component
{
    public Text? status;
    public SceneObject? lockedStar;
    IAdsService? _ads;

    [Inject] public void Construct(IAdsService ads) => _ads = ads;

    protected override void Start() => _ads?.ShowBanners();

    public void ShowInterstitial() => _ads?.ShowInterstitial(() => Say("Interstitial closed"));

    public void UnlockStar() => _ads?.ShowReward(earned =>
    {
        lockedStar?.SetActive(!earned);
        Say(earned ? "Star unlocked" : "Watch to the end to unlock the star");
    });

    void Say(string text)
    {
        if (status != null) status.text = text;
        EngineHost.Current.Log.Write(LogLevel.Info, "Sample: " + text);
    }
}
