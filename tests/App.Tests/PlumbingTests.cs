/*
 * Checks the frame-driven helpers under the ads code: the main-thread dispatcher, the ad script
 * base class, development logging, list helpers and focus forwarding. Each test owns a host whose
 * frames advance only when it calls Step or StepSeconds, so it can look at the state before and
 * after a given frame. Dispatcher tests get theirs from MakeDispatcher, which uses up one frame,
 * and then queue work and step. The pending count is read from the class, not from an instance,
 * and creating a host clears it.
 */
using Engine;
using Tovi_common.AdsService;
using Tovi_common.General.Extentions;
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.General.Scripts;

namespace App.Tests;

/// <summary>The main-thread dispatcher, the format-script base and the focus forwarder.</summary>
public sealed class PlumbingTests : IDisposable
{
    readonly AdsHost _h = new();

    public void Dispose() => _h.Dispose();

    MainThreadDispatcher MakeDispatcher()
    {
        var d = _h.Host.Scene.CreateObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
        _h.Step(); // its frame step runs from the next frame on
        return d;
    }

    [Fact]
    public void Action_from_a_background_thread_runs_on_the_main_thread_in_the_next_frame()
    {
        var d = MakeDispatcher();
        int mainThread = Environment.CurrentManagedThreadId;
        // No thread has the id -1, so this value means the action has not run yet.
        int ranOn = -1;
        var t = new Thread(() => d.ExecuteInMainThread(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Join makes sure the action is already queued, so the check before the step proves that
        // queuing alone does not run it.
        t.Join();
        Assert.Equal(-1, ranOn);
        _h.Step();
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void Action_queued_by_a_queued_action_runs_in_the_same_frame_step()
    {
        var d = MakeDispatcher();
        var order = new List<string>();
        d.Enqueue(() =>
        {
            order.Add("outer");
            d.Enqueue(() => order.Add("inner"));
        });
        _h.Step();
        Assert.Equal(new[] { "outer", "inner" }, order);
    }

    [Fact]
    public void A_thread_queuing_while_a_main_thread_action_runs_does_not_wait_for_it()
    {
        var d = MakeDispatcher();
        bool queuedWhileRunning = false;
        bool secondRan = false;
        d.Enqueue(() =>
        {
            // the SDK thread queues while this action is still running on the main thread
            var sdk = Task.Run(() => d.Enqueue(() => secondRan = true));
            // The main thread blocks here, inside a running action. If the dispatcher held its
            // lock while running actions, the other thread could not queue, and the wait would
            // give up after five seconds with false instead of hanging.
            queuedWhileRunning = sdk.Wait(TimeSpan.FromSeconds(5));
        });
        _h.Step();
        Assert.True(queuedWhileRunning);
        Assert.True(secondRan); // queued during the step, so it runs in the same step
    }

    [Fact]
    public void A_self_queuing_action_runs_a_bounded_number_of_times_per_frame_with_one_error_line()
    {
        var d = MakeDispatcher();
        int runs = 0;
        bool other = false;
        void Again()
        {
            runs++;
            // Queues itself again until 25,000 runs. That total must need exactly three steps,
            // which holds for a cap between 8,334 and 12,500; changing MaxActionsPerStep beyond
            // that range breaks the counts below.
            if (runs < 25_000) d.Enqueue(Again);
        }
        d.Enqueue(Again);
        _h.Step();
        Assert.Equal(MainThreadDispatcher.MaxActionsPerStep, runs);
        d.Enqueue(() => other = true); // behind the runaway: still served, a frame later
        _h.Step();
        Assert.True(other);
        // With a cap of 10,000, for example, the first step makes 10,000 runs and leaves one
        // queued. The second runs that one, then the other action, then 9,998 more, giving 19,999.
        // The third finishes the remaining 5,001.
        Assert.Equal(2 * MainThreadDispatcher.MaxActionsPerStep - 1, runs); // the other action took one place
        _h.Step();
        Assert.Equal(25_000, runs);
        Assert.Equal(0, MainThreadDispatcher.PendingCount);
        // Two steps hit the cap, yet one error line is expected, so the report is not repeated per
        // frame.
        Assert.Single(_h.Log.Errors, l => l.Contains("MainThreadDispatcher", StringComparison.Ordinal));
    }

    [Fact]
    public void Failing_action_is_logged_by_the_frame_loop_and_the_rest_run_next_frame()
    {
        var d = MakeDispatcher();
        var ran = new List<int>();
        d.Enqueue(() => ran.Add(1));
        d.Enqueue(() => throw new InvalidOperationException("boom"));
        d.Enqueue(() => ran.Add(3));

        // The exception ends this step after the first action. The failed action has already left
        // the queue, otherwise the next step would throw again and 3 would never be added.
        _h.Step();
        Assert.Equal(new[] { 1 }, ran);
        Assert.Contains(_h.Log.Errors, l => l.Contains("boom", StringComparison.Ordinal));

        _h.Step();
        Assert.Equal(new[] { 1, 3 }, ran);
    }

    [Fact]
    public async Task EnqueueAsync_reports_success_and_errors_through_its_task()
    {
        var d = MakeDispatcher();
        var ok = d.EnqueueAsync(() => { });
        // The exception is kept in the returned task and does not reach the frame loop, which is
        // why no error line with "bad" may appear below.
        var bad = d.EnqueueAsync(() => throw new FormatException("bad"));
        Assert.False(ok.IsCompleted);
        _h.Step();
        Assert.True(await ok);
        await Assert.ThrowsAsync<FormatException>(() => bad);
        Assert.DoesNotContain(_h.Log.Errors, l => l.Contains("bad", StringComparison.Ordinal));
    }

    [Fact]
    public void Queued_routine_starts_on_the_dispatcher()
    {
        var d = MakeDispatcher();
        int steps = 0;
        // The yield splits the routine over two frames: the first step runs it up to the yield,
        // the second runs the rest.
        System.Collections.IEnumerator Body() { steps++; yield return null; steps++; }
        d.Enqueue(Body());
        _h.Step();
        Assert.Equal(1, steps);
        _h.Step();
        Assert.Equal(2, steps);
    }

    [Fact]
    public void A_new_host_drops_actions_left_in_the_queue()
    {
        var d = MakeDispatcher();
        d.Enqueue(() => { });
        Assert.Equal(1, MainThreadDispatcher.PendingCount);
        // The first host is still alive, so it is the start of another host that empties the
        // queue, not the disposal of the old one.
        using var next = new AdsHost();
        Assert.Equal(0, MainThreadDispatcher.PendingCount);
    }

    /// <summary>
    /// The smallest concrete ad script. Init only hands the routine player and the executor to the
    /// base class; Wait and CallInMainThread are tested after it, while ScriptLog works without it.
    /// </summary>
    sealed class Script : BaseAdScript
    {
        public Script() : base(AdsType.Interstitial) { }
        public override void Init(Component routinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
        {
            SetRoutinePlayer(routinePlayer);
            SetMaintThreadExecutor(mainThreadExecutor);
        }
        public override bool IsReadyToShow() => false;
        public override bool IsExecutingNow() => false;
    }

    [Fact]
    public void Script_without_a_name_prefixes_its_lines_with_a_bare_separator()
    {
        // The prefix is the name followed by " - ", so with no name the line starts with a space.
        new Script().ScriptLog("hello");
        Assert.Contains(" - hello", _h.Log.Infos);
        new Script { ScriptName = "Admob - Interstitial" }.ScriptLog("loaded");
        Assert.Contains("Admob - Interstitial - loaded", _h.Log.Infos);
    }

    [Fact]
    public void Wait_runs_its_action_on_a_later_frame_and_a_wait_without_action_just_ends()
    {
        var player = _h.Host.Scene.CreateObject("Player").AddComponent<GlobalRoutinePlayer>();
        var d = MakeDispatcher();
        var s = new Script();
        s.Init(player, d, new AppConfig());

        int calls = 0;
        // Even a wait of zero does not call back at once; the action runs in the following step.
        var r = s.Wait(0, () => calls++);
        Assert.Equal(0, calls);
        Assert.True(r!.IsRunning);
        _h.Step();
        Assert.Equal(1, calls);
        Assert.False(r.IsRunning);

        // Stepping 0.6 seconds passes the half-second wait, so the routine must have ended by
        // itself with nothing to call.
        var silent = s.Wait(0.5f, null);
        _h.StepSeconds(0.6);
        Assert.False(silent!.IsRunning);

        s.CallInMainThread(() => calls++);
        _h.Step();
        Assert.Equal(2, calls);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Development_log_writes_only_in_a_development_build(bool devBuild, int lines)
    {
        // The build flag is set when a host is created, so this test needs its own. LogEditor is
        // given no host, and its lines are expected in the log of the newer one.
        using var h = new AdsHost(new Engine.Services.DeviceInfo { isDevelopmentBuild = devBuild });
        "duplicate script".LogEditor();
        "coloured".LogEditor("yellow");
        Assert.Equal(lines, h.Log.Count("duplicate script"));
        Assert.Equal(lines, h.Log.Count("coloured"));
    }

    [Fact]
    public void List_helpers_handle_missing_and_empty_lists()
    {
        // These helpers are extension methods, so calling them on a null list is legal and the
        // null reaches the helper. Drawing from a missing or empty list gives the type's default:
        // 0 for int, null for string.
        List<int>? none = null;
        Assert.True(none.IsNullOrEmpty());
        Assert.True(new List<int>().IsNullOrEmpty());
        Assert.Equal(0, none.GetRandomItem());
        Assert.Null(new List<string>().GetRandomItem());
        Assert.Equal("only", new List<string> { "only" }.GetRandomItem());
        Assert.True(3.IsOneOf(new List<int> { 1, 3 }));
        Assert.False(3.IsOneOf((List<int>?)null));
        var bag = new List<string>();
        Assert.Equal("x", "x".AddTo(bag));
        Assert.Equal(new[] { "x" }, bag);
    }

    [Fact]
    public void Random_item_is_drawn_from_every_index()
    {
        var list = new List<int> { 0, 1, 2, 3 };
        var seen = new HashSet<int>();
        // Stops once all four values have turned up. With even draws, the chance of missing one in
        // 400 tries is below 1 in 10^49, so a failure points to an index that cannot be drawn,
        // such as the last.
        for (int i = 0; i < 400 && seen.Count < 4; i++) seen.Add(list.GetRandomItem());
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void Focus_changes_are_forwarded_as_the_class_level_event()
    {
        _h.Host.Scene.CreateObject("Events").AddComponent<ApplicationEventService>();
        var seen = new List<bool>();
        // The event belongs to the class, so the handler needs no reference to the component. Its
        // argument is the new focus state.
        ApplicationEventService.OnAppFocus += seen.Add;
        _h.Step();
        _h.Host.SimulateFocus(false);
        _h.Host.SimulateFocus(true);
        Assert.Equal(new[] { false, true }, seen);
    }
}
