/*
 * Checks that the ads service records why each ad was shown or refused, that the inspector prints
 * those reasons with each adapter's stage, and that device ids and launch options are read
 * correctly. The smaller tests wrap scripted adapters in AdsServiceHost, then show, close and
 * pause ads, run host time and compare the recorded decisions. The larger ones start the real play
 * scene under simulated network settings, which are set before the scene starts because loading
 * begins with it. Inspector texts are read after the host has stepped. The last two tests play
 * whole scripts and change the process's working folder.
 */
using DressUp.Desktop;
using DressUp.Desktop.Script;
using Engine;
using Engine.Content;
using Engine.DI;
using Engine.Services;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.Cheats.Inspector;

namespace DevTools.Tests;

/// <summary>The ads service with scripted adapters, registered by the real installer.</summary>
sealed class AdsServiceHost : IDisposable
{
    /// <summary>
    /// Owns the engine host and the container; Dispose passes straight to it, so a test needs one
    /// using for the whole setup.
    /// </summary>
    readonly AdsHost _h;
    public EngineHost Host => _h.Host;
    public DiContainer Container => _h.Container!;
    public readonly AdsService Service;

    /// <summary>
    /// The adapters' order matters, since with two of them the first is listed with priority 2 and
    /// the second with priority 1. The cooldown is in seconds, and 0 lets interstitials follow each
    /// other at once.
    /// </summary>
    public AdsServiceHost(int cooldown, bool offline, params IAdsImplementation[] adapters)
    {
        // Reachability is set before the host is built, so the service already starts offline when
        // a test asks for that; a test can still change it later through Host.Device.
        var device = new DeviceInfo { reachability = offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork };
        _h = new AdsHost(device);
        Service = _h.StartAdsService(AdsHost.Config(store => store.InterstitialColdownSeconds = cooldown), adapters);
        // Init names four formats and leaves out the rewarded interstitial, which one test still
        // asks for to get a refusal. The step afterwards gives the host one frame before any test
        // calls the service.
        Service.Init(new List<AdsType> { AdsType.AppOpen, AdsType.Banner, AdsType.Interstitial, AdsType.Reward });
        Host.Step();
    }

    public void Dispose() => _h.Dispose();
}

/// <summary>A fallback adapter (no real ad, so it is used at once).</summary>
sealed class BackFillImplementation : FakeAdapter, IFallbackAdsImplementation
{
    /// <summary>
    /// The name given here is the one that decisions and inspector headings print, as in "shown by
    /// BackFill"; the description is empty.
    /// </summary>
    public BackFillImplementation() : base("BackFill", "") { }
}

public class DecisionRecordTests
{
    [Fact]
    public void The_ring_keeps_the_newest_entries_and_counts_versions()
    {
        // Entries get times 0 to Capacity + 4, five more than fit. Times 0 to 4 drop out, so index
        // 0 holds time 5 and the last index holds Capacity + 4. Count stays at Capacity while
        // Version grows with every Add, which lets a reader notice a change even when the ring is
        // full.
        var rec = new AdsDecisionRecord();
        for (int i = 0; i < AdsDecisionRecord.Capacity + 5; i++)
            rec.Add(new AdsDecision { time = i, adsType = AdsType.Reward });
        Assert.Equal(AdsDecisionRecord.Capacity, rec.Count);
        Assert.Equal(5, rec[0].time);
        Assert.Equal(AdsDecisionRecord.Capacity + 4, rec[rec.Count - 1].time);
        Assert.Equal(AdsDecisionRecord.Capacity + 5, rec.Version);
    }

