/*
 * Plays the scene through PlayGame with scripted taps and waits, and judges the ad rules mostly by
 * log lines. Before giving an occasion for an ad, the tests wait until the network has one ready,
 * so a missing ad means that a rule held it back. A restart is a second PlayGame on the same data
 * folder, with wallClockStart moved on by the play time and the time away. The last tests answer
 * the grown-up gate rightly and wrongly and check what lies behind it.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Sdks.Admob;
using Sdks.Desktop;
using Tovi_common.AdsService;

namespace Sdks.Tests;

/// <summary>
/// The ad rhythm a parent meets on the real play scene with the shipped configuration: no interstitial
/// in the first three minutes of a first start, a cooldown that outlives a restart, hourly caps, an
/// app-open ad only on a real return, and the grown-up gate in front of the network's banner and the
/// consent button.
/// </summary>
public sealed class PacingScenarioTests : IDisposable
{
    // the shipped values
    const int GraceSeconds = 180, CooldownSeconds = 45, InterstitialsPerHour = 6, AppOpensPerHour = 2;
    /// <summary>
    /// Ends in a line break so that SelfClosing can append another top-level key.
    /// </summary>
    const string Consented = "consent: { storedAnswer: accepted }\n";
    // ads that close themselves a second after they open
    const string SelfClosing = Consented + "admob: { interstitial: { closeAfterSeconds: 1 }, appOpen: { closeAfterSeconds: 1 } }";
    /// <summary>
    /// A fixed start, to which the restart tests add seconds to place each run on the same
    /// calendar.
    /// </summary>
    static readonly DateTime Calendar = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit creates the class anew for each test case, so cases do not share stored limits, while
    /// the runs within one case do.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("dressup-pacing-").FullName;

    public void Dispose()
    {
        // A file still in use must not fail a test that has already passed.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Seconds since this run started; it begins again after a restart, so calendar times have to
    /// add it to the run's start.
    /// </summary>
    static double Now(PlayGame g) => g.Host.Clock.realtimeSinceStartup;

    /// <summary>
    /// The limit is in frames: 60 * 30 is half a minute at 60 frames a second.
    /// </summary>
    static void WaitForNetwork(PlayGame g, AdsType type) =>
        Assert.True(g.Host.RunUntil(() => g.Ads.IsReadyForShow_RealAd(type), 60 * 30), "the network has no " + type + " ready");

    /// <summary>Picks a character, waits for the network's interstitial and resets: the game's occasion for one.</summary>
    static void Reset(PlayGame g)
    {
        // The selection panel is there at the start and again after a reset, so Reset can be
        // called repeatedly.
        if (g.Find("PanelDollSelection") != null) g.Run("tap BtnDoll_Girl_1\nwait 0.5 s");
        WaitForNetwork(g, AdsType.Interstitial);
        g.Run("tap BtnReset\nwait 0.5 s");
    }

    /// <summary>
    /// Compares whole lines, so longer messages that merely contain the text are not counted.
    /// </summary>
    static int Count(PlayGame g, string line) => g.Log.Lines.Count(l => l == line);

    /// <summary>The number in the first log line matching <paramref name="pattern"/> (one group).</summary>
    static int NumberIn(PlayGame g, string pattern)
    {
        var rx = new Regex(pattern);
        foreach (var l in g.Log.Lines)
            if (rx.Match(l) is { Success: true } m) return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        // Throws instead of returning a default, so a missing line cannot pass for a number. Only
        // the first match in the log is read.
        throw new Xunit.Sdk.XunitException("no log line matches " + pattern);
    }

    [Fact]
    public void A_first_start_has_no_interstitial_in_its_first_three_minutes()
    {
        // Without the mark of an earlier first start, the grace period begins with this run.
        using var g = new PlayGame(_data, SelfClosing, returning: false);
        g.Run("wait 1 s");
        Reset(g);
        double at = Now(g);
        Assert.False(g.Ads.IsAnyFullscreenAdsShowing());
        Assert.Equal(0, Count(g, "Admob - Interstitial - Show"));
        // If "at" is 3, the tap came at 2.5 with 177.5 s left, logged as 178, which lies within
        // 177 to 179.
        int left = NumberIn(g, @"^AdsService: Interstitial held back: first-start grace, (\d+) s left$");
        // the tap came half a second before "at"; the line rounds up
        Assert.InRange(left, GraceSeconds - at, GraceSeconds - at + 2);

        // Brings the clock to one second past the grace period.
        g.Host.RunSeconds(GraceSeconds - at + 1);
        Reset(g);
        Assert.Equal(1, Count(g, "Admob - Interstitial - Show"));
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(50, true)]
    public void The_cooldown_counts_from_the_last_close_across_a_restart(double secondsAway, bool shows)
    {
        double end;
        // The block disposes the first game before the second opens the same data folder.
        using (var g = new PlayGame(_data, SelfClosing, wallClockStart: Calendar))
        {
            g.Run("wait 1 s");
            Reset(g);
            // The cooldown counts from the close, so the run must not end before the ad has closed
            // itself.
            Assert.True(g.Host.RunUntil(() => g.Log.Contains("Admob - Interstitial - OnClosed"), 60 * 5));
            end = Now(g);
        }
        // the closing came within a frame or two of the end of the first run
        using (var g = new PlayGame(_data, SelfClosing, wallClockStart: Calendar.AddSeconds(end + secondsAway)))
        {
            g.Run("wait 1 s");
            Reset(g);
            // The network had an ad ready in both cases, so 0 can only come from the cooldown.
            Assert.Equal(shows ? 1 : 0, Count(g, "Admob - Interstitial - Show"));
            if (!shows)
            {
                int left = NumberIn(g, @"^Trying to show Interstitial Ads, but he in a rest\. Cooldown \((\d+)\)\.$");
                // With 10 s away and the new run at 3 s, 45 - 10 - 3 = 32 s remain, give or take
                // one for rounding and frames.
                Assert.InRange(left, CooldownSeconds - secondsAway - Now(g) - 1, CooldownSeconds - secondsAway - Now(g) + 1);
            }
        }
    }

    [Fact]
    public void Interstitials_stop_at_six_an_hour_even_across_a_restart_and_come_back_when_the_hour_moved_on()
    {
        double firstShownAt = -1, end;
        using (var g = new PlayGame(_data, SelfClosing, wallClockStart: Calendar))
        {
            g.Run("wait 1 s");
            for (int i = 0; i < InterstitialsPerHour; i++)
            {
                Reset(g);
                // Only the first show is kept, because the first place under the cap frees an hour
                // after it.
                if (firstShownAt < 0) firstShownAt = Now(g);
                Assert.Equal(i + 1, Count(g, "Admob - Interstitial - Show"));
                // Outlasts the cooldown, so that the seventh attempt can only be stopped by the
                // hourly cap.
                g.Host.RunSeconds(CooldownSeconds + 2);
            }
            Reset(g);
            Assert.Equal(InterstitialsPerHour, Count(g, "Admob - Interstitial - Show"));
            int next = NumberIn(g, @"^AdsService: Interstitial of Admob held back: hourly cap of 6 reached, next in (\d+) s$");
            // With the first show at 3 s and the clock now at 303 s, 3600 - 300 = 3300 s remain.
            Assert.InRange(next, 3600 - (Now(g) - firstShownAt) - 2, 3600 - (Now(g) - firstShownAt) + 2);
            end = Now(g);
        }
        // A minute away is longer than the cooldown but far short of the hour, so the cap alone
        // must still hold.
        using (var g = new PlayGame(_data, SelfClosing, wallClockStart: Calendar.AddSeconds(end + 60)))
        {
            g.Run("wait 1 s");
            Reset(g);
            Assert.Equal(0, Count(g, "Admob - Interstitial - Show"));
            Assert.Contains(g.Log.Lines, l => l.StartsWith("AdsService: Interstitial of Admob held back: hourly cap of 6 reached", StringComparison.Ordinal));
        }
        // Five seconds past the hour since the first show, one place is free again although the
        // later shows may still count.
        using (var g = new PlayGame(_data, SelfClosing, wallClockStart: Calendar.AddSeconds(firstShownAt + 3600 + 5)))
        {
            g.Run("wait 1 s");
            Reset(g);
            Assert.Equal(1, Count(g, "Admob - Interstitial - Show"));
        }
    }

    [Fact]
    public void App_open_ads_stop_at_two_an_hour()
    {
        using var g = new PlayGame(_data, SelfClosing);
        g.Run("wait 1 s\ntap BtnDoll_Girl_1");
        // One return more than the cap allows.
        for (int i = 0; i < AppOpensPerHour + 1; i++)
        {
            WaitForNetwork(g, AdsType.AppOpen);
            // Three seconds are enough for the ad to open and close itself before the next round.
            g.Run("minimize\nwait 1 s\nrestore\nwait 3 s");
        }
        Assert.Equal(AppOpensPerHour, Count(g, "AdsService: showing Admob appOpen"));
        Assert.Contains(g.Log.Lines, l => l.StartsWith("AdsService: AppOpen of Admob held back: hourly cap of 2 reached, next in ", StringComparison.Ordinal));
        Assert.False(g.Ads.IsAnyFullscreenAdsShowing());
    }

    /// <summary>
    /// The focus rows bracket a limit of about a minute without focus; minimizing counts as leaving
    /// even after one second.
    /// </summary>
    [Theory]
    [InlineData("focus off\nwait 5 s\nfocus on", false)]
    [InlineData("focus off\nwait 59 s\nfocus on", false)]
    [InlineData("focus off\nwait 61 s\nfocus on", true)]
    [InlineData("minimize\nwait 1 s\nrestore", true)]
    public void Only_a_real_return_to_the_foreground_asks_for_an_app_open_ad(string away, bool asks)
    {
        // Not SelfClosing: the ad has to be still on screen when the last check looks for it.
        using var g = new PlayGame(_data, Consented);
        g.Run("wait 1 s\ntap BtnDoll_Girl_1");
        WaitForNetwork(g, AdsType.AppOpen);
        g.Run(away + "\nwait 1 s");
        // The three checks follow the request along: the adapter asks, the service shows, and the
        // ad's view exists.
        Assert.Equal(asks, g.Log.Contains("Admob - AppOpen - App State is 'Foreground' - SHOW!"));
        Assert.Equal(asks, g.Log.Contains("AdsService: showing Admob appOpen"));
        Assert.Equal(asks, g.FullScreenAd != null);
    }

    /// <summary>
    /// Builds the script that taps the answer digit by digit. A wrong 47 becomes 48 and a wrong 49
    /// becomes 40, so it keeps its number of digits and the gate gets a complete entry.
    /// </summary>
    static string Answer(int answer, bool right)
    {
        // a wrong answer differs in its last digit only
        int typed = right ? answer : answer / 10 * 10 + (answer % 10 + 1) % 10;
        return string.Join("\n", typed.ToString(CultureInfo.InvariantCulture).Select(c => $"tap GateDigit{c}\nwait 2 frames"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_the_networks_banner_leaves_the_game_only_past_the_grown_up_gate(bool right)
    {
        using var g = new PlayGame(_data, Consented);
        g.Run("wait 1 s\ntap BtnDoll_Girl_1");
        Assert.True(g.Host.RunUntil(() => g.VisibleBanner != null && g.Log.Contains("Admob - Banner - Show"), 60 * 20));
        g.Tap(g.VisibleBanner!.Strip!.sceneObject);
        g.Run("wait 0.5 s");
        var gate = GrownUpGate.Instance;
        Assert.True(gate is { IsOpen: true });
        // While the gate is open, neither the page nor the network's own opened event may have
        // come.
        Assert.DoesNotContain(g.Log.Lines, l => l.StartsWith("Would open https://example.com/admob-test-ad", StringComparison.Ordinal));
        Assert.False(g.Log.Contains("Admob - Banner - OnOpened"));

        g.Run(Answer(gate!.Answer, right) + "\nwait 1 s");
        // The gate closes after either answer; only what follows depends on it.
        Assert.False(gate.IsOpen);
        Assert.Equal(right, g.Log.Lines.Any(l => l.StartsWith("Would open https://example.com/admob-test-ad", StringComparison.Ordinal)));
        Assert.Equal(right, g.Log.Contains("Admob - Banner - OnOpened"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_menus_consent_button_reopens_the_form_only_past_the_grown_up_gate(bool right)
    {
        using var g = new PlayGame(_data, Consented);
        g.Run("wait 1 s\ntap BtnDoll_Girl_1\nwait 0.5 s\ntap BtnMenu\nwait 0.5 s\ntap BtnConsentRevoke\nwait 0.5 s");
        var gate = GrownUpGate.Instance;
        Assert.True(gate is { IsOpen: true });
        // The accept button stands for the whole form here: Find returns null unless the object is
        // active in the scene.
        Assert.Null(g.Find(ConsentDialogView.AcceptButtonName));

        g.Run(Answer(gate!.Answer, right) + "\nwait 1 s");
        Assert.Equal(right, g.Find(ConsentDialogView.AcceptButtonName) != null);
    }
}
