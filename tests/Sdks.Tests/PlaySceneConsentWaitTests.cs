/*
 * Plays the simulated scene from scripts and checks when the AdMob implementation starts: without
 * a form where the region is "other", and only after the form is answered where it is "eea".
 * PlayGame takes the consent settings up front, then Run steps the scene, so the state is read
 * after each script. Both tests end at the banner, which is looked for only once a doll is tapped.
 */
using Sdks.Admob;
using Sdks.Sim;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;
using AdmobConsentStatus = Sdks.Admob.AdmobConsentStatus;

namespace Sdks.Tests;

/// <summary>The real play scene: when the main network starts, by where the player is and what they answered.</summary>
public sealed class PlaySceneConsentWaitTests : PlayDataFolder
{
    static bool AdmobBannerShown(PlayGame g) =>
        g.VisibleBanner is { } b && b.sceneObject.name == "TestBanner_AdMob" && g.Ads.IsBannerShowed;

    [Fact]
    public void Outside_the_consent_region_the_network_starts_without_a_form_and_its_banner_comes_first()
    {
        using var g = new PlayGame(_data, "consent: { region: other, storedAnswer: none }");
        g.Run("wait 2 s");
        Assert.Equal(AdmobConsentStatus.NotRequired, AdmobConsentInformation.ConsentStatus);
        Assert.Null(g.Find(ConsentDialogView.AcceptButtonName));
        Assert.Equal(AdmobImplementation.InitState.Finished, AdmobImplementation.State);
        g.Run("tap BtnDoll_Girl_1");
        Assert.True(g.Host.RunUntil(() => AdmobBannerShown(g), 60 * 10), "the network's banner is shown");
        // The log is read once the AdMob banner is up, so this also rules out an earlier show by
        // either other network.
        Assert.False(g.Log.Contains("Kidoz - Banner - Show"));
        Assert.False(g.Log.Contains("VideoAds - Banner - Show"));
    }

    [Fact]
    public void Inside_the_region_the_network_waits_for_the_answer_and_starts_on_it()
    {
        using var g = new PlayGame(_data, "consent: { region: eea, storedAnswer: none }");
        g.Run("wait 1.5 s");
        Assert.NotNull(g.Find(ConsentDialogView.AcceptButtonName));
        // no answer yet: however long the player leaves the form up, nothing of the network starts
        g.Run("wait 20 s");
        Assert.Equal(AdmobConsentStatus.Required, AdmobConsentInformation.ConsentStatus);
        Assert.Equal(AdmobImplementation.InitState.NotStarted, AdmobImplementation.State);
        Assert.False(g.Log.Contains("AdmobImplementation Init"));

        // The player declines here: the start depends on there being an answer, not on a yes.
        g.Run("tap BtnConsentDecline\nwait 1 s");
        Assert.Equal(AdmobImplementation.InitState.Finished, AdmobImplementation.State);
        g.Run("tap BtnDoll_Girl_1");
        Assert.True(g.Host.RunUntil(() => AdmobBannerShown(g), 60 * 10), "the network's banner is shown");
    }
}
