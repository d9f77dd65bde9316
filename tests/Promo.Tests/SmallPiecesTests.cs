/*
 * Tests small parts of the game and its promotions one at a time: effect selection, the editor's
 * ad window, the log of promoted records and the early decoding of banners. Each test makes its
 * own headless host, and those that need files write them to a temporary place and delete them
 * afterwards. Results are read from the scene, the recorded links or the captured log.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;
using ToviSubmodules.ToviCommon.Tweens;

namespace Promo.Tests;

public class SmallPiecesTests
{
    /// <summary>
    /// Carries the controller's own effects tag, as the templates given to it below must look like
    /// real effects.
    /// </summary>
    static SceneObject Effect(string name)
    {
        var o = new SceneObject(name) { tag = vfxController.EFFECTS_TAG };
        return o;
    }

    [Fact]
    public void Effect_selection_replaces_the_effects_and_sets_the_star_count()
    {
        using var host = TestHost.Make();
        var stars = host.Add("stars").AddComponent<starFxController>();
        var vfx = host.Add("vfx").AddComponent<vfxController>();
        vfx.bgFxTemplates = new SceneObject?[] { Effect("bg0"), Effect("bg1") };
        vfx.starFx01Templates = new SceneObject?[] { Effect("starA"), Effect("starB") };
        host.Step();
        // Counts inactive objects too and compares the whole name, so an effect put into the scene
        // must keep the name of its template to be found.
        int Count(string n) => host.Scene.FindComponents<Transform>(true).Count(t => t.name == n);

        // Level 2 brings the second background, bgFxTemplates[1], together with the first star
        // effect and a star count of 2.
        vfx.ChangedLevel(2);
        Assert.Equal(1, Count("bg1"));
        Assert.Equal(1, Count("starA"));
        Assert.Equal(2, stars.ea);

        vfx.ChangedStarFX(1); // the old effects go, the new ones come
        Assert.Equal(1, Count("bg1"));
        Assert.Equal(0, Count("starA"));
        Assert.Equal(1, Count("starB"));

        // Backgrounds count from one, so 0 selects none and bg1 just goes. ChangedStarFX above
        // counts from zero: its 1 picked starB, the second entry.
        vfx.ChangedBgFx(0);
        Assert.Equal(0, Count("bg0") + Count("bg1"));

        // Star image 5 at level 5 removes the star effect, while the star count stays at 2.
        vfx.currentLevel = 5;
        vfx.ChangedStarImage(5);
        Assert.Equal(0, Count("starB"));
        Assert.Equal(2, stars.ea);
    }

    /// <summary>
    /// The number is how long the close button must stay locked; 0 marks the types that have no
    /// hold.
    /// </summary>
    [Theory]
    [InlineData(AdsType.Interstitial, 0.75)]
    [InlineData(AdsType.Reward, 2.0)]
    [InlineData(AdsType.Banner, 0)]
    [InlineData(AdsType.RewardedInterstitial, 0)]
    public void Editor_window_holds_the_close_button_for_its_timer(AdsType type, double seconds)
    {
        using var host = TestHost.Make();
        var file = Path.Combine(Path.GetTempPath(), "editor-window-" + Guid.NewGuid().ToString("N") + ".yaml");
        // With two dollar signs only {{type}} is filled in and single braces would stay text. The
        // values starting with # refer to the ids of the children further down.
        File.WriteAllText(file, $$"""
            object:
              name: EditorWindow
              id: w
              active: false
              components:
                - type: EditorAdsWindow
                  _adsType: {{type}}
                  _progressBar: "#bar"
                  _closeButton: "#close:Button"
                  _url: "https://studio.example.com/"
              children:
                - name: Bar
                  id: bar
                  scale: [0.3, 1, 1]
                - name: Close
                  id: close
                  components:
                    - type: RectTransform
                    - type: Image
                    - type: Button
            """);
        try
        {
            var template = SceneLoader.LoadTemplateFile(file, host.Resources);
            var copy = SceneObject.Instantiate(template);
            var w = copy.GetComponent<EditorAdsWindow>()!;
            var close = copy.transform.Find("Close")!.sceneObject.GetComponent<Button>()!;
            var bar = copy.transform.Find("Bar")!;
            // Starts as null so that the last check can tell a callback with false from no
            // callback at all: Assert.False also fails on null.
            bool? result = null;
            w.Init(null, r => result = r);
            w.Show();
            if (seconds == 0)
            {
                // With no hold, the bar must keep the 0.3 scale from the template even after three
                // seconds, which shows that no timer touches it.
                host.RunSeconds(3);
                Assert.True(close.interactable);
                Assert.Equal(0.3f, bar.localScale.X);
            }
            else
            {
                Assert.False(close.interactable);
                // Looks 0.1 s before and 0.1 s after the limit: for 0.75 s the button is locked at
                // 0.65 and free at 0.85, when the bar has reached full scale.
                host.RunSeconds(seconds - 0.1);
                Assert.False(close.interactable);
                host.RunSeconds(0.2);
                Assert.True(close.interactable);
                Assert.Equal(Vector3.One, bar.localScale);
            }
            w.OnLinkClick();
            Assert.Equal(new[] { "https://studio.example.com/" }, ((RecordingUrlOpener)host.UrlOpener).Opened);
            w.Skip();
            Assert.False(result);
        }
        finally { File.Delete(file); }
    }
}

/// <summary>
/// Loads a record holding marked secret values in a development build and searches the captured log
/// for the marker.
/// </summary>
public sealed class PromotedRecordLogTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("dressup-promo-dev-").FullName;

    public void Dispose() { try { Directory.Delete(_root, recursive: true); } catch (IOException) { } }

    [Fact]
    public void A_development_build_logs_the_record_with_its_secrets_masked()
    {
        Directory.CreateDirectory(Path.Combine(_root, "AppConfig", "BackFill"));
        File.WriteAllText(Path.Combine(_root, "content.yaml"), "# test content\n");
        // One secret sits at the top level and one inside a store's settings, so masking only the
        // outer fields would fail. Both contain CANARY in capitals; the app id and link use small
        // letters, which the case-sensitive search passes over.
        File.WriteAllText(Path.Combine(_root, "AppConfig", "BackFill", "canary_app.json"), """
            {
              "AppId": "canary_app",
              "Token": "CANARY-TOP",
              "MobileStoreConfigs": { "STORE_GOOGLEPLAY": { "Kidoz_securityToken": "CANARY-NESTED", "Admob_appIdKey": "ca-app" } },
              "Links": { "STORE_GOOGLEPLAY": "https://example.com/canary" }
            }
            """);
        var device = new Engine.Services.DeviceInfo { isDevelopmentBuild = true };
        using var host = new Engine.EngineHost(new Engine.HostOptions { Device = device, ContentRoot = _root }).EnterUntilDisposed();

        var record = ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo.PromotedApps.LoadRecord("canary_app", developmentLog: true);

        Assert.NotNull(record);
        // Proves that the record was logged at all; without this, the next check would also pass
        // on an empty log.
        Assert.Contains(host.LogCapture.Infos, l => l.StartsWith("CrossPromo - record AppConfig/BackFill/canary_app: AppId=canary_app", StringComparison.Ordinal));
        Assert.DoesNotContain(host.LogCapture.Lines, l => l.Contains("CANARY", StringComparison.Ordinal));
    }
}

/// <summary>
/// Covers banners decoded before they are asked for: the picture must match its file, and a failure
/// must still be reported when the picture is taken.
/// </summary>
public sealed class BannersDecodedAheadTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("dressup-promo-ahead-").FullName;

    /// <summary>
    /// xUnit calls this after the test method has returned, when the hosts declared there are
    /// already disposed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_root, recursive: true); } catch (IOException) { } }

    [Fact]
    public void A_banner_decoded_ahead_is_the_file_and_a_broken_one_is_still_reported()
    {
        var folder = Path.Combine(_root, "AppConfig", "BackFill");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(_root, "content.yaml"), "# test content\n");
        var shipped = Path.Combine(ContentLocator.Find(), "AppConfig", "BackFill", "pony_salon_Banner.png");
        File.Copy(shipped, Path.Combine(folder, "good_Banner.png"));
        File.WriteAllText(Path.Combine(folder, "broken_Banner.png"), "not a picture");
        using var host = new Engine.EngineHost(new Engine.HostOptions { ContentRoot = _root }).EnterUntilDisposed();
        var (w, h) = SizeOf(shipped);

        // The list mixes a broken file, a good one, an id that climbs out of the folder and one
        // with no file; none of them may make the call throw.
        PromotedApps.DecodeBannersAhead(new[] { "broken", "good", "../outside", "absent" });
        var broken = PromotedApps.LoadPicture("broken", CrossPromoGraphicsType.Banner, out var brokenMissing);
        // the first take dropped the other decodes: this one is read from the file again
        var good = PromotedApps.LoadPicture("good", CrossPromoGraphicsType.Banner, out var goodMissing);
        var absent = PromotedApps.LoadPicture("absent", CrossPromoGraphicsType.Banner, out var absentMissing);

        // A broken file gives no picture but does not count as missing, whereas the absent one
        // below gives null and missing. Callers can tell the two cases apart by the out value.
        Assert.Equal((true, false), (broken == null, brokenMissing));
        // Exactly one such error is allowed, so decoding ahead and then loading must not report
        // the same file twice.
        Assert.Single(host.LogCapture.Errors, e => e == "CrossPromo - picture 'AppConfig/BackFill/broken_Banner' could not be decoded");
        Assert.Equal(("good_Banner", w, h, false), (good!.name, good.texture.width, good.texture.height, goodMissing));
        Assert.Equal((true, true), (absent == null, absentMissing));

        // a fresh host decodes ahead again, and the picture it hands over is the one in the file
        using var second = new Engine.EngineHost(new Engine.HostOptions { ContentRoot = _root }).EnterUntilDisposed();
        // Here good is the only id decoded ahead and the first one taken, so no earlier take has
        // dropped its decode as happened above.
        PromotedApps.DecodeBannersAhead(new[] { "good" });
        var again = PromotedApps.LoadPicture("good", CrossPromoGraphicsType.Banner, out _);
        Assert.Equal(("good_Banner", w, h), (again!.name, again.texture.width, again.texture.height));
        Assert.Empty(second.LogCapture.Errors);
    }

    /// <summary>
    /// Measures the file with Skia directly, so the expected size does not depend on the loader
    /// under test.
    /// </summary>
    static (int, int) SizeOf(string png)
    {
        using var bmp = SkiaSharp.SKBitmap.Decode(png);
        return (bmp.Width, bmp.Height);
    }
}
