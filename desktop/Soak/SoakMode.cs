/*
 * Plays one seeded soak from the launch options and turns its outcome into printed text, optional
 * report files and an exit code. Run settles the simulator settings and fault schedule first, then
 * reads the shipped ad settings, and only then builds the SoakRun, so bad input ends early without
 * a summary. Once play stops, normally or by an exception, Summary.Of copies the figures out of
 * the run and its checker, and FailureReport lists the failures with the history. The checker's
 * failure list is the shared state: an exception is added to it before the summary is taken, so
 * text, JSON and exit code agree.
 */
using System.Globalization;
using System.Text.Json;
using Sdks.Sim;

namespace DressUp.Desktop.Soak;

/// <summary>--soak: runs a soak, prints its summary, writes the report folder, exits 1 at a failed invariant.</summary>
public static class SoakMode
{
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr) => Run(options, stdout, stderr, null);

    /// <summary>As above; <paramref name="setUp"/> may plant a fault in the run first (tests).</summary>
    internal static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr, Action<SoakRun>? setUp)
    {
        // Without a given seed the run uses 1, not a random number, so two runs with the same
        // options draw from the same seed.
        long seed = options.Seed ?? 1;
        // The caller must have set SoakSeconds: a null throws InvalidOperationException here,
        // outside the try blocks below, so it leaves Run instead of becoming an exit code.
        var seconds = options.SoakSeconds!.Value;
        SimSettings live;
        FaultSchedule schedule;
        try
        {
            // Both branches must set live and schedule. A SimSettingsException from either one
            // ends the run with ExitBadOptions before a SoakRun exists, so nothing has been played
            // or written to stdout by then.
            if (options.SimFile != null)
            {
                // a settings file says what the stand-ins do; no faults are drawn on top of it
                live = SimSettings.Default;
                // The run's seed replaces the one in these settings, so the seed printed in the
                // summary and failure report is the one the settings carry.
                live.seed = seed;
                schedule = FaultSchedule.None(live);
            }
            else
            {
                live = new SimSettings { seed = seed };
                // Draw gets two separately built settings with the same seed, the second not being
                // the live one handed to the run below. Passing live twice would make both
                // arguments the same settings.
                schedule = FaultSchedule.Draw(seed, seconds, live, new SimSettings { seed = seed });
            }
        }
        catch (SimSettingsException ex) { stderr.WriteLine("DressUp: --sim " + ex.Message); return DesktopApp.ExitBadOptions; }

        SoakTruth truth;
        // Read before the run is built, since SoakRun needs it. Only the listed exception types,
        // from file access or from JSON of the wrong shape, become a message and ExitFailed;
        // others leave Run.
        try { truth = SoakTruth.ReadShipped(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
            stderr.WriteLine("DressUp: --soak: the shipped ad settings could not be read: " + ex.Message);
            return DesktopApp.ExitFailed;
        }
        // Disposed when Run returns, thus after the report is written: the summary, history and
        // timeline below still read from it.
        using var run = new SoakRun(options, seconds, seed, live, schedule, truth);
        // Must come before Play, so that a planted fault is in place from the first frame.
        setUp?.Invoke(run);
        bool ok;
        try { ok = run.Play(); }
        catch (Exception ex)
        {
            // 7: no unhandled exception
            run.Checker.Failures.Add(new SoakFailure(7, run.Now, "unhandled exception: " + ex));
            // The failure added above makes Summary.passed false as well, because that is worked
            // out from the checker's list and not from this flag.
            ok = false;
        }
        // Taken after the catch so that an unhandled exception counts among the failures. The same
        // object supplies stdout and the JSON file, which keeps their figures equal.
        var summary = Summary.Of(run, seed, seconds);
        stdout.Write(summary.Text());
        if (!ok) stderr.Write(FailureReport(run, seed));
        // An unwritable report folder fails the command even when the soak passed; by then the
        // summary is already on stdout. Exceptions other than the two caught types leave Run.
        if (options.SoakReportDir != null)
        {
            try
            {
                // An existing folder is accepted, and the two text files below replace earlier
                // ones of the same name.
                Directory.CreateDirectory(options.SoakReportDir);
                File.WriteAllText(Path.Combine(options.SoakReportDir, "soak-summary.json"), summary.Json());
                // The history is in this file either way: FailureReport puts the failure lines
                // first and then appends the same History text.
                File.WriteAllText(Path.Combine(options.SoakReportDir, "soak-history.txt"), ok ? run.History() : FailureReport(run, seed));
                SoakTimeline.Draw(run, seconds, Path.Combine(options.SoakReportDir, "soak-timeline.png"));
                stdout.WriteLine("report written to " + options.SoakReportDir);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine("DressUp: --soak-report: " + ex.Message);
                return DesktopApp.ExitFailed;
            }
        }
        return ok ? DesktopApp.ExitOk : DesktopApp.ExitFailed;
    }

    /// <summary>Every failed invariant with the simulated time and the seed, then the history before it.</summary>
    public static string FailureReport(SoakRun run, long seed)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        // One line per failure, in the order they were recorded. With an empty list the report is
        // the history alone.
        foreach (var f in run.Checker.Failures)
            sb.AppendLine(string.Format(inv, "SOAK FAILED: invariant {0} at simulated {1:0.000} s (seed {2}): {3}", f.Invariant, f.Time, seed, f.Problem));
        sb.Append(run.History());
        return sb.ToString();
    }

    /// <summary>The figures of a soak, as text and as JSON.</summary>
    public sealed class Summary
    {
        /// <summary>
        /// These property names are also the keys in soak-summary.json, because Json serialises the
        /// object with no naming policy; renaming one changes the file's format.
        /// </summary>
        public long seed { get; init; }
        public double simulatedSeconds { get; init; }
        public double simulatedHours { get; init; }
        public long frames { get; init; }
        public double wallSeconds { get; init; }
        public double framesPerSecond { get; init; }
        /// <summary>Wall seconds in starts, the player, the game's frames (stand-ins included), the checker and the heap samples.</summary>
        public SortedDictionary<string, double> wallSplitSeconds { get; init; } = new();
        public int restarts { get; init; }
        public int playerActions { get; init; }
        public SortedDictionary<string, int> showsPerNetworkAndFormat { get; init; } = new();
        public SortedDictionary<string, int> faultsInjectedPerKind { get; init; } = new();
        public int rewardsEarned { get; init; }
        public int rewardsGranted { get; init; }
        public int rewardsGrantedByFallback { get; init; }
        public int rewardsOnTheWaitsLastFrame { get; init; }
        public int rewardedCallsAnsweredWithoutAClose { get; init; }
        public int rewardedCallsWaitingAtARestart { get; init; }
        public int itemsUnlocked { get; init; }
        public int requestsServed { get; init; }
        public long invariantChecksPassed { get; init; }
        public long bannerFramesChecked { get; init; }
        /// <summary>
        /// True exactly when the checker's failure list is empty at the time Of runs; failures
        /// holds the same entries as text.
        /// </summary>
        public bool passed { get; init; }
        public List<string> failures { get; init; } = new();
        public double heapSlopeBytesPerHour { get; init; }
        public double heapMedianSlopeBytesPerHour { get; init; }
        public List<long> heapSamplesBytes { get; init; } = new();
        /// <summary>
        /// A fraction from 0 to 1, not a percentage: 1 such frame in 3 measured is stored as 0.3333
        /// and printed by Text as 33.33%. With no measured frames it is 0, which avoids dividing by
        /// zero.
        /// </summary>
        public double zeroByteFrameShare { get; init; }
        public long medianFrameBytesAtMost { get; init; }

        /// <summary>
        /// Copies and rounds the run's figures, so call it after play has ended. Seconds keep three
        /// decimals and hours four: 5400 simulated seconds become 1.5 hours. A wall time of zero
        /// gives 0 frames per second instead of a division by zero.
        /// </summary>
        public static Summary Of(SoakRun run, long seed, double seconds)
        {
            var kinds = new SortedDictionary<string, int>(StringComparer.Ordinal);
            // Each kind gets an entry, even at zero, so the JSON lists them all while Text leaves
            // the zeros out. The enum's number is the index into InjectedPerKind, so a new kind
            // needs a slot there. Ordinal comparison keeps the key order the same in every
            // culture.
            foreach (var k in Enum.GetValues<FaultKind>()) kinds[k.ToString()] = run.Schedule.InjectedPerKind[(int)k];
            var c = run.Checker;
            return new Summary
            {
                seed = seed,
                simulatedSeconds = Math.Round(run.Now, 3),
                simulatedHours = Math.Round(run.Now / 3600, 4),
                frames = run.Frames,
                wallSeconds = Math.Round(run.WallSeconds, 2),
                framesPerSecond = run.WallSeconds > 0 ? Math.Round(run.Frames / run.WallSeconds) : 0,
                wallSplitSeconds = new SortedDictionary<string, double>(StringComparer.Ordinal)
                {
                    ["starts"] = Math.Round(SoakRun.WallSplit.Seconds(run.Split.Starts), 2),
                    ["player"] = Math.Round(SoakRun.WallSplit.Seconds(run.Split.Player), 2),
                    ["game"] = Math.Round(SoakRun.WallSplit.Seconds(run.Split.Game), 2),
                    ["checker"] = Math.Round(SoakRun.WallSplit.Seconds(run.Split.Checker), 2),
                    ["heapSamples"] = Math.Round(SoakRun.WallSplit.Seconds(run.Split.Heap), 2),
                },
                restarts = run.Restarts,
                playerActions = run.PlayerActions,
                showsPerNetworkAndFormat = new SortedDictionary<string, int>(c.ShowsPerNetworkFormat, StringComparer.Ordinal),
                faultsInjectedPerKind = kinds,
                rewardsEarned = c.RewardsEarned,
                rewardsGranted = c.RewardsGranted,
                rewardsGrantedByFallback = c.RewardsGrantedByFallback,
                rewardsOnTheWaitsLastFrame = c.EdgeCases,
                rewardedCallsAnsweredWithoutAClose = c.AnsweredWithoutClose,
                rewardedCallsWaitingAtARestart = c.WaitingAtRestart,
                itemsUnlocked = c.Unlocks,
                requestsServed = c.RequestsServed,
                invariantChecksPassed = c.ChecksPassed,
                bannerFramesChecked = run.Layout.BannerFramesChecked,
                passed = c.Failures.Count == 0,
                failures = c.Failures.Select(f => string.Format(CultureInfo.InvariantCulture, "invariant {0} at {1:0.000} s: {2}", f.Invariant, f.Time, f.Problem)).ToList(),
                heapSlopeBytesPerHour = Math.Round(run.HeapSlopePerHour()),
                heapMedianSlopeBytesPerHour = Math.Round(run.HeapMedianSlopePerHour()),
                heapSamplesBytes = run.HeapSamples.Select(h => h.bytes).ToList(),
                zeroByteFrameShare = run.MeasuredFrames == 0 ? 0 : Math.Round((double)run.ZeroByteFrames / run.MeasuredFrames, 4),
                medianFrameBytesAtMost = run.MedianFrameBytes(),
            };
        }

        public string Json() => JsonSerializer.Serialize(this, new JsonSerializerOptions { WriteIndented = true });

        public string Text()
        {
            // Invariant culture keeps the decimal point the same on every machine, so summaries
            // can be compared.
            var inv = CultureInfo.InvariantCulture;
            var sb = new System.Text.StringBuilder();
            sb.AppendLine(string.Format(inv, "soak seed {0}: {1:0.###} simulated hours, {2} frames in {3:0.0} s ({4:0} frames/s), {5} restarts, {6} player actions",
                seed, simulatedHours, frames, wallSeconds, framesPerSecond, restarts, playerActions));
            // The five keys must match those Of fills in: a missing key throws
            // KeyNotFoundException, as would happen on a Summary built without Of.
            sb.AppendLine(string.Format(inv, "wall time: game frames {0:0.0} s (the stand-ins run inside them), checker {1:0.0} s, player {2:0.0} s, starts {3:0.0} s, heap samples {4:0.0} s",
                wallSplitSeconds["game"], wallSplitSeconds["checker"], wallSplitSeconds["player"], wallSplitSeconds["starts"], wallSplitSeconds["heapSamples"]));
            sb.AppendLine("shows per network and format: " + (showsPerNetworkAndFormat.Count == 0 ? "none" : string.Join(", ", showsPerNetworkAndFormat.Select(p => p.Key + " " + p.Value))));
            sb.AppendLine("faults injected per kind: " + string.Join(", ", faultsInjectedPerKind.Where(p => p.Value > 0).Select(p => p.Key + " " + p.Value)));
            sb.AppendLine(string.Format(inv, "rewards earned {0} (network reports), granted {1} ({2} by the fallback window; {3} where either answer is right: reported on the last frames of a wait); rewarded calls answered with no close report {4}, still waiting (within their bound) at a restart or the end {5}",
                rewardsEarned, rewardsGranted, rewardsGrantedByFallback, rewardsOnTheWaitsLastFrame, rewardedCallsAnsweredWithoutAClose, rewardedCallsWaitingAtARestart));
            sb.AppendLine(string.Format(inv, "items unlocked {0}, each under the offered item's key; show requests served {1}", itemsUnlocked, requestsServed));
            // The failure count appears only when the soak failed, as in "900 frames; FAILED: 2 (a
            // banner on screen in 40 of them)".
            sb.AppendLine(string.Format(inv, "invariant checks passed: {0} frames{1} (a banner on screen in {2} of them)", invariantChecksPassed, passed ? "" : "; FAILED: " + failures.Count, bannerFramesChecked));
            // With no heap samples, LastOrDefault makes the last figure 0 instead of throwing.
            sb.AppendLine(string.Format(inv, "heap after full collections: slope {0:0} bytes per simulated hour (least squares; median of pairs {1:0}) over {2} samples (last {3} bytes)",
                heapSlopeBytesPerHour, heapMedianSlopeBytesPerHour, heapSamplesBytes.Count, heapSamplesBytes.LastOrDefault()));
            sb.AppendLine(string.Format(inv, "frames that allocated nothing: {0:0.00%}; median frame at most {1} bytes", zeroByteFrameShare, medianFrameBytesAtMost));
            return sb.ToString();
        }
    }
}
