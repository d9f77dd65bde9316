/*
 * Checks what the screenshot button exports, what the popup then reports, and how its messages are
 * translated. Scene builds a PlayScene for a given platform, API level and permission, directs the
 * gallery into that host's data folder and picks a doll; most capture tests start from it and then
 * read the gallery, ResultText or the permission counter. The picture test draws for real and
 * compares pixels through Pixels and ShareDiffering. The gallery path comes from the host, so it
 * can only be set once the host exists, and it must be set before the button is tapped.
 */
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
    /// <summary>
    /// The caller owns the returned scene and disposes it. The gallery folder is only named here,
    /// not created, which lets a test prove that a refused capture left no folder behind.
    /// </summary>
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

    /// <summary>
    /// None of these rows may ask for permission: Android 33 exports without it, Android 30 already
    /// has it, and the other platform does not need it.
    /// </summary>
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
        // The product name follows the translated text directly, in single quotes; any space
        // between them has to come from the translation.
        Assert.Equal(LocalizationManager.GetTranslation("ScreenSuccessed", "en") + "'Dressy'", ResultText(s));
        Assert.Single(Directory.GetFiles(gallery, "*.png"));

        s.Tap("BtnScreenshotClose");
        Assert.False(s.Find("PopupScreenshot").activeSelf);
        Assert.Equal(1, s.Ads.Interstitials);
    }

    [Fact]
    public void The_picture_is_the_whole_dressed_figure_in_its_scene_without_the_interface()
    {
        using var s = new PlayScene(new MemoryPreferenceStore(), draw: true);
        var gallery = Path.Combine(s.Host.Data.Path, "gallery");
        ScreenshotManager.galleryFolderOverride = gallery;
        s.Tap("BtnDoll_Girl_1");
        s.SelectGroup(5); // zoomed on the feet while the picture is taken
        // Gives the camera time to move to the group's close view, so the capture has to frame the
        // whole figure by itself.
        s.Host.RunFrames(40);
        s.Tap("BtnScreenshot");
        // Single throws unless exactly one picture was exported.
        var photo = Pixels(File.ReadAllBytes(Directory.GetFiles(gallery, "*.png").Single()), out int w, out int h);
        Assert.Equal((720, 1280), (w, h));
        s.Tap("BtnScreenshotClose");

        // what the picture should hold: the same scene drawn with the interface switched off, whole figure in view
        var withInterface = s.Host.Backends.Renderer.ReadPixels(out _, out _)!;
        s.Game.PhotoFraming(out var pos, out var size);
        // A zero duration makes the camera move below take effect at once, so the corner check and
        // the comparison use the final photo framing.
        s.Game.cameraTransitionDurationSec = 0;
        s.Game.LerpCameraToPosAndSize(pos, size);
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        // The background is left out because it may reach past the edges of the view, and entries
        // whose object has been destroyed have no sprites to measure.
        var worn = s.Doll!.displayedItems.Where(p => p.Value.IsAlive() && Array.IndexOf(p.Key.neededSlots, Slot.BackgroundPicture) < 0);
        foreach (var r in worn.SelectMany(p => p.Value!.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>()))
        {
            r.GetWorldCorners(c);
            foreach (var p in c)
            {
                var q = s.Game.camera!.WorldToScreenPoint(p);
                Assert.True(q.X >= 0 && q.Y >= 0 && q.X <= w && q.Y <= h, $"{r.name} is cut off the picture at {q}");
            }
        }
        s.Find("Canvas").SetActive(false);
        // ReadPixels returns what was last drawn, so one frame has to pass before the hidden
        // canvas is gone from it.
        s.Host.RunFrames(1);
        var sceneAlone = s.Host.Backends.Renderer.ReadPixels(out _, out _)!;
        Assert.True(ShareDiffering(withInterface, sceneAlone) > 0.2, "the interface covers little: the check would prove nothing");
        // Of 720 x 1280 = 921,600 pixels, fewer than 4,608 may differ, which leaves room for small
        // drawing differences but not for a visible button.
        Assert.True(ShareDiffering(photo, sceneAlone) < 0.005, $"{ShareDiffering(photo, sceneAlone):P1} of the picture differs from the scene alone");
    }

    /// <summary>
    /// Converts to four bytes a pixel in red, green, blue, alpha order, so the picture can be
    /// compared index by index with the renderer's pixels. A 720 x 1280 picture gives 3,686,400
    /// bytes.
    /// </summary>
    static byte[] Pixels(byte[] png, out int w, out int h)
    {
        using var bmp = SkiaSharp.SKBitmap.Decode(png).Copy(SkiaSharp.SKColorType.Rgba8888);
        w = bmp.Width; h = bmp.Height;
        var rgba = new byte[w * h * 4];
        System.Runtime.InteropServices.Marshal.Copy(bmp.GetPixels(), rgba, 0, rgba.Length);
        return rgba;
    }

    /// <summary>
    /// Counts a pixel as different when its red, green and blue differences add up to more than 24;
    /// alpha is ignored. Differences of 10, 10 and 4 pass as equal, 10, 10 and 5 do not. Only the
    /// length of the shorter buffer is compared, and empty input gives NaN, which fails both
    /// assertions above.
    /// </summary>
    static double ShareDiffering(byte[] a, byte[] b)
    {
        int differing = 0, n = Math.Min(a.Length, b.Length) / 4;
        for (int i = 0; i < n; i++)
            if (Math.Abs(a[4 * i] - b[4 * i]) + Math.Abs(a[4 * i + 1] - b[4 * i + 1]) + Math.Abs(a[4 * i + 2] - b[4 * i + 2]) > 24) differing++;
        return (double)differing / n;
    }

    /// <summary>
    /// API 32 lies just below the 33 that exports without permission. The same tap asks once,
    /// reports the failure and writes nothing.
    /// </summary>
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
        // If disabling did not remove the handlers, three rounds would leave four of them, and
        // each export would be reported four times.
        for (int i = 0; i < 3; i++) { systems.SetActive(false); systems.SetActive(true); }
        Assert.Equal(1, Handlers("onExportSuccess"));
        Assert.Equal(1, Handlers("onExportFailure"));
        systems.SetActive(false);
        Assert.Equal(0, Handlers("onExportSuccess"));
        // Must be active again before the tap, as the failure text is set by the handler that was
        // just removed.
        systems.SetActive(true);

        ScreenshotManager.galleryFolderOverride = "/proc/no-such-gallery"; // not writable
        s.Tap("BtnScreenshot");
        Assert.Equal(LocalizationManager.GetTranslation("ScreenFailed", "en"), ResultText(s));
    }

    /// <summary>
    /// Reads a private static field by its name, such as s_onExportSuccessSlot, so renaming the
    /// field breaks this helper at run time and not at compile time. An event without listeners
    /// holds null and counts as 0.
    /// </summary>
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
        // The name is made of the picture's width and height, here 720 and 1280.
        var file = s.Host.Data.Path + "/720_1280_.png";
        Assert.True(File.Exists(file));
        Assert.Contains("Screenshot saved to " + file, s.Host.LogCapture.Lines);
    }

    /// <summary>
    /// Only the part before the first dash or underscore selects the language: pt_BR gives pt and
    /// zh-Hans-CN gives zh. A language without translations, such as xx, falls back to English.
    /// </summary>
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
            // Guards the line above, which would also hold if both lookups merely returned the
            // term itself.
            Assert.NotEqual(term, LocalizationManager.GetTranslation(term));
        }
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// The ten languages are a minimum: Superset lets a term have more.
    /// </summary>
    [Fact]
    public void Both_terms_exist_in_the_ten_required_languages()
    {
        using var t = new TestHost();
        foreach (var term in new[] { "ScreenSuccessed", "ScreenFailed" })
            Assert.Superset(new HashSet<string> { "en", "ru", "de", "fr", "es", "pt", "it", "tr", "ar", "zh" }, LocalizationManager.LanguagesOf(term).ToHashSet());
    }
}
