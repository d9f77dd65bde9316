/*
 * Checks that gestures and button presses switch the cheat layer on and off. Pointer deltas go
 * through the static Classify, while the other tests run a DevHost, add a component to its scene,
 * step a frame and then feed it gestures or clicks, reading the outcome from h.Service.IsEnabled.
 * The service also writes its state to a preference key, so hosts built one after another on the
 * same MemoryPreferenceStore act as restarts of the game. What survives such a restart depends on
 * the build kind and on whether the device id is in the trusted list.
 */
using System.Numerics;
using Engine.Services;
using Tovi_common.Cheats;
using Tovi_common.Cheats.Core;

namespace DevTools.Tests;

/// <summary>
/// The diagonal rows pin the order in which directions are tried: Right, Up, Left, Down. (-150,
/// 150) fits both Up and Left and gives Up, and (-150, -150) fits both Left and Down and gives
/// Left. Changing that order in Classify changes what a sloppy swipe means.
/// </summary>
public class SwipeClassificationTests
{
    // threshold 100 px, y grows upward
    [Theory]
    [InlineData(0, 0, SwypeType.Tap)]
    [InlineData(99, 0, SwypeType.Tap)]          // shorter than the threshold
    [InlineData(60, -70, SwypeType.Tap)]        // length 92
    [InlineData(100, 0, SwypeType.None)]        // exactly the threshold along x: not a tap, not strictly more
    [InlineData(0, -100, SwypeType.None)]
    [InlineData(101, 0, SwypeType.Right)]
    [InlineData(0, 101, SwypeType.Up)]
    [InlineData(-101, 0, SwypeType.Left)]
    [InlineData(0, -101, SwypeType.Down)]
    [InlineData(150, 150, SwypeType.Right)]     // up and right: x is asked first
    [InlineData(-150, 150, SwypeType.Up)]       // up and left
    [InlineData(-150, -150, SwypeType.Left)]    // down and left
    [InlineData(150, -150, SwypeType.Right)]    // down and right
    [InlineData(80, 80, SwypeType.None)]        // long enough (113) but no axis beyond 100: nothing
    [InlineData(-90, -90, SwypeType.None)]
    public void Gesture_is_classified(float dx, float dy, object expected) =>
        Assert.Equal((SwypeType)expected, KonamiCodeCatcher.Classify(new Vector2(dx, dy), 100));
}

public class UnlockTests
{
    /// <summary>
    /// Shared by the tests and handed to the catcher as the code to match, so it must not be
    /// changed in place. Index 4 is the first Up, the entry that the wrong-gesture test replaces.
    /// </summary>
    static readonly SwypeType[] Sequence =
        { SwypeType.Right, SwypeType.Down, SwypeType.Tap, SwypeType.Left, SwypeType.Up, SwypeType.Tap, SwypeType.Right, SwypeType.Right, SwypeType.Down, SwypeType.Tap };

    /// <summary>
    /// The sequence is set before the step, so the component has its code by the time its first
    /// frame runs. Tests that don't look at the catcher can ignore the result.
    /// </summary>
    static KonamiCodeCatcher Catcher(DevHost h)
    {
        var c = h.AddSceneComponent<KonamiCodeCatcher>();
        c.SetSequence(Sequence);
        h.Step();
        return c;
    }

    [Fact]
    public void The_ten_gestures_enable_the_layer_and_entering_them_again_disables_it()
    {
        using var h = new DevHost();
        var c = Catcher(h);
        // The diagonal in the next test is built around this default: 200 px on both axes is 283
        // px long, so it is no tap, yet no axis passes 256.
        Assert.Equal(256, c.MinSwypeDistance);
        Assert.False(h.Service.IsEnabled);

        // Stops one short, so the check after the loop proves that nine gestures are not enough
        // and the tenth alone switches the layer.
        for (int i = 0; i < 9; i++) h.Do(Sequence[i]);
        Assert.False(h.Service.IsEnabled);
        h.Do(Sequence[9]);
        Assert.True(h.Service.IsEnabled);
        Assert.Equal(1, h.Host.Prefs.GetInt(CheatService.CHEAT_SERVICE_PREFS_KEY));

        // The gestures held from the first pass must not spoil the second one, which has to match
        // again and switch the other way.
        foreach (var g in Sequence) h.Do(g);
        Assert.False(h.Service.IsEnabled);
        Assert.Equal(0, h.Host.Prefs.GetInt(CheatService.CHEAT_SERVICE_PREFS_KEY));
    }

    [Fact]
    public void Eleven_gestures_drop_the_oldest_and_a_diagonal_adds_nothing()
    {
        using var h = new DevHost();
        var c = Catcher(h);
        h.Do(SwypeType.Up); // a stray gesture first: eleven are held after the last one, the oldest goes
        h.Gesture(new Vector2(200, 400), new Vector2(400, 600)); // diagonal, 283 px, neither axis beyond 256
        // The diagonal classifies as None and is not held, so it cannot push a real gesture out of
        // the window.
        Assert.Equal(new[] { SwypeType.Up }, c.HeldGestures);
        foreach (var g in Sequence) h.Do(g);
        // Eleven gestures were held in turn, the stray Up and the ten of the code; with the oldest
        // dropped, the window equals the code exactly.
        Assert.Equal(10, c.HeldGestures.Count);
        Assert.True(h.Service.IsEnabled);
    }

