/*
 * Drives the cheat tool bar and its General, Ads and Consent panels through a DevHost, with fake
 * adapters and a fake consent service behind them. A test clicks a tool by its id, takes the new
 * panel from OpenedCheatPanel and then calls the panel's handlers or reads its texts and colours.
 * Whatever a panel depends on has to be in place before the click, and the host must step before
 * views and colours are checked. Expected values are compared with the calls the fakes recorded,
 * the host's log or the preference store.
 */
using Engine;
using Engine.Services;
using Engine.UI;
using Tovi_common.AdsService;
using Tovi_common.Cheats;
using Tovi_common.Cheats.Panels.General;
using ToviSubmodules.ToviCommon.AdsService.Implementations;
using ToviSubmodules.ToviCommon.Cheats.Panels.Ads;
using ToviSubmodules.ToviCommon.Cheats.Panels.Consent;

namespace DevTools.Tests;

public class ToolBarTests
{
    [Fact]
    public void Tool_buttons_follow_the_lists_in_order_and_a_tool_replaces_the_open_panel()
    {
        // The three tools come in the order of the lists; clicking one closes the bar and opens
        // its panel.
        using var h = new DevHost(dev: true, ads: new FakeDebugInfo());
        Assert.Equal(new[] { "General", "Ads", "Consent" }, h.Service.ToolButtons.Select(b => b.CheatPanelId));
        Assert.False(h.Service.IsToolBarOpen);

        h.Service.OpenToolBar();
        h.Service.CheatToolClick("General");
        var general = h.Service.OpenedCheatPanel;
        Assert.IsType<GeneralCheatPanel>(general);
        Assert.False(h.Service.IsToolBarOpen);

        h.Service.CheatToolClick("Consent");
        // The old panel is gone as soon as the click returns, without a step in between. The
        // search that follows includes inactive objects, so a panel that was merely hidden would
        // be found too.
        Assert.False(general!.IsAlive);
        Assert.IsType<ConsentCheatPanel>(h.Service.OpenedCheatPanel);
        Assert.Single(h.Host.Scene.FindComponents<Tovi_common.Cheats.Panels.BaseCheatPanel>(includeInactive: true));
    }

    [Fact]
    public void A_tool_without_a_template_closes_the_bar_and_opens_nothing()
    {
        using var h = new DevHost(dev: true);
        // A panel is opened first, so the null below also proves that an unknown tool closes the
        // panel that was up.
        h.Service.CheatToolClick("General");
        h.Service.OpenToolBar();
        h.Service.CheatToolClick("NoSuchPanel");
        Assert.Null(h.Service.OpenedCheatPanel);
        Assert.False(h.Service.IsToolBarOpen);
        // An id that is really a path, leading to the service's own template in the neighbouring
        // folder, must not open anything either.
        h.Service.CheatToolClick("../devtools/CheatService");
        Assert.Null(h.Service.OpenedCheatPanel);
    }

    [Fact]
    public void Lists_are_joined_smallest_order_first()
    {
        // A content root of its own lets the test decide which tool lists exist. The service's
        // template and the trusted device list are copied in from the real content.
        var root = Path.Combine(Path.GetTempPath(), "devtools-lists-" + Guid.NewGuid().ToString("N"));
        var content = Engine.Content.ContentLocator.Find();
        Directory.CreateDirectory(Path.Combine(root, "devtools"));
        Directory.CreateDirectory(Path.Combine(root, "CheatPanels"));
        foreach (var f in new[] { "CheatService.yaml", "TrustedDevices.json" })
            File.Copy(Path.Combine(content, "devtools", f), Path.Combine(root, "devtools", f));
        // The file names sort the opposite way to the order values: a_late has 20 and b_early has
        // -5. Early can only come first if order decides, and the tools inside one list keep their
        // sequence.
        File.WriteAllText(Path.Combine(root, "CheatPanels", "a_late.json"), """{ "order": 20, "cheatToolList": ["Late1", "Late2"] }""");
        File.WriteAllText(Path.Combine(root, "CheatPanels", "b_early.json"), """{ "order": -5, "cheatToolList": ["Early"] }""");
        // This is cut-off JSON. It must cost only its own list: the other two still give their
        // buttons, and the error log names the file.
        File.WriteAllText(Path.Combine(root, "CheatPanels", "c_broken.json"), "[1, 2");
        try
        {
            // Declared inside the try so that the host is disposed before its content root is
            // deleted.
            using var h = new DevHost(dev: true, contentRoot: root);
            Assert.Equal(new[] { "Early", "Late1", "Late2" }, h.Service.ToolButtons.Select(b => b.CheatPanelId));
            Assert.Contains(h.Host.LogCapture.Errors, l => l.Contains("c_broken"));
        }
        finally { Directory.Delete(root, true); }
    }
}

