/*
 * Checks the sound switches, the tap sound, the links behind the menu buttons, and which addresses
 * may leave the program. Tests that press buttons use a whole PlayScene and read the audio
 * components or the recorded addresses; the stored sound setting and the address filter need only
 * a TestHost. Music and link buttons are tapped after BtnMenu has opened the menu. FakeLauncher
 * notes each launch instead of performing it, so no browser starts.
 */
using Engine;
using Engine.Audio;
using Engine.Services;
using Sdks.Desktop;

namespace Game.Tests;

public class SoundAndLinkTests
{
    [Fact]
    public void Music_switch_silences_the_player_from_the_next_frame()
    {
        var prefs = new MemoryPreferenceStore();
        using var s = new PlayScene(prefs);
        var source = s.Find("MusicPlayer").GetComponent<AudioSource>()!;
        var music = s.Find("MusicPlayer").GetComponent<Music>()!;
        Assert.True(music.on);
        Assert.Equal(1f, source.volume);
        Assert.True(source.isPlaying);

        s.Tap("BtnDoll_Girl_1");
        s.Tap("BtnMenu");
        s.Tap("BtnMusic");
        // The default of 1 is passed on purpose: a key that was never written would read as 1 and
        // fail, so 0 proves that the switch was stored.
        Assert.Equal(0, prefs.GetInt("muz", 1));
        // The tap only changes the setting; the player's volume follows when the next frame runs.
        s.Host.Step();
        Assert.Equal(0f, source.volume);
        s.Tap("BtnMusic");
        Assert.Equal(1, prefs.GetInt("muz"));
        s.Host.Step();
        Assert.Equal(1f, source.volume);
    }

    [Fact]
    public void Mute_pauses_all_audio_and_the_menu_toggles_its_buttons()
    {
        using var s = new PlayScene(new MemoryPreferenceStore());
        s.Tap("BtnDoll_Girl_2");
        s.Tap("BtnSound");
        Assert.True(AudioListener.pause);
        s.Tap("BtnSound");
        Assert.False(AudioListener.pause);

        Assert.False(s.Find("BtnRate").activeSelf);
        s.Tap("BtnMenu");
        Assert.True(s.Find("BtnRate").activeSelf && s.Find("BtnPrivacy").activeSelf && s.Find("BtnMoreGames").activeSelf);
        s.Tap("BtnMenu");
        Assert.False(s.Find("BtnRate").activeSelf);
    }

    /// <summary>
    /// The character button gives the first sound. The second press lands on the scene, away from
    /// the interface, so the count must stay at 1.
    /// </summary>
    [Fact]
    public void Presses_on_the_interface_make_a_tap_sound_and_presses_on_the_scene_do_not()
    {
        using var s = new PlayScene(new MemoryPreferenceStore());
        var sfx = s.Find("SoundEffects").GetComponent<AudioSource>()!;
        s.Tap("BtnDoll_Girl_1");
        Assert.Equal(1, sfx.oneShotCount);
        s.TapWorld(new System.Numerics.Vector3(0, -6.2f, 0));
        Assert.Equal(1, sfx.oneShotCount);
    }

    /// <summary>
    /// The first PlaySound under a host reads the setting and later ones reuse it: after a stored
    /// 0, writing 1 changes nothing until a new host starts. The new host has no stored value and
    /// plays, so sound is on by default.
    /// </summary>
    [Fact]
    public void Sound_setting_is_read_once_per_process()
    {
        using var t = new TestHost();
        t.Prefs.SetInt("sound", 0);
        var src = t.AddToScene(new SceneObject("Src")).AddComponent<AudioSource>();
        var clip = new AudioClip("tap", null, 0.1f);
        AudioUtils.PlaySound(src, clip);
        Assert.Equal(0, src.oneShotCount);
        t.Prefs.SetInt("sound", 1);
        AudioUtils.PlaySound(src, clip, 0.5f);
        Assert.Equal(0, src.oneShotCount);

        using var fresh = new TestHost();
        var src2 = fresh.AddToScene(new SceneObject("Src")).AddComponent<AudioSource>();
        AudioUtils.PlaySound(src2, clip);
        Assert.Equal(1, src2.oneShotCount);
    }

    [Theory]
    [InlineData(PlatformKind.Android, "market://details?id=com.studio.dressup", "market://search?q=pub:Dress+Up+Studio")]
    [InlineData(PlatformKind.IPhone, "itms-apps://itunes.apple.com/app/id1234567890", "https://apps.apple.com/developer/id1234567890")]
    [InlineData(PlatformKind.Other, "https://play.google.com/store/apps/details?id=com.studio.dressup", "https://play.google.com/store/apps/developer?id=Dress+Up+Studio")]
    public void Links_are_chosen_by_platform_from_the_settings(PlatformKind platform, string rate, string more)
    {
        using var s = new PlayScene(new MemoryPreferenceStore(), device: new DeviceInfo { platform = platform });
        var opened = (RecordingUrlOpener)s.Host.UrlOpener;
        s.Tap("BtnDoll_Boy_1");
        s.Tap("BtnMenu");
        s.Tap("BtnRate");
        s.Tap("BtnMoreGames");
        s.Tap("BtnPrivacy");
        // Compared as a sequence, so the addresses must come in the order of the taps, one for
        // each. The privacy address is the same on every platform.
        Assert.Equal(new[] { rate, more, "https://example.com/dressup/privacy-policy.txt" }, opened.Opened);
    }

    sealed class FakeLauncher : IUrlLauncher
    {
        public readonly List<(string program, string[] args)> Calls = new();
        /// <summary>
        /// Copies the arguments, so the record stays as it was at the time of the call.
        /// </summary>
        public void Launch(string program, IReadOnlyList<string> arguments) => Calls.Add((program, arguments.ToArray()));
    }

    /// <summary>
    /// A space, a line break, a leading dash, a missing host or scheme, or a scheme other than
    /// http, https and market gets an address refused. Upper case in the scheme is accepted. The
    /// row with ;$(reboot) is let through because the address is handed over as one argument, not
    /// as part of a shell command.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a?b=c d", false)]
    [InlineData("https://example.com/privacy.txt", true)]
    [InlineData("http://example.com", true)]
    [InlineData("market://details?id=com.studio.dressup", true)]
    [InlineData("HTTPS://Example.com/X", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("itms-apps://itunes.apple.com/app/id1", false)]
    [InlineData("-https://example.com", false)]
    [InlineData("https://example.com/\nrm -rf /", false)]
    [InlineData("https://example.com/;$(reboot)", true)]
    [InlineData("", false)]
    [InlineData("example.com", false)]
    [InlineData("https:///nohost", false)]
    public void Opener_passes_only_web_and_store_addresses_as_one_argument(string url, bool opened)
    {
        using var t = new TestHost();
        var launcher = new FakeLauncher();
        new SafeUrlOpener(launcher, "xdg-open").Open(url);
        if (!opened)
        {
            // A refusal must leave two traces: no launch at all and a logged error.
            Assert.Empty(launcher.Calls);
            Assert.Contains(t.Errors, e => e.StartsWith("Refused to open", StringComparison.Ordinal));
            return;
        }
        var call = Assert.Single(launcher.Calls);
        Assert.Equal("xdg-open", call.program);
        Assert.Single(call.args);
        // Compares only the first four letters, ignoring case, so the opener may normalise the
        // address. Accepted rows are long enough for this; the empty one has already returned.
        Assert.StartsWith(url[..4].ToLowerInvariant(), call.args[0].ToLowerInvariant());
    }
}