    [Fact]
    public void A_wrong_gesture_in_the_middle_does_not_unlock()
    {
        using var h = new DevHost();
        Catcher(h);
        // Works on a clone because Sequence is static, and writing to it would break the other
        // tests.
        var wrong = (SwypeType[])Sequence.Clone();
        wrong[4] = SwypeType.Down;
        foreach (var g in wrong) h.Do(g);
        Assert.False(h.Service.IsEnabled);
    }

    [Fact]
    public void Trusted_device_sixth_press_toggles_five_do_nothing_and_the_count_starts_again()
    {
        using var h = new DevHost(deviceId: DevHost.TrustedId);
        var btn = h.AddSceneComponent<CheatBtnForTrustedDevice>();
        h.Step();
        Assert.True(btn.IsSupported);
        for (int i = 0; i < 5; i++) btn.OnClick();
        Assert.False(h.Service.IsEnabled);
        btn.OnClick();
        Assert.True(h.Service.IsEnabled);
        // The count goes back to zero on the press that toggles, so the next toggle again takes
        // six presses.
        Assert.Equal(0, btn.ClicksCount);
        for (int i = 0; i < 5; i++) btn.OnClick();
        Assert.True(h.Service.IsEnabled);
        btn.OnClick();
        Assert.False(h.Service.IsEnabled);
    }

    [Fact]
    public void Untrusted_device_button_never_reacts()
    {
        using var h = new DevHost(deviceId: DevHost.UntrustedId);
        var btn = h.AddSceneComponent<CheatBtnForTrustedDevice>();
        h.Step();
        // Twenty presses would be enough for three toggles on a trusted device. Here they are not
        // even counted, as ClicksCount staying at 0 shows.
        for (int i = 0; i < 20; i++) btn.OnClick();
        Assert.False(btn.IsSupported);
        Assert.False(h.Service.IsEnabled);
        Assert.Equal(0, btn.ClicksCount);
    }

    [Fact]
    public void Release_build_untrusted_device_starts_disabled_after_a_restart_trusted_one_keeps_the_state()
    {
        // One store outlives the four hosts below. Each host is disposed before the next is built,
        // which is what makes it a restart.
        var prefs = new MemoryPreferenceStore();
        using (var h = new DevHost(prefs, deviceId: DevHost.UntrustedId))
        {
            var c = Catcher(h);
            foreach (var g in Sequence) h.Do(g);
            Assert.True(h.Service.IsEnabled);
        }
        using (var h = new DevHost(prefs, deviceId: DevHost.UntrustedId))
        {
            // The first host left the key at 1, but a release build on an untrusted device starts
            // disabled and writes 0 back.
            Assert.False(h.Service.IsEnabled);
            Assert.Equal(0, prefs.GetInt(CheatService.CHEAT_SERVICE_PREFS_KEY));
            // Puts the key back to 1, so that the next host has an enabled state to keep.
            h.Service.Enable();
        }
        using (var h = new DevHost(prefs, deviceId: DevHost.TrustedId))
            Assert.True(h.Service.IsEnabled); // the key still says 1 and this device is trusted
        using (var h = new DevHost(prefs, dev: true, deviceId: DevHost.UntrustedId))
        {
            Assert.True(h.Service.IsEnabled); // a development build always starts enabled
            Assert.Equal(1, prefs.GetInt(CheatService.CHEAT_SERVICE_PREFS_KEY));
        }
    }

    [Fact]
    public void Unreadable_trusted_list_counts_as_not_trusted_with_the_line()
    {
        var root = Path.Combine(Path.GetTempPath(), "devtools-empty-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "devtools"));
        // The real CheatService.yaml is copied so that the broken trusted list is the only thing
        // wrong with this content folder.
        File.Copy(Path.Combine(Engine.Content.ContentLocator.Find(), "devtools", "CheatService.yaml"), Path.Combine(root, "devtools", "CheatService.yaml"));
        File.WriteAllText(Path.Combine(root, "devtools", "TrustedDevices.json"), "{ not json");
        try
        {
            var prefs = new MemoryPreferenceStore();
            // Starts from an enabled state, so the disabled result below must come from the failed
            // trust check and not from an empty store.
            prefs.SetInt(CheatService.CHEAT_SERVICE_PREFS_KEY, 1);
            // The id is one that counts as trusted with the normal content. The host is scoped to
            // the try block, so it is disposed before the finally deletes its folder.
            using var h = new DevHost(prefs, deviceId: DevHost.TrustedId, contentRoot: root);
            Assert.Contains(CheatService.DEVICE_NOT_RECOGNIZED, h.Host.LogCapture.Lines);
            Assert.False(h.Service.IsEnabled);
            Assert.Equal(0, prefs.GetInt(CheatService.CHEAT_SERVICE_PREFS_KEY));
        }
        finally { Directory.Delete(root, true); }
    }
}