public class AdsPanelTests
{
    /// <summary>
    /// An adapter derived from ADummyAdsImplementation. It is in both lists that Open fills, yet
    /// the panel gives it a line in the adapter list and no buttons.
    /// </summary>
    sealed class Placeholder : ADummyAdsImplementation, IAdsImplementation
    {
        public string ImplId => "Placeholder";
        public string Description => "nothing";
        public string PriorityId => "placeholder";
        public void Init(List<AdsType> adsTypes) { }
        public void ShowReward(Action<bool>? closeCallback) { }
        public void ShowRewardedInterstitial(Action<bool>? closeCallback) { }
        public void ShowInterstitial(Action? closeCallback) { }
        public void ShowAppOpen(Action? closeCallback) { }
        public void ShowBanner() { }
        public void HideBanner() { }
        public System.Numerics.Vector2 GetBannerSize() => default;
        public bool AppOpen_IsPaused { set { } }
        /// <summary>
        /// It claims to be ready for every format, so its missing buttons cannot be put down to
        /// having no ad.
        /// </summary>
        public bool IsReadyForShow(AdsType adsType) => true;
        public bool IsExecutionNow(AdsType adsType) => false;
    }

    /// <summary>
    /// Opens the Ads panel over two fake adapters with the placeholder between them. The caller
    /// receives the host too and has to dispose it. The step after the click lets the panel finish
    /// building before it is used.
    /// </summary>
    static (DevHost, AdsCheatPanel, FakeAdapter net, FakeAdapter fallback) Open()
    {
        var net = new FakeAdapter("Admob", "SDK 9.1");
        var fallback = new FakeAdapter("BackFill", "");
        var info = new FakeDebugInfo();
        var placeholder = new Placeholder();
        info.Implementations.AddRange(new IAdsImplementation[] { net, placeholder, fallback });
        info.ImplementationsToTrack.AddRange(new IAdsImplementation[] { net, placeholder, fallback });
        var h = new DevHost(dev: true, ads: info);
        h.Service.CheatToolClick("Ads");
        h.Step();
        return (h, (AdsCheatPanel)h.Service.OpenedCheatPanel!, net, fallback);
    }

    [Fact]
    public void Sections_hold_a_button_per_used_adapter_and_the_list_shows_every_adapter()
    {
        var (h, panel, _, _) = Open();
        // A variable from a deconstruction cannot be a using declaration itself, so a second name
        // takes over the disposal.
        using var _h = h;
        foreach (var (type, list) in panel.Buttons)
            Assert.Equal(new[] { "Admob", "BackFill" }, list.Select(b => b.ImplId));
        // Each line is a newline, the id, a space and the description. BackFill has an empty
        // description, so its line ends in the space.
        Assert.Equal("\nAdmob SDK 9.1\nPlaceholder nothing\nBackFill ", panel.ImplInfoText);
    }

