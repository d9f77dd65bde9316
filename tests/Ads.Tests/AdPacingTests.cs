using TestKit;
using Engine.Services;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.App;

namespace Ads.Tests;

/// <summary>What the pacing makes of what it finds stored: a clock set back, damaged entries, an hour that moved on.</summary>
public sealed class AdPacingTests : IDisposable
{
    readonly AdsHost _h = new();
    double _now = 1_000_000;

    public void Dispose() => _h.Dispose();

    AdPacing Pacing(int grace = 0, int interstitials = 0) =>
        new(new AdPacingConfig { FirstStartGraceSeconds = grace, InterstitialsPerHour = interstitials }, () => _now);

    [Theory]
    // seconds since the stored close (negative: the clock was set back), what is left of a 45 s cooldown
    [InlineData(10, 35)]
    [InlineData(45, 0)]
    [InlineData(-10, 45)]
    [InlineData(-86400, 45)]
    public void The_remembered_cooldown_is_what_is_left_and_never_more_than_one_whole_cooldown(double sinceClose, double left)
    {
        Prefs.SetString(AdPacing.INTERSTITIAL_CLOSED_KEY, (_now - sinceClose).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(left, Pacing().CooldownLeft(45), 3);
    }

    [Fact]
    public void Damaged_and_future_show_times_neither_break_nor_hold_the_cap_for_ever()
    {
        // one unreadable entry, one an hour and more ago, two from a clock that was ahead, one 10 minutes ago
        Prefs.SetString(AdPacing.INTERSTITIAL_SHOWS_KEY, $"oops,{_now - 4000},{_now + 90000},{_now + 5},{_now - 600},NaN");
        var p = Pacing(interstitials: 3);
        Assert.Equal(3, p.ShownInLastHour(AdsType.Interstitial));
        Assert.True(p.CapReached(AdsType.Interstitial, out int cap, out double next));
        Assert.Equal(3, cap);
        // the oldest of the three counting shows leaves the hour 50 minutes from now
        Assert.Equal(3000, next, 3);
        _now += 3001;
        Assert.False(p.CapReached(AdsType.Interstitial, out _, out _));
    }

    [Fact]
    public void The_grace_counts_from_the_first_start_and_a_clock_set_back_before_it_starts_it_again()
    {
        Pacing(grace: 180);
        _now += 100;
        Assert.Equal(80, Pacing(grace: 180).GraceLeft(), 3);
        _now -= 5000;
        Assert.Equal(180, Pacing(grace: 180).GraceLeft(), 3);
        Assert.Equal(0, Pacing(grace: 0).GraceLeft());
    }
}
