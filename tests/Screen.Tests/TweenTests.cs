/*
 * Checks time-driven animation by stepping a test host by hand, so that an expected value follows
 * from the number of frames times the step. The host-based tests build their own host, add objects
 * to it and read the result after Step or RunFrames. Setting the clock's timeScale to 0 pauses
 * game time and so tells real-time animation from game-time animation. The easing and colour tests
 * call plain functions and need no host.
 */
using System.Collections;
using System.Numerics;
using Engine;
using ToviSubmodules.ToviCommon.Tweens;

namespace Screen.Tests;

public class TweenTests
{
    /// <summary>
    /// Empty on purpose: it only gives StartRoutine a component to run on.
    /// </summary>
    sealed class Player : Component { }

    [Fact]
    public void Tween_reports_each_frame_from_the_next_one_and_ends_at_progress_1()
    {
        using var host = TestHost.Make(step: 0.25);
        var p = host.Add("p").AddComponent<Player>();
        var calls = new List<(float, float)>();
        var r = p.StartRoutine(Animate.DoRealTime(1f, (e, k) => calls.Add((e, k))));
        // Starting the routine must not report progress 0; the first call belongs to the next
        // frame.
        Assert.Empty(calls);
        // One second at 0.25 s a frame takes four frames; the two extra ones would reveal a call
        // after the end.
        host.RunFrames(6);
        Assert.Equal(new[] { (0.25f, 0.25f), (0.5f, 0.5f), (0.75f, 0.75f), (1f, 1f) }, calls);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Real_time_tween_runs_while_the_game_is_paused_and_game_time_one_does_not()
    {
        using var host = TestHost.Make(step: 0.1);
        host.Clock.timeScale = 0;
        var p = host.Add("p").AddComponent<Player>();
        // -1 is no progress value, so a final 0 for the game-time tween proves that its callback
        // ran and merely got no further.
        float real = -1, game = -1;
        p.StartRoutine(Animate.DoRealTime(0.5f, (_, k) => real = k));
        p.StartRoutine(Animate.InternalDo(0.5f, (_, k) => game = k, false));
        // Ten frames of 0.1 s are twice the tween's length, enough for the real-time one to
        // finish.
        host.RunFrames(10);
        Assert.Equal(1f, real);
        Assert.Equal(0f, game);
    }

    [Fact]
    public void Zero_length_tween_ends_at_once_with_progress_1()
    {
        using var host = TestHost.Make();
        var p = host.Add("p").AddComponent<Player>();
        var calls = new List<float>();
        p.StartRoutine(Animate.DoRealTime(0f, (_, k) => calls.Add(k)));
        host.RunFrames(3);
        // Elapsed time divided by a zero length gives no usable progress, so the end value has to
        // come by itself, and once.
        Assert.Equal(new[] { 1f }, calls);
    }

    /// <summary>
    /// With the usual overshoot constant 1.70158 the middle row is 1 - 2.70158 * 0.125 + 1.70158 *
    /// 0.25 = 1.0877.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1.0877f)]
    public void Back_out(float k, float expected) => Assert.Equal(expected, Easing.Back.Out(k), 3);

    [Fact]
    public void Back_out_overshoots_between_the_ends()
    {
        float peak = 0;
        // The curve peaks at about 1.1 near k = 0.58; steps of 0.01 come close enough to it for
        // the range below.
        for (int i = 0; i <= 100; i++) peak = Math.Max(peak, Easing.Back.Out(i / 100f));
        Assert.InRange(peak, 1.09f, 1.11f);
    }

    [Fact]
    public void WithAlpha_keeps_the_colour()
    {
        var c = new Color(0.1f, 0.2f, 0.3f, 1f).WithAlpha(0.5f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), c);
    }

    // one pulse a second between scale 1 and 2
    static (SceneObject, PulseBySin) Pulse(EngineHost host)
    {
        var o = host.Add("o");
        var pulse = o.AddComponent<PulseBySin>();
        pulse.start = Vector3.One;
        // Z is 1 at both ends, so only X and Y swing.
        pulse.target = new Vector3(2, 2, 1);
        pulse.time = 1;
        return (o, pulse);
    }