    [Fact]
    public void Interstitial_button_colours_through_a_show_called_on_the_adapter_itself()
    {
        var (h, panel, net, _) = Open();
        using var _h = h;
        var btn = panel.Buttons[AdsType.Interstitial].Single(b => b.ImplId == "Admob");
        net.Ready(AdsType.Interstitial);
        // The colour does not change in the call itself; the panel needs some running time to pick
        // up the adapter's new state, and 0.15 s is enough.
        h.Host.RunSeconds(0.15);
        Assert.Equal(panel.StateColor(AdsCheatPanel.STATE_READY), btn.CurrentColor);

        btn.OnClick();
        Assert.Equal(new[] { "ShowInterstitial" }, net.Calls); // straight to the adapter
        h.Host.RunSeconds(0.15);
        Assert.Equal(panel.StateColor(AdsCheatPanel.STATE_ON_SCREEN), btn.CurrentColor);

        // Closing uses the ad up, so the button goes to "not ready" and not back to "ready" until
        // the adapter is ready again.
        net.Close();
        h.Host.RunSeconds(0.15);
        Assert.Equal(panel.StateColor(AdsCheatPanel.STATE_NOT_READY), btn.CurrentColor);
        net.Ready(AdsType.Interstitial);
        h.Host.RunSeconds(0.15);
        Assert.Equal(panel.StateColor(AdsCheatPanel.STATE_READY), btn.CurrentColor);
    }

    [Fact]
    public void AppOpen_button_only_writes_its_line_and_banner_button_toggles()
    {
        var (h, panel, net, _) = Open();
        using var _h = h;
        // Index 0 is the Admob button, as the buttons keep the order of the tracked adapters. The
        // click only logs a line; the empty call list proves that the adapter was not asked for an
        // app-open ad.
        panel.Buttons[AdsType.AppOpen][0].OnClick();
        Assert.Contains(AdsCheatPanel.APP_OPEN_LINE, h.Host.LogCapture.Lines);
        Assert.Empty(net.Calls);

        var banner = panel.Buttons[AdsType.Banner][0];
        // Two presses on one button: the first shows the banner and the second hides it.
        banner.OnClick();
        banner.OnClick();
        Assert.Equal(new[] { "ShowBanner", "HideBanner" }, net.Calls);
    }

    [Fact]
    public void Adapters_that_join_later_get_no_buttons_until_the_panel_is_opened_again()
    {
        var info = new FakeDebugInfo();
        var fallback = new FakeAdapter("BackFill");
        info.Implementations.Add(fallback);
        info.ImplementationsToTrack.Add(fallback);
        using var h = new DevHost(dev: true, ads: info);
        h.Service.CheatToolClick("Ads");
        h.Step();
        var net = new FakeAdapter("Admob");
        // Added while the panel is open, at the front and to ImplementationsToTrack alone. That it
        // gets buttons later shows that the buttons are made from this list, in its order.
        info.ImplementationsToTrack.Insert(0, net);
        h.Step();
        Assert.All(((AdsCheatPanel)h.Service.OpenedCheatPanel!).Buttons.Values, l => Assert.Equal(new[] { "BackFill" }, l.Select(b => b.ImplId)));
        // Clicking the tool whose panel is already open builds that panel anew and does not just
        // close it.
        h.Service.CheatToolClick("Ads");
        h.Step();
        Assert.All(((AdsCheatPanel)h.Service.OpenedCheatPanel!).Buttons.Values, l => Assert.Equal(new[] { "Admob", "BackFill" }, l.Select(b => b.ImplId)));
    }
}

