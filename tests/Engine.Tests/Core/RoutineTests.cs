/*
 * Pins down when routines run: a body runs inside Run up to its first wait and goes on during
 * later steps of the host. Most tests start local iterator methods on one RoutineHost, where Mark
 * writes "name@frame" to the static Journal, and then step the host and compare frames with the
 * one they started in. Further tests cover what ends a routine: its own end, StopRoutine, an
 * exception, or the loss of its object or component. Frame and FrameOf turn the clock and the
 * Journal into numbers that can be compared.
 */
using System.Collections;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    readonly TestHost _t = new();
    readonly RoutineHost _r;

    public RoutineTests()
    {
        _r = _t.Scene.CreateObject("host").AddComponent<RoutineHost>();
        // One step gets the host component past its first frame before a test begins.
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    long Frame => _t.Host.Clock.frameCount;
    void Mark(string what) => Journal.Add($"{what}@{Frame}");

    [Fact]
    public void A_zero_wait_resumes_on_a_later_frame_never_inside_the_call()
    {
        // Four marks with three waits between them: zero real seconds, null and zero game seconds.
        // Each wait costs one frame, so the marks fall on f, f+1, f+2 and f+3.
        IEnumerator Body() { Mark("a"); yield return new WaitRealSeconds(0); Mark("b"); yield return null; Mark("c"); yield return new WaitSeconds(0); Mark("d"); }
        var f = Frame;
        var routine = _r.Run(Body());
        Assert.Equal(new[] { $"a@{f}" }, Journal.Lines);
        Assert.True(routine.IsRunning);
        _t.Step(3);
        Assert.Equal(new[] { $"a@{f}", $"b@{f + 1}", $"c@{f + 2}", $"d@{f + 3}" }, Journal.Lines);
        Assert.False(routine.IsRunning);
    }

    sealed class StartsInUpdate : Component
    {
        protected internal override void Update()
        {
            // Update runs every frame, so this check keeps the routine from being started again in
            // the following ones.
            if (Time.frameCount != 3) return;
            StartRoutine(Body());
            static IEnumerator Body() { Journal.Add($"first@{Time.frameCount}"); yield return new WaitRealSeconds(0); Journal.Add($"resumed@{Time.frameCount}"); }
        }
    }

    [Fact]
    public void A_routine_started_in_an_update_does_not_resume_in_that_frame()
    {
        _t.Scene.CreateObject("u").AddComponent<StartsInUpdate>();
        // The test uses fixed frame numbers, so the clock must stand below 3 when it begins, and
        // four steps must carry it at least to 4.
        _t.Step(4);
        Assert.Equal(new[] { "first@3", "resumed@4" }, Journal.Lines);
    }

    [Theory]
    [InlineData(1.0f, 60, 60)]
    [InlineData(0.5f, 120, 60)]
    [InlineData(2.0f, 30, 60)]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not(float scale, int gameFrames, int realFrames)
    {
        _t.Host.Clock.timeScale = scale;
        var start = Frame;
        _r.Run(Wait(new WaitSeconds(1), "game"));
        _r.Run(Wait(new WaitRealSeconds(1), "real"));
        IEnumerator Wait(IYieldInstruction y, string name) { yield return y; Mark(name); }
        // 130 steps cover the longest wait, which may end as late as frame 121 after the start.
        _t.Step(130);
        // The upper bound leaves room for a wait that ends one frame late.
        Assert.InRange(FrameOf("game") - start, gameFrames, gameFrames + 1);
        Assert.InRange(FrameOf("real") - start, realFrames, realFrames + 1);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_waits_only()
    {
        _t.Host.Clock.timeScale = 0;
        var game = _r.Run(Body(new WaitSeconds(0.1f)));
        var real = _r.Run(Body(new WaitRealSeconds(0.1f)));
        static IEnumerator Body(IYieldInstruction y) { yield return y; }
        // A wait of 0.1 s is over after about 6 frames, so 60 steps leave no doubt about the game
        // wait, whose clock stands still.
        _t.Step(60);
        Assert.True(game.IsRunning);
        Assert.False(real.IsRunning);
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_one_goes_on()
    {
        IEnumerator Inner(string n) { Mark(n + "1"); yield return null; Mark(n + "2"); }
        // Yields the bare enumerator without Run. The outer routine then steps the inner one
        // itself, and i1 is marked in the same frame as o1.
        IEnumerator Outer() { Mark("o1"); yield return Inner("i"); Mark("o2"); yield return Inner("j"); Mark("o3"); }
        var f = Frame;
        _r.Run(Outer());
        _t.Step(3);
        // the nested end and the outer step after it share a frame: no frame is lost per level
        Assert.Equal(new[] { $"o1@{f}", $"i1@{f}", $"i2@{f + 1}", $"o2@{f + 1}", $"j1@{f + 1}", $"j2@{f + 2}", $"o3@{f + 2}" }, Journal.Lines);
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine()
    {
        IEnumerator Frames(int n) { for (int i = 0; i < n; i++) yield return null; Mark("worker-done"); }
        // Five yields put the worker's end five frames after its start. The waiter may go on in
        // that frame or in the next one.
        var worker = _r.Run(Frames(5));
        IEnumerator Waiter() { yield return worker; Mark("waiter-resumed"); }
        _r.Run(Waiter());
        _t.Step(10);
        var done = FrameOf("worker-done");
        Assert.InRange(FrameOf("waiter-resumed"), done, done + 1);

        // waiting on a routine that has already ended still takes a frame
        Journal.Clear();
        var f = Frame;
        _r.Run(Waiter());
        // Run returns with the waiter still waiting, although the worker is done; it goes on in
        // the step below.
        Assert.Empty(Journal.Lines);
        _t.Step();
        Assert.Equal(f + 1, FrameOf("waiter-resumed"));
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_test_their_condition_each_frame()
    {
        bool open = false;
        IEnumerator U() { yield return new WaitUntil(() => open); Mark("until"); }
        // The condition is the reverse of the one in U: WaitWhile waits as long as its test is
        // true, so one change to open releases both routines.
        IEnumerator W() { yield return new WaitWhile(() => !open); Mark("while"); }
        _r.Run(U()); _r.Run(W());
        _t.Step(5);
        Assert.Empty(Journal.Lines);
        // Changed between two steps, so the conditions are met at the next one, f + 1.
        open = true;
        var f = Frame;
        _t.Step();
        Assert.Equal(new[] { $"until@{f + 1}", $"while@{f + 1}" }, Journal.Lines);
    }

    /// <summary>
    /// Has no end of its own. It marks once inside Run and once in each later frame, so a silent
    /// Journal proves that it was stopped.
    /// </summary>
    IEnumerator Ticker(string name) { while (true) { Mark(name); yield return null; } }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_stop_all_ends_every_one()
    {
        var a = _r.Run(Ticker("a"));
        var b = _r.Run(Ticker("b"));
        _t.Step();
        _r.StopRoutine(a);
        Assert.False(a.IsRunning);
        Journal.Clear();
        _t.Step(2);
        Assert.Equal(2, Journal.Lines.Count(l => l.StartsWith("b@")));
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("a@"));

        var c = _r.Run(Ticker("c"));
        _r.StopAllRoutines();
        // Both have ended as soon as the call returns, without a step. The Clear below drops the
        // mark that c made when it was started.
        Assert.False(b.IsRunning || c.IsRunning);
        Journal.Clear();
        _t.Step(2);
        Assert.Empty(Journal.Lines);
        _r.StopRoutine(a); // stopping a finished routine is harmless
    }

    [Theory]
    [InlineData("deactivate self")]
    [InlineData("deactivate parent")]
    [InlineData("destroy object")]
    [InlineData("destroy parent")]
    [InlineData("destroy component")]
    public void A_routine_stops_with_its_object(string how)
    {
        var parent = _t.Scene.CreateObject("parent");
        var child = new SceneObject("child");
        child.transform.SetParent(parent.transform);
        // The routine belongs to a component on the child, so the cases reach it from the
        // component itself, from its object and from the object above.
        var host = child.AddComponent<RoutineHost>();
        var r = host.Run(Ticker("t"));
        _t.Step();
        switch (how)
        {
            case "deactivate self": child.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": SceneObject.Destroy(child); break;
            case "destroy parent": SceneObject.Destroy(parent); break;
            case "destroy component": SceneObject.Destroy(host); break;
        }
        // Checked before the next step: the routine ends inside the SetActive or Destroy call.
        Assert.False(r.IsRunning);
        Journal.Clear();
        if (how.StartsWith("deactivate")) { child.SetActive(true); parent.SetActive(true); } // not resumed by reactivation
        _t.Step(3);
        Assert.Empty(Journal.Lines);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var o = _t.Scene.CreateObject("off");
        var host = o.AddComponent<RoutineHost>();
        o.SetActive(false);
        var r = host.Run(Ticker("x"));
        // Run still returns a routine, one that is not running, so a caller can test IsRunning
        // without checking for null. The body was not entered, or its first mark would be in the
        // Journal.
        Assert.False(r.IsRunning);
        Assert.Empty(Journal.Lines);
        Assert.Contains(_t.Errors, e => e.Contains("couldn't be started") && e.Contains("off"));
    }

    /// <summary>
    /// Starts its routine from Start, which runs in the first step after the component is added.
    /// Hence s1 at f + 1 and s2 one frame later.
    /// </summary>
    sealed class StartsInStart : Component
    {
        protected internal override void Start()
        {
            StartRoutine(Body());
            static IEnumerator Body() { Journal.Add($"s1@{Time.frameCount}"); yield return null; Journal.Add($"s2@{Time.frameCount}"); }
        }
    }

    [Fact]
    public void Routines_start_from_callbacks_and_from_other_routines()
    {
        _t.Scene.CreateObject("s").AddComponent<StartsInStart>();
        IEnumerator Child() { Mark("child1"); yield return null; Mark("child2"); }
        IEnumerator Parent() { Mark("p1"); _r.Run(Child()); Mark("p2"); yield return null; Mark("p3"); }
        var f = Frame;
        _r.Run(Parent());
        _t.Step(2);
        // a routine started inside another runs at once up to its first wait
        Assert.Equal(new[] { $"p1@{f}", $"child1@{f}", $"p2@{f}" }, Journal.Lines.Take(3));
        // From here on each mark is checked for its frame only, not for its place among the other
        // lines of that frame.
        Assert.Contains($"child2@{f + 1}", Journal.Lines);
        Assert.Contains($"p3@{f + 1}", Journal.Lines);
        Assert.Contains($"s1@{f + 1}", Journal.Lines);
        Assert.Contains($"s2@{f + 2}", Journal.Lines);
    }

    [Fact]
    public void An_exception_in_a_routine_ends_that_routine_only()
    {
        // The yield comes first so that the exception is thrown during a Step and not inside Run.
        IEnumerator Fails() { yield return null; throw new InvalidOperationException("routine boom"); }
        var bad = _r.Run(Fails());
        var good = _r.Run(Ticker("good"));
        _t.Step(3);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        var error = Assert.Single(_t.Errors, e => e.Contains("routine boom"));
        // The logged error has to carry the stack, not just the message.
        Assert.Contains(" at ", error);
        // One mark inside Run and one in each of the three steps. The failure of the routine
        // started before it cost this one no frame.
        Assert.Equal(4, Journal.Lines.Count(l => l.StartsWith("good@")));
    }

    /// <summary>
    /// Finds the frame number a mark was made in, so "real@61" gives 61. Single makes it throw
    /// unless exactly one line has that name, so it does not suit names that are marked repeatedly,
    /// such as a Ticker's.
    /// </summary>
    long FrameOf(string name)
    {
        var line = Journal.Lines.Single(l => l.StartsWith(name + "@"));
        return long.Parse(line[(line.IndexOf('@') + 1)..]);
    }
}
