/*
 * Checks when AppOpenEventDispatcher lets a show request through and when it drops it. The
 * constructor hands it a GlobalRoutinePlayer from the test scene and subscribes a counter to its
 * request event, so the counter tells which requests passed. The tests then mix Pause calls with
 * steps of game time placed on either side of the half-second delay.
 */
using Engine.DI;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.General.Scripts;

namespace Ads.Tests;

/// <summary>The app-open dispatcher's pause and its delayed lifting, on game time.</summary>
public sealed class AppOpenDispatcherTests : IDisposable
{
    readonly AdsHost _h = new();
    readonly AppOpenEventDispatcher _d = new();
    readonly FakeAdapter _admob = new("Admob", "admob");
    int _requests;

    public AppOpenDispatcherTests()
    {
        var player = _h.Host.Scene.CreateObject("Player").AddComponent<GlobalRoutinePlayer>();
        _d.Construct(player);
        _d.OnOnAppOpenRequestToShow += _ => _requests++;
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Requests_pass_when_open_and_are_dropped_silently_while_paused_and_for_half_a_second_after()
    {
        _d.DispatchShowEvent(_admob);
        Assert.Equal(1, _requests);

        _d.Pause(true);
        // Counted after Pause(true), so only the dropped requests and the unpause have to leave
        // the log unchanged.
        int lines = _h.Log.Entries.Count;
        _d.DispatchShowEvent(_admob);
        _d.Pause(false);
        _h.StepSeconds(0.4);
        _d.DispatchShowEvent(_admob);
        Assert.Equal(1, _requests);
        Assert.Equal(lines, _h.Log.Entries.Count);

        // 0.4 + 0.2 = 0.6 s since the unpause, past the half second.
        _h.StepSeconds(0.2);
        _d.DispatchShowEvent(_admob);
        Assert.Equal(2, _requests);
    }

    [Fact]
    public void Pausing_again_cancels_a_pending_unpause()
    {
        _d.Pause(true);
        _d.Pause(false);
        _h.StepSeconds(0.3);
        _d.Pause(true);
        // Long enough for the first unpause to have taken effect if it were still pending.
        _h.StepSeconds(2);
        Assert.True(_d.IsPaused);
    }

    [Fact]
    public void Second_unpause_restarts_the_delay()
    {
        _d.Pause(true);
        _d.Pause(false);
        _h.StepSeconds(0.3);
        _d.Pause(false);
        _h.StepSeconds(0.4); // 0.7 s after the first, 0.4 s after the second
        Assert.True(_d.IsPaused);
        _h.StepSeconds(0.15);
        Assert.False(_d.IsPaused);
    }

    [Fact]
    public void Handlers_missing_is_fine()
    {
        // Neither constructed nor subscribed to.
        var lonely = new AppOpenEventDispatcher();
        lonely.DispatchShowEvent(_admob);
        Assert.False(lonely.IsPaused);
    }
}