public class ConsentAndFpsTests
{
    [Fact]
    public void Consent_panel_without_an_implementation_shows_only_the_inactive_view_and_its_buttons_do_nothing()
    {
        // No consent service is bound here, which is the case that leaves the panel on its
        // inactive view.
        using var h = new DevHost(dev: true);
        h.Service.CheatToolClick("Consent");
        h.Step(2);
        var panel = (ConsentCheatPanel)h.Service.OpenedCheatPanel!;
        var active = panel.sceneObject.transform.Find("ActiveView")!.sceneObject;
        var inactive = panel.sceneObject.transform.Find("InactiveView")!.sceneObject;
        Assert.False(active.activeSelf);
        Assert.True(inactive.activeSelf);
        panel.OnClick_Reset(); panel.OnClick_Revoke(); panel.OnClick_Update(); panel.OnClick_LoadForm(); panel.OnClick_ShowForm();
        // The views are checked again after more than a second of running, so a later refresh must
        // not bring up the active view or log an error.
        h.Host.RunSeconds(1.1);
        Assert.False(active.activeSelf);
        Assert.Empty(h.Host.LogCapture.Errors);
    }

    /// <summary>
    /// One object plays the service, its debug side and the implementation, so all five buttons
    /// write to a single call list and their order can be compared.
    /// </summary>
    sealed class FakeConsent : ToviSubmodules.ToviCommon.ConsentService.IConsentService, ToviSubmodules.ToviCommon.ConsentService.IConsentServiceDebug,
        ToviSubmodules.ToviCommon.ConsentService.IConsentImplementation
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// The empty accessors satisfy the interface without storing handlers; neither event is
        /// ever raised, so the panel has to read the status by itself.
        /// </summary>
        public event Action? OnUpdate { add { } remove { } }
        public event Action? OnUpdateStatus { add { } remove { } }
        public bool IsNeedForThisStore => true;
        public bool IsNeedRevokeButton => true;
        public ToviSubmodules.ToviCommon.ConsentService.IConsentImplementation? Implementation => this;
        public void Init(IMainThreadExecutor mainThreadExecutor, Component routinePlayer) { }
        public void Revoke() => Calls.Add("Revoke");
        public string DebugStatus => "ConsentStatus: Required\n";
        public void DebugReset() => Calls.Add("DebugReset");
        public void DebugUpdate() => Calls.Add("DebugUpdate");
        public void DebugLoadForm() => Calls.Add("DebugLoadForm");
        public void DebugShowForm() => Calls.Add("DebugShowForm");
    }

    [Fact]
    public void Consent_panel_with_an_implementation_shows_its_status_and_drives_it()
    {
        using var h = new DevHost(dev: true);
        var consent = new FakeConsent();
        // Both interfaces are bound to the same instance before the panel is opened, so the panel
        // finds them when it is built.
        h.Container.Bind<ToviSubmodules.ToviCommon.ConsentService.IConsentService>().FromInstance(consent);
        h.Container.Bind<ToviSubmodules.ToviCommon.ConsentService.IConsentServiceDebug>().FromInstance(consent);
        h.Service.CheatToolClick("Consent");
        h.Step(2);
        var panel = (ConsentCheatPanel)h.Service.OpenedCheatPanel!;
        Assert.True(panel.sceneObject.transform.Find("ActiveView")!.sceneObject.activeSelf);
        Assert.False(panel.sceneObject.transform.Find("InactiveView")!.sceneObject.activeSelf);
        // DebugStatus already ends in a newline and the panel adds another, which is why the text
        // closes with two.
        Assert.Equal("IsNeedForThisStore: True\nConsentStatus: Required\n\n", panel.StatusText);
        panel.OnClick_Reset(); panel.OnClick_Revoke(); panel.OnClick_Update(); panel.OnClick_LoadForm(); panel.OnClick_ShowForm();
        // Revoke goes through the ordinary service method, while the other four use the debug
        // interface.
        Assert.Equal(new[] { "DebugReset", "Revoke", "DebugUpdate", "DebugLoadForm", "DebugShowForm" }, consent.Calls);
    }

    [Theory]
    [InlineData(59.9, 59)]
    [InlineData(24.5, 24)]
    [InlineData(144.5, 144)]
    public void Fps_readout_truncates(double rate, int shown)
    {
        // The step is the inverse of the rate, so 59.9 frames a second means steps of about 16.7
        // ms. That row tells truncation from rounding, which would show 60. The two halves would
        // show 25 and 145 if rounded up.
        using var h = new DevHost(dev: true, step: 1.0 / rate);
        var meter = h.Host.Scene.FindComponent<SimpleFpsMeter>(includeInactive: true)!;
        h.Step(3);
        Assert.Equal(shown, meter.Fps);
    }
}