    [Fact]
    public void Shows_and_refusals_are_recorded_with_their_reasons()
    {
        // Only the interstitial is made ready, so a reward that gets past the other checks ends at
        // "no adapter ready".
        var fallback = new BackFillImplementation().Ready(AdsType.Interstitial);
        using var a = new AdsServiceHost(cooldown: 30, offline: false, fallback);
        var s = a.Service;

        s.ShowInterstitial(null);                       // shown
        s.ShowReward(null);                             // the interstitial is up: full-screen already
        fallback.Close();
        // No time passes between the show and the close, so 2.5 s of the 30 s cooldown are used up
        // here. About 27.5 s remain, and both the decision and the log line give 27.
        a.Host.RunSeconds(2.5);
        // A shown ad is used up, so the adapter is made ready again; otherwise the next refusal
        // could come from an empty adapter and not from the cooldown.
        fallback.Ready(AdsType.Interstitial);
        s.ShowInterstitial(null);                       // cooldown, 27 s left
        var holder = new object();
        // Pauses are kept per holder. A string holder is named in the text, while the plain object
        // only adds to the count, giving "the screenshot popup and 1 more".
        s.Pause(AdsType.Reward, "the screenshot popup");
        s.Pause(AdsType.Reward, holder);
        s.ShowReward(null);                             // paused by the popup and one more
        // Both holders must resume with the same key they paused with before the reward is free
        // again; the next call then reaches the adapters and finds none ready.
        s.Resume(AdsType.Reward, "the screenshot popup");
        s.Resume(AdsType.Reward, holder);
        s.ShowReward(null);                             // nothing ready

        // Index 0 is the oldest decision, so the texts come out in the order of the calls above.
        var lines = Enumerable.Range(0, s.Decisions.Count).Select(i => AdsDecisionRecord.Describe(s.Decisions[i])).ToArray();
        Assert.Equal(new[]
        {
            "Interstitial shown by BackFill",
            "Reward not shown: a full-screen ad is already up",
            "Interstitial not shown: cooldown, 27 s left",
            "Reward not shown: paused by the screenshot popup and 1 more",
            "Reward not shown: no adapter ready",
        }, lines);
        // the log line the ads service always wrote is unchanged
        Assert.Contains("Trying to show Interstitial Ads, but he in a rest. Cooldown (27).", a.Host.LogCapture.Lines);
    }

    [Fact]
    public void No_adapter_ready_while_offline_says_offline_and_consent_says_so_when_known()
    {
        // The adapter is never made ready, so both calls below fail for want of an ad and differ
        // only in the cause recorded with it.
        using var a = new AdsServiceHost(cooldown: 0, offline: true, new BackFillImplementation());
        a.Service.ShowInterstitial(null);
        // The device goes back online first, because the second refusal should name consent and
        // not the connection. Consent is named only once IsConsentMissing is supplied and returns
        // true. The first decision keeps the reason found when it was recorded.
        a.Host.Device.reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        a.Service.Decisions.IsConsentMissing = () => true;
        a.Service.ShowRewardedInterstitial(null);
        Assert.Equal(AdsDecisionReason.Offline, a.Service.Decisions[0].reason);
        Assert.Equal(AdsDecisionReason.ConsentNotObtained, a.Service.Decisions[1].reason);
    }
}

public class InspectorTests
{
    [Fact]
    public void Inspector_shows_stages_network_events_and_why_the_next_interstitial_was_refused()
    {
        // This adapter is never made ready, so the fallback behind it serves the first
        // interstitial.
        var net = new FakeAdapter("Admob", "SDK 9.1");
        var fallback = new BackFillImplementation().Ready(AdsType.Interstitial, AdsType.Banner);
        using var a = new AdsServiceHost(cooldown: 45, offline: false, net, fallback);
        // the network adapter's format scripts report through their log lines
        var script = new ScriptProbe { ScriptName = "Admob - Interstitial" };
        // ScriptName "Admob - Interstitial" ties these lines to an adapter and a format: the
        // inspector lists the failure under Admob as "Interstitial: OnAdFailedToLoad: ...".
        script.ScriptLog("LoadAd");
        script.ScriptLog("OnAdFailedToLoad: no fill. Reload after 15 s");

        // The first call shows the fallback's ad and starts the 45 s cooldown. No step runs before
        // the second call, so that refusal is recorded with the full 45 s left.
        a.Service.ShowInterstitial(null);
        fallback.Close();
        a.Service.ShowInterstitial(null);

        var inspector = AdInspector.Open(a.Container, null)!;
        a.Host.Step(2);
        var adapters = inspector.AdaptersText;
        Assert.Contains("== Admob  (used, priority 2)  SDK 9.1", adapters);
        // an adapter that does not tell its own stage is not guessed at from the words of its last line
        Assert.Matches(@"Interstitial\s+not ready \(last: ""OnAdFailedToLoad", adapters);
        Assert.Contains("Interstitial: OnAdFailedToLoad: no fill. Reload after 15 s", adapters);
        Assert.Contains("== BackFill  (used, priority 1)", adapters);
        Assert.Matches(@"Banner\s+ready", adapters);
        var decisions = inspector.DecisionsText;
        Assert.Contains("Interstitial not shown: cooldown, 45 s left", decisions);
        Assert.Contains("Interstitial shown by BackFill", decisions);
        // This line counts down live, unlike the recorded refusal, which stays at 45. The pattern
        // takes 40 to 49 because the host has stepped since the show.
        Assert.Matches(@"interstitial cooldown: 4\d s left", decisions);
    }

