/*
 * Checks the small state machine that lets an SDK start once per host: NotStarted, then Started by
 * TryBegin, then Finished by TryFinish. A table of transitions replays earlier steps and compares
 * the answer, the new state and the error log. A second test shows that the state is separate for
 * each network and is fresh under a new host.
 */
using ToviSubmodules.ToviCommon.AdsService.Implementations;
using static ToviSubmodules.ToviCommon.AdsService.Implementations.StandaloneNetworkImplementation;

namespace Ads.Tests;

/// <summary>The once-per-host start of the Kidoz and VideoAds SDKs.</summary>
public sealed class NetworkStartTests
{
    /// <summary>
    /// Public because the public test method and its data take it as a parameter type.
    /// </summary>
    public enum Step { Begin, Finish }

    static bool Do(NetworkStart start, Step step) => step == Step.Begin ? start.TryBegin() : start.TryFinish();

    // steps already taken, the step, its answer, the state after it, whether it wrote the error line
    public static TheoryData<Step[], Step, bool, object, bool> Transitions => new()
    {
        { new Step[0], Step.Begin, true, InitState.Started, false },
        { new[] { Step.Begin }, Step.Begin, false, InitState.Started, true },
        { new[] { Step.Begin, Step.Finish }, Step.Begin, false, InitState.Finished, true },
        { new Step[0], Step.Finish, false, InitState.NotStarted, false },
        { new[] { Step.Begin }, Step.Finish, true, InitState.Finished, false },
        { new[] { Step.Begin, Step.Finish }, Step.Finish, false, InitState.Finished, false },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Starts_once_and_finishes_once(Step[] before, Step step, bool answer, object after, bool error)
    {
        using var h = new AdsHost();
        var start = new NetworkStart("Net");
        foreach (var s in before) Do(start, s);
        // Counted after the earlier steps, so that only errors from the step under test are
        // examined.
        int errors = h.Log.Errors.Count();

        Assert.Equal(answer, Do(start, step));
        Assert.Equal((InitState)after, start.State);
        // A refused begin logs the error but a refused finish does not. For example, Begin,
        // Finish, Begin answers false, stays Finished and writes the line.
        Assert.Equal(error, h.Log.Errors.Skip(errors).Contains("Net init error!"));
    }

    [Fact]
    public void Each_network_and_each_host_has_a_start_of_its_own()
    {
        var kidoz = new NetworkStart("Kidoz");
        var videoAds = new NetworkStart("VideoAds");
        using (var first = new AdsHost())
        {
            Assert.True(kidoz.TryBegin());
            Assert.True(kidoz.TryFinish());
            Assert.Equal(InitState.NotStarted, videoAds.State);
            Assert.True(videoAds.TryBegin());
        }
        using var second = new AdsHost();
        // The same object reported Finished under the first host, so its state must follow the
        // current host and not the instance.
        Assert.Equal(InitState.NotStarted, kidoz.State);
        Assert.True(kidoz.TryBegin());
    }
}