    [Fact]
    public void Pulse_repeats_every_period_and_follows_real_time_when_paused()
    {
        using var host = TestHost.Make(step: 0.05);
        var (o, _) = Pulse(host);
        host.Clock.timeScale = 0;
        host.Step();
        var first = o.transform.localScale;
        Assert.True(first.X > 1.5f); // a quarter-ish into the wave: above the midpoint
        host.RunFrames(5);
        Assert.NotEqual(first, o.transform.localScale); // still moving with the game paused
        host.RunFrames(15); // 20 frames of 0.05 s = one second after the first
        Assert.Equal(first.X, o.transform.localScale.X, 3);
    }

    [Fact]
    public void A_pulse_that_rests_holds_still_at_its_low_point_once_input_stops_and_moves_on_the_frame_input_comes()
    {
        using var host = TestHost.Make(step: 0.05);
        var (o, pulse) = Pulse(host);
        // Two seconds are 40 frames at this step.
        pulse.restAfterIdle = 2;
        // the pointer moving now and then keeps it going for longer than the rest time
        var scales = new HashSet<float>();
        // 80 frames are 4 s, twice the rest time, but input comes every 10 frames (0.5 s), so the
        // idle time never gets near 2 s.
        for (int i = 0; i < 80; i++)
        {
            if (i % 10 == 0) { var p = new Vector2(i, i); host.Input.Enqueue(s => s.SetMousePosition(p)); }
            host.Step();
            scales.Add(o.transform.localScale.X);
        }
        Assert.False(pulse.holding);
        Assert.True(scales.Count > 40);
        // left alone: the rest time, then at most one swing to the low point
        host.RunFrames(60);
        // 60 frames are 3 s: 2 s of rest time and one whole period of 1 s.
        Assert.True(pulse.holding);
        Assert.Equal(Vector3.One, o.transform.localScale);
        host.RunFrames(200);
        Assert.Equal(Vector3.One, o.transform.localScale);
        // a press: that very frame it swings on from the low point, without a jump
        host.Input.Enqueue(s => s.PressMouse(0));
        host.Step();
        Assert.False(pulse.holding);
        // The lower bound shows that it moved in this frame, the upper one that it did not jump: a
        // twentieth of a sine period from the low point adds (1 - cos 18°) / 2, about 0.024.
        Assert.InRange(o.transform.localScale.X, 1.001f, 1.05f);
    }

    [Fact]
    public void Stars_light_one_by_one_and_the_sequence_ends()
    {
        using var host = TestHost.Make(step: 0.25);
        var root = host.Add("fx");
        var stars = Enumerable.Range(0, 3).Select(i => { var s = host.Add("star" + i); return s; }).ToArray();
        var c = root.AddComponent<starFxController>();
        c.starFX = stars;
        c.ea = 3;
        // Counted from the first step at 0.25 s, the stars are due at 0.75, 1.25 and 1.75 s and
        // the end at 2.25 s.
        c.delay = 0.5f;
        int Lit() => stars.Count(s => s.activeSelf);
        var timeline = new List<(double t, int lit, bool end)>();
        // Ten steps reach 2.5 s, just past the last time looked up below.
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            timeline.Add((host.Clock.timeAsDouble, Lit(), c.isEnd));
        }
        // Times are matched with a tolerance; First throws if no frame fell on the time asked for.
        int LitAt(double t) => timeline.First(x => Math.Abs(x.t - t) < 1e-6).lit;
        Assert.Equal(0, LitAt(0.25));
        Assert.Equal(1, LitAt(0.75));
        Assert.Equal(2, LitAt(1.25));
        Assert.Equal(3, LitAt(1.75));
        // The end comes one delay after the last star, not together with it.
        Assert.False(timeline.First(x => Math.Abs(x.t - 1.75) < 1e-6).end);
        Assert.True(timeline.First(x => Math.Abs(x.t - 2.25) < 1e-6).end);
        Assert.Same(c, starFxController.myStarFxController);
    }
}