    [Fact]
    public void A_steady_inspector_builds_its_texts_only_when_something_happens()
    {
        var fallback = new BackFillImplementation().Ready(AdsType.Reward);
        using var a = new AdsServiceHost(cooldown: 0, offline: false, fallback);
        var inspector = AdInspector.Open(a.Container, null)!;
        // The first steps let the inspector build its texts, so the build count taken next is that
        // of an inspector at rest.
        a.Host.Step(3);
        int builds = inspector.Builds;
        // Ten more steps come before the measurement, so that one-time allocations do not count.
        // The counter covers the current thread only, which keeps tests running on other threads
        // out of the figure.
        a.Host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        a.Host.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(builds, inspector.Builds);
        Assert.Equal(0, allocated);

        // A new decision is what ends the rest: after it the build count must rise and the
        // reward's stage must read "showing".
        a.Service.ShowReward(null);
        a.Host.Step(2);
        Assert.True(inspector.Builds > builds);
        Assert.Matches(@"Reward\s+showing", inspector.AdaptersText);

        // The callback reports null on a normal close, so the variable starts with a text; a null
        // at the end then proves that the callback ran.
        string? closed = "not yet";
        // This opens again while the inspector is still up. Closing through the first reference
        // must run the callback given to this second call and leave Current null, so both calls
        // are served by one inspector.
        AdInspector.Open(a.Container, e => closed = e);
        inspector.Close();
        Assert.Null(closed);
        Assert.Null(AdInspector.Current);
    }

    /// <summary>
    /// An empty subclass is enough to set ScriptName and write log lines the way a network's format
    /// script does.
    /// </summary>
    sealed class ScriptProbe : BaseLogScript { }
}

public class DeviceIdAndScenarioTests
{
    [Fact]
    public void Device_id_is_random_made_once_and_kept_and_a_damaged_one_is_replaced()
    {
        // The folder is not created here, so LoadOrCreate has to make it. The random name keeps
        // parallel runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "devid-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = DeviceIdentity.LoadOrCreate(dir);
            Assert.Matches("^[0-9a-f]{32}$", first);
            // The second call must read the stored id back, while another folder gets an id of its
            // own.
            Assert.Equal(first, DeviceIdentity.LoadOrCreate(dir));
            Assert.NotEqual(first, DeviceIdentity.LoadOrCreate(dir + "-other"));
            Assert.DoesNotContain(Environment.MachineName.ToLowerInvariant(), File.ReadAllText(Path.Combine(dir, DeviceIdentity.FileName)));
            // This text is not 32 hexadecimal digits, so the stored value must be refused and
            // replaced. The last check shows that the replacement was written to the file and not
            // just returned.
            File.WriteAllText(Path.Combine(dir, DeviceIdentity.FileName), "../../etc/passwd");
            var fresh = DeviceIdentity.LoadOrCreate(dir);
            Assert.Matches("^[0-9a-f]{32}$", fresh);
            Assert.Equal(fresh, DeviceIdentity.LoadOrCreate(dir));
        }
        finally
        {
            foreach (var d in new[] { dir, dir + "-other" }) if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }

    [Theory]
    [InlineData("457F4AB452407D76C6DC85CFE382CEEE", "450a47066cb477471959aaab0176eb65")]
    [InlineData("450a47066cb477471959aaab0176eb65", "450a47066cb477471959aaab0176eb65")]
    public void Device_id_option_overrides(string given, string reported)
    {
        // The id is accepted in either letter case and reported in lower case. The API level is
        // given together with the android platform and must reach the device as a number.
        var o = LaunchOptions.Parse(new[] { "--headless", "--device-id", given, "--platform", "android", "--android-api", "30" });
        var d = o.CreateDevice();
        Assert.Equal(reported, d.deviceUniqueIdentifier);
        Assert.Equal(30, d.androidApiLevel);
    }

    [Theory]
    [InlineData("--device-id", "12345")]
    [InlineData("--device-id", "zz7f4ab452407d76c6dc85cfe382ceee")]
    [InlineData("--android-api", "0")]
    [InlineData("--android-api", "abc")]
    public void Bad_device_options_are_refused(string option, string value)
    {
        // The rows cover an id that is too short, one of the right length with letters outside a
        // to f, an API level of zero and one that is no number. The exception must carry the
        // option's name, so that the message can point at it.
        var ex = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(new[] { option, value }));
        Assert.Equal(option, ex.Option);
    }

    /// <summary>The real play scene: a network's stage comes from its adapter's state, whatever words its SDK's errors use.</summary>
    [Fact]
    public void Inspector_stages_come_from_the_adapters_not_from_the_wording_of_their_errors()
    {
        var dir = Path.Combine(Path.GetTempPath(), "devtools-stage-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Naming a type of the game makes the runtime load its assembly before the scene is
            // started.
            _ = typeof(GameDressUp).Assembly;
            // The host is declared inside the try, so it is disposed before the finally block
            // deletes its data folder.
            using var host = DesktopApp.CreateHost(LaunchOptions.Parse(new[] { "--headless", "--dev", "--data-dir", dir }), logToConsole: false, logToFile: false).EnterUntilDisposed();
            // Each interstitial has fill rate 0, so every load fails. Two of the error texts
            // contain "consent" and "Network" on purpose: a stage guessed from the wording would
            // come out as waiting for consent or for a network.
            Sdks.Sim.SimSettings.Active = Sdks.Sim.SimSettings.Parse(
                "consent: { storedAnswer: accepted }\n"
                + "admob: { interstitial: { fillRate: 0 } }\n"
                + "kidoz: { interstitial: { fillRate: 0, loadError: 'No fill for this consent string.' } }\n"
                + "videoads: { interstitial: { fillRate: 0, loadError: 'Network error while fetching the ad.' } }", "test.yaml", json: false);
            var container = SceneStarter.LoadAndStart(host, "scenes/Play");
            // Three seconds are enough for the first loads to fail and the reload waits to begin,
            // which the patterns below expect at 10 to 19 s left.
            host.RunSeconds(3);
            var inspector = AdInspector.Open(container, null)!;
            host.Step(2);
            var text = inspector.AdaptersText;
            string Section(string id)
            {
                // Cuts out one adapter's part of the text, from its heading to the next. The space
                // after the id stops a shorter id from matching the start of a longer one, and the
                // last adapter has no heading after it, so its part runs to the end.
                int i = text.IndexOf("== " + id + " ", StringComparison.Ordinal);
                Assert.True(i >= 0, id + " is listed");
                int j = text.IndexOf("\n== ", i + 3, StringComparison.Ordinal);
                return j < 0 ? text[i..] : text[i..j];
            }
            Assert.Matches(@"Interstitial\s+waiting to reload, 1\d s left \(last: ""OnLoadFail: 'No fill for this consent string\.'", Section("Kidoz"));
            Assert.Matches(@"Interstitial\s+waiting to reload, 1\d s left \(last: ""OnLoadFail: 'Interstitial_Android - NoFill - Network error", Section("VideoAds"));
            Assert.DoesNotContain("waiting for consent", text);
            Assert.DoesNotContain("waiting for a network", text);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>The real play scene: what the inspector says when the network waits for consent, or the device is offline.</summary>
    [Theory]
    [InlineData("defaults.yaml", false, "waiting for consent (status Required)", "RewardedInterstitial not shown: no adapter ready, consent not obtained")]
    [InlineData("never-fill.yaml", true, "waiting for the priority list", "RewardedInterstitial not shown: no adapter ready, the device is offline")]
    public void Inspector_on_the_play_scene_names_consent_and_offline(string sim, bool offline, string admobStage, string decision)
    {
        var dir = Path.Combine(Path.GetTempPath(), "devtools-why-" + Guid.NewGuid().ToString("N"));
        try
        {
            _ = typeof(GameDressUp).Assembly;
            // The example settings lie beside the content folder, so its parent is the starting
            // point for the path below.
            var repo = Path.GetDirectoryName(ContentLocator.Find())!;
            var args = new List<string> { "--headless", "--dev", "--data-dir", dir };
            if (offline) args.Add("--offline");
            using var host = DesktopApp.CreateHost(LaunchOptions.Parse(args), logToConsole: false, logToFile: false).EnterUntilDisposed();
            Sdks.Sim.SimSettings.Active = Sdks.Sim.SimSettings.Load(Path.Combine(repo, "sdks", "examples", sim));
            var container = SceneStarter.LoadAndStart(host, "scenes/Play");
            host.RunSeconds(3);
            // the game never asks for this format, and the fallback does not prepare it
            container.Resolve<AdsService>().ShowRewardedInterstitial(null);
            var inspector = AdInspector.Open(container, null)!;
            host.Step(2);
            // The stage can contain brackets, as in "(status Required)", which a pattern would
            // read as a group; Escape makes them plain characters.
            Assert.Matches(@"Interstitial\s+" + System.Text.RegularExpressions.Regex.Escape(admobStage), inspector.AdaptersText);
            Assert.Contains(decision, inspector.DecisionsText);
        }
        finally
        {
            // The folder is left for the host to create, so it may be missing if the test failed
            // early.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

}

// These scripts write their pictures to the working folder, which they change, so they take turns;
// the other tests of this assembly use full paths only and run beside them.
[CollectionDefinition(nameof(WorkingFolderScriptTests))]
public sealed class WorkingFolderCollection { }

/// <summary>
/// The working folder belongs to the whole process, so a new test that changes it has to join this
/// collection.
/// </summary>
[Collection(nameof(WorkingFolderScriptTests))]
public class WorkingFolderScriptTests
{
    /// <summary>
    /// content/scripts/devtools_unlock.txt on the real play scene in a release build: the swipes unlock the
    /// layer, the Ads panel shows an interstitial straight from the fallback (no pacing there), and the
    /// inspector explains the reset that showed none: the first-start grace.
    /// </summary>
    [Fact]
    public void Unlock_script_runs_and_the_inspector_names_the_grace_that_held_an_ad_back()
    {
        var dir = Path.Combine(Path.GetTempPath(), "devtools-scenario-" + Guid.NewGuid().ToString("N"));
        // Created by the test itself, because it becomes the working folder below and must exist
        // by then.
        Directory.CreateDirectory(dir);
        var cwd = Environment.CurrentDirectory;
        try
        {
            _ = typeof(GameDressUp).Assembly;
            var repo = Path.GetDirectoryName(ContentLocator.Find())!;
            // Without --dev the cheat layer starts locked, so IsEnabled at the end can only come
            // from the script's swipes.
            var options = LaunchOptions.Parse(new[] { "--headless", "--data-dir", dir });
            using var host = DesktopApp.CreateHost(options, logToConsole: false, logToFile: false).EnterUntilDisposed();
            Sdks.Sim.SimSettings.Active = Sdks.Sim.SimSettings.Load(Path.Combine(repo, "sdks", "examples", "never-fill.yaml"));
            Environment.CurrentDirectory = dir;
            var script = GameScript.Load(Path.Combine(ContentLocator.Find(), "scripts", "devtools_unlock.txt"));
            var stderr = new StringWriter();
            // The exit code and the error writer are both checked, so a message written during an
            // otherwise successful run also fails the test.
            Assert.Equal(DesktopApp.ExitOk, DesktopApp.Play(host, options, script, stderr));
            Assert.Equal("", stderr.ToString());
            var cheats = host.Scene.FindComponent<Tovi_common.Cheats.CheatService>(includeInactive: true)!;

            Assert.True(cheats.IsEnabled);
            // The script opened the inspector, so the test has no reference of its own and takes
            // it from Current.
            var inspector = AdInspector.Current!;
            Assert.Matches(@"Interstitial not shown: first-start grace, 1\d\d s left", inspector.DecisionsText);
            // The interstitial started from the panel is missing from this count: 0 of 6, because
            // pacing belongs to the service and the panel calls the adapter directly.
            Assert.Matches(@"pacing: 0/6 interstitials and 0/2 app-open ads in the last hour; first-start grace 1\d\d s left", inspector.DecisionsText);
            // the panel's show went straight to the adapter; the service showed none
            Assert.DoesNotContain("Interstitial shown", inspector.DecisionsText);
            // the network that never fills: used, and its stage and events say why it has nothing
            Assert.Matches(@"== Admob  \(used, priority \d\)", inspector.AdaptersText);
            // The script may end during the wait or during the next attempt, so either stage is
            // accepted; the last event is the failed load in both cases.
            Assert.Matches(@"Interstitial\s+(waiting to reload, \d+ s left|loading) \(last: ""OnLoadFail: 'No fill \(never-fill settings\)\.'""", inspector.AdaptersText);
            Assert.True(File.Exists(Path.Combine(dir, "devtools_04_inspector_held_back.png")));
        }
        finally
        {
            // The working folder is restored before the delete, since Windows does not remove a
            // folder that is a process's current one.
            Environment.CurrentDirectory = cwd;
            Directory.Delete(dir, true);
        }
    }

    /// <summary>content/scripts/devtools_trusted.txt: on a trusted device six presses on the hidden button switch the layer on, six more off.</summary>
    [Fact]
    public void Trusted_device_script_switches_the_layer_with_six_presses()
    {
        var dir = Path.Combine(Path.GetTempPath(), "devtools-trusted-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var cwd = Environment.CurrentDirectory;
        try
        {
            _ = typeof(GameDressUp).Assembly;
            var repo = Path.GetDirectoryName(ContentLocator.Find())!;
            // The trusted id is passed as a launch option and --dev is left out, so the device id
            // is what makes the hidden button work.
            var options = LaunchOptions.Parse(new[] { "--headless", "--data-dir", dir, "--device-id", DevHost.TrustedId });
            using var host = DesktopApp.CreateHost(options, logToConsole: false, logToFile: false).EnterUntilDisposed();
            Sdks.Sim.SimSettings.Active = Sdks.Sim.SimSettings.Load(Path.Combine(repo, "sdks", "examples", "never-fill.yaml"));
            Environment.CurrentDirectory = dir;
            var script = GameScript.Load(Path.Combine(ContentLocator.Find(), "scripts", "devtools_trusted.txt"));
            var stderr = new StringWriter();
            Assert.Equal(DesktopApp.ExitOk, DesktopApp.Play(host, options, script, stderr));
            Assert.Equal("", stderr.ToString());
            // Three lines are expected: off at the start, on after the first six presses and off
            // after the next six. The stored preference must then be 0 as well.
            var lines = host.LogCapture.Lines.Where(l => l.StartsWith("CheatService: developer tools", StringComparison.Ordinal)).ToArray();
            Assert.Equal(new[] { "CheatService: developer tools off", "CheatService: developer tools on", "CheatService: developer tools off" }, lines);
            Assert.Equal(0, host.Prefs.GetInt(Tovi_common.Cheats.CheatService.CHEAT_SERVICE_PREFS_KEY));
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
            Directory.Delete(dir, true);
        }
    }
}
