using System.Reflection;
using Engine;
using Engine.Input;
using Engine.Services;
using Engine.UI;
using Sdks.Localization;
using Sdks.Screenshot;

namespace Game.Tests;

public class ScreenshotTests
{
    static PlayScene Scene(PlatformKind platform, int api, bool granted, out string gallery)
    {
        var device = new DeviceInfo { platform = platform, androidApiLevel = api, storagePermissionGranted = granted, productName = "Dressy", language = "en-US" };
        var s = new PlayScene(new MemoryPreferenceStore(), device: device, renderer: new TinyCaptureRenderer());
        gallery = Path.Combine(s.Host.Data.Path, "gallery");
        ScreenshotManager.galleryFolderOverride = gallery;
        s.Tap("BtnDoll_Girl_1");
        return s;
    }

    static string ResultText(PlayScene s) => s.Find("ResultText").GetComponent<Text>()!.text;

    [Theory]
    [InlineData(PlatformKind.Android, 33, false)]
    [InlineData(PlatformKind.Android, 30, true)]
    [InlineData(PlatformKind.Other, 0, false)]
    public void Capture_exports_to_the_gallery_and_says_so_with_the_product_name(PlatformKind platform, int api, bool granted)
    {
        using var s = Scene(platform, api, granted, out var gallery);
        s.Tap("BtnScreenshot");
        Assert.Equal(0, AndroidPermissions.requestCount);
        Assert.True(s.Find("PopupScreenshot").activeSelf);
        Assert.Equal(LocalizationManager.GetTranslation("ScreenSuccessed", "en") + "'Dressy'", ResultText(s));
        Assert.Single(Directory.GetFiles(gallery, "*.png"));

        s.Tap("BtnScreenshotClose");
        Assert.False(s.Find("PopupScreenshot").activeSelf);
        Assert.Equal(1, s.Ads.Interstitials);
    }

    [Fact]
    public void Old_android_without_the_permission_asks_for_it_and_reports_failure()
    {
        using var s = Scene(PlatformKind.Android, 32, false, out var gallery);
        s.Tap("BtnScreenshot");
        Assert.Equal(1, AndroidPermissions.requestCount);
        Assert.Equal(LocalizationManager.GetTranslation("ScreenFailed", "en"), ResultText(s));
        Assert.False(Directory.Exists(gallery));
    }

    [Fact]
    public void Failed_export_shows_the_failure_and_handlers_stay_registered_once()
    {
        using var s = Scene(PlatformKind.Other, 0, true, out _);
        var systems = s.Find("GameSystems");
        for (int i = 0; i < 3; i++) { systems.SetActive(false); systems.SetActive(true); }
        Assert.Equal(1, Handlers("onExportSuccess"));
        Assert.Equal(1, Handlers("onExportFailure"));
        systems.SetActive(false);
        Assert.Equal(0, Handlers("onExportSuccess"));
        systems.SetActive(true);

        ScreenshotManager.galleryFolderOverride = "/proc/no-such-gallery"; // not writable
        s.Tap("BtnScreenshot");
        Assert.Equal(LocalizationManager.GetTranslation("ScreenFailed", "en"), ResultText(s));
    }

    static int Handlers(string eventName)
    {
        // the event's listeners are kept per host, in a slot named after it
        var slot = typeof(ScreenshotManager).GetField("s_" + eventName + "Slot", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        return (slot.GetType().GetProperty("Value")!.GetValue(slot) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    [Fact]
    public void Developer_capture_on_P_writes_width_height_file_in_the_data_folder()
    {
        using var s = Scene(PlatformKind.Other, 0, true, out _);
        s.Host.Input.Enqueue(i => i.PressKey(Key.P));
        s.Host.Input.Enqueue(i => i.ReleaseKey(Key.P));
        s.Host.RunFrames(3);
        var file = s.Host.Data.Path + "/720_1280_.png";
        Assert.True(File.Exists(file));
        Assert.Contains("Screenshot saved to " + file, s.Host.LogCapture.Lines);
    }

    [Theory]
    [InlineData("ru-RU", "ru")]
    [InlineData("pt_BR", "pt")]
    [InlineData("zh-Hans-CN", "zh")]
    [InlineData("ar", "ar")]
    [InlineData("xx-YY", "en")]
    public void Terms_are_translated_into_the_device_language_with_english_fallback(string system, string expectedLanguage)
    {
        using var t = new TestHost(device: new DeviceInfo { language = system });
        foreach (var term in new[] { "ScreenSuccessed", "ScreenFailed" })
        {
            Assert.Equal(LocalizationManager.GetTranslation(term, expectedLanguage), LocalizationManager.GetTranslation(term));
            Assert.NotEqual(term, LocalizationManager.GetTranslation(term));
        }
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Both_terms_exist_in_the_ten_required_languages()
    {
        using var t = new TestHost();
        foreach (var term in new[] { "ScreenSuccessed", "ScreenFailed" })
            Assert.Superset(new HashSet<string> { "en", "ru", "de", "fr", "es", "pt", "it", "tr", "ar", "zh" }, LocalizationManager.LanguagesOf(term).ToHashSet());
    }
}
