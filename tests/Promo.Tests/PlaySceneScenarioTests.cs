/*
 * Plays through the ad moments of the real scene by tapping its buttons and letting game time
 * pass: the banner at the start, the interstitial on reset and the rewarded window that unlocks an
 * item. The constructor brings the scene past the doll choice, so the tests begin on the dressing
 * screen. Time moves only when a test runs frames or seconds, so the waits must cover the windows'
 * timers.
 */
using System.Net;
using Engine;
using Engine.Content;
using Engine.DI;
using Engine.Services;
using Engine.UI;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;

namespace Promo.Tests;

/// <summary>
/// The real play scene with the framework's composition root in place of the game's stand-in ads
/// and no ad network at all: every ad is our own promotion.
/// </summary>
public sealed class PlaySceneScenarioTests : IDisposable
{
    readonly PromoPlayScene _play = new(step: 1.0 / 30);
    EngineHost _host => _play.Host;
    IEnumerable<CrossPromoAdsWindow> Active => _play.Active;
    void Tap(string name) => _play.Tap(name);
    void Tap(SceneObject o) => _play.Tap(o);

    /// <summary>
    /// Runs before each test, because xUnit builds a new instance for every one, so no test sees
    /// another's scene. The doll panel is tapped away only if it is showing.
    /// </summary>
    public PlaySceneScenarioTests()
    {
        _host.RunFrames(3);
        if (SceneObject.Find("PanelDollSelection") is { activeInHierarchy: true }) Tap("BtnDoll_Girl_1");
        _host.RunFrames(3);
    }

    public void Dispose() => _play.Dispose();

    [Fact]
    public void Fallback_banner_is_on_screen_from_the_start()
    {
        Assert.Equal(new[] { "CrossPromoBanner_Bottom" }, Active.Select(w => w.name));
        Assert.True(_host.Scene.FindComponent<IAdsService>()!.GetBannerSize().Y > 100);
    }

    [Fact]
    public void Reset_shows_an_interstitial_that_closes_after_three_seconds_and_restores_audio()
    {
        Tap("BtnReset");
        var w = Active.OfType<CrossPromoAdsWindowFullScreen>().Single();
        Assert.Equal(AdsType.Interstitial, w.AdsType);
        Assert.True(_host.Audio.pause);
        _host.RunSeconds(1.5);
        Tap("CrossPromoClose"); // not yet: the button has no size
        Assert.True(w.sceneObject.activeSelf);
        _host.RunSeconds(2.2);
        // By now 1.5 + 2.2 = 3.7 s have passed since the reset, beyond the three second hold, so
        // the same tap that did nothing before closes the window.
        Tap("CrossPromoClose");
        Assert.False(w.sceneObject.activeSelf);
        Assert.False(_host.Audio.pause);
        Assert.Equal(new[] { "CrossPromoBanner_Bottom" }, Active.Select(x => x.name));
    }

    [Fact]
    public void Unlocking_a_locked_item_shows_the_rewarded_window_and_closing_it_unlocks_for_good()
    {
        // A lock marker may already be visible; if not, the groups are opened one by one until a
        // marker shows.
        var marker = _host.Scene.FindComponents<LockItemScript>().FirstOrDefault(l => l.sceneObject.activeInHierarchy);
        if (marker == null)
        {
            // Pick the first group that has a locked item.
            foreach (var g in _host.Scene.FindComponents<Button>().Where(b => b.name.StartsWith("BtnItemGroup", StringComparison.Ordinal)).ToArray())
            {
                Tap(g.sceneObject);
                marker = _host.Scene.FindComponents<LockItemScript>().FirstOrDefault(l => l.sceneObject.activeInHierarchy);
                if (marker != null) break;
            }
        }
        Assert.NotNull(marker);
        // Kept because the marker is looked up by being active, and after the unlock it no longer
        // is.
        var markerObject = marker!.sceneObject;
        Tap(markerObject);
        Tap("BtnRewardYes");
        _host.RunSeconds(11); // no network ad gets ready: the wait gives up and the fallback serves
        var w = Active.OfType<CrossPromoAdsWindowFullScreen>().Single();
        Assert.Equal(AdsType.Reward, w.AdsType);
        _host.RunSeconds(10.6);
        Tap("CrossPromoClose");
        Assert.False(w.sceneObject.activeSelf);
        _host.RunSeconds(2.5);
        Assert.False(markerObject.activeSelf);
        var locking = Locking.Instance!;
        var key = locking.KeyOf(markerObject);
        // The default of 0 stands for a key that was not stored, so 1 proves the unlock reached
        // the preferences and not just the marker on screen.
        Assert.Equal(1, _host.Prefs.GetInt(key, 0));
        Assert.False(_host.Audio.pause);
    }
}