public class GeneralPanelTests
{
    /// <summary>
    /// The report must end in a newline. It is cut off before the split, which would otherwise add
    /// an empty last entry and spoil the line count.
    /// </summary>
    static string[] Lines(DevHost h)
    {
        h.Service.CheatToolClick("General");
        var report = ((GeneralCheatPanel)h.Service.OpenedCheatPanel!).Report!;
        Assert.EndsWith("\n", report);
        return report[..^1].Split('\n');
    }

    [Fact]
    public void Report_lines_come_in_order_from_the_device()
    {
        using var h = new DevHost(dev: true, deviceId: DevHost.TrustedId, device: d => { d.language = "pt_BR"; d.reachability = NetworkReachability.NotReachable; });
        var lines = Lines(h);
        // The count takes in the headings and the two blank lines between the sections. It is
        // checked first, so the loop below has a line for each expected start and none is left
        // over.
        Assert.Equal(36, lines.Length);
        string[] starts =
        {
            ">>>APPLICATION INFO:", "AppId = ", "version = ", "runtimeVersion = .NET", "systemLanguage = pt_BR", "OS = Other", "companyName = ", "productName = ",
            "InternetActive = NotReachable", "buildGUID = ", "installMode = not known on a desktop", "installerName = not known", "",
            ">>>SYSTEM INFO:", "batteryLevel = not known", "batteryStatus = not known", "deviceModel = ", "deviceType = Desktop", "deviceName = ",
            "operatingSystem = ", "processorCount = " + Environment.ProcessorCount, "npotSupport = ", "processorFrequency = ",
            "deviceUniqueIdentifier = " + DevHost.TrustedId, "unsupportedIdentifier = n/a", "Android SDK level = n/a", "",
            ">>>VIDEO INFO:", "ScreenResolution = 720x1280", "AspectRatio = 0.5625", "ScreenOrientation = Portrait", "graphicsUVStartsAtTop = ",
            "graphicsDeviceName = Software", "graphicsDeviceType = ", "graphicsMemorySize = not known", "graphicsDeviceID = not known",
        };
        // Only the starts are compared, because values such as the device's name differ between
        // machines. Others are fixed by the setup, such as the aspect ratio 720 / 1280 = 0.5625.
        for (int i = 0; i < starts.Length; i++) Assert.StartsWith(starts[i], lines[i]);
    }

    [Fact]
    public void Android_SDK_level_comes_from_the_device_on_android()
    {
        // The platform has to be set along with the level, since the report prints "n/a" on the
        // default device.
        using var h = new DevHost(dev: true, device: d => { d.platform = PlatformKind.Android; d.androidApiLevel = 29; });
        Assert.Contains("Android SDK level = 29", Lines(h));
        // GetSDKLevel is static but still gives this device's 29, so it is called while the host
        // is alive.
        Assert.Equal(29, GeneralCheatPanel.GetSDKLevel());
    }

    [Fact]
    public void KillPrefs_deletes_every_preference()
    {
        // The test makes the store itself and hands it to the host, so it can look inside
        // afterwards. The two entries are of different types, and both must be gone.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("number_doll", 2);
        prefs.SetString("alst_EquippedItemsList_0", "Hair/Bob");
        using var h = new DevHost(prefs, dev: true);
        h.Service.CheatToolClick("General");
        ((GeneralCheatPanel)h.Service.OpenedCheatPanel!).KillPrefs();
        Assert.Empty(prefs.Snapshot);
    }
}
