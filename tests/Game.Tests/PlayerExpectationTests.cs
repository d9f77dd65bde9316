/*
 * Drives the play scene through taps on named objects and key presses, then checks what is open,
 * worn, audible or written on screen. Interactive tests first pick a character with a BtnDoll
 * button, because the menu, item groups and popups are used from there. Escape has to reach just
 * the topmost open thing, so those tests stack several and press it repeatedly. The sound test
 * carries one preference store through successive scenes, and the last test reads the term file
 * directly without a scene.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Services;
using Engine.UI;

namespace Game.Tests;

/// <summary>What a player expects of a desktop game: Escape closes what is open, settings kept, texts in their language.</summary>
public class PlayerExpectationTests
{
    /// <summary>
    /// Positions of the item groups, which SelectGroup turns into button names: Tops taps
    /// "BtnItemGroup1".
    /// </summary>
    const int Hair = 0, Tops = 1;

    /// <summary>
    /// The key events are only queued, and take effect as the host runs frames, so callers can
    /// assert right after this returns.
    /// </summary>
    static void Escape(PlayScene s)
    {
        s.Host.Input.Enqueue(i => i.PressKey(Key.Escape));
        s.Host.Input.Enqueue(i => i.ReleaseKey(Key.Escape));
        s.Host.RunFrames(3);
    }

    [Fact]
    public void Escape_closes_the_topmost_popup_one_at_a_time_and_never_quits()
    {
        using var s = new PlayScene(new MemoryPreferenceStore());
        Escape(s); // nothing open on the character choice
        Assert.False(s.Host.QuitRequested);
        Assert.True(s.Find("BtnDoll_Girl_1").activeInHierarchy);

        s.Tap("BtnDoll_Girl_1");
        s.Tap("BtnMenu");
        // Whether BtnRate is active serves throughout this class as the sign that the menu is
        // open.
        Assert.True(s.Find("BtnRate").activeSelf);
        s.SelectGroup(Tops);
        // The tap lands on the worn shirt and raises the take-off question while the menu is still
        // open, which gives Escape two things to choose between.
        s.TapWorld(new Vector3(0, 1.0f, 0));
        Assert.True(s.Find("PopupUnequipQ").activeSelf);

        Escape(s); // the take-off question first, answered "no"
        Assert.False(s.Find("PopupUnequipQ").activeSelf);
        // The question would close on "yes" as well; the shirt still being worn shows that the
        // answer was "no".
        Assert.Contains("Girl_1_Tops/Top_TshirtHeart", s.WornIds());
        Assert.True(s.Find("BtnRate").activeSelf);

        Escape(s); // then the menu
        Assert.False(s.Find("BtnRate").activeSelf);

        Escape(s); // then nothing
        Assert.False(s.Host.QuitRequested);
        Assert.Contains("Girl_1_Tops/Top_TshirtHeart", s.WornIds());
    }

    [Theory]
    [InlineData("ad")]
    [InlineData("consent")]
    public void Escape_leaves_the_game_alone_while_an_ad_or_the_consent_form_covers_it(string cover)
    {
        using var s = new PlayScene(new MemoryPreferenceStore());
        s.Tap("BtnDoll_Girl_1");
        s.Tap("BtnMenu");
        // The cover is put up directly through the simulated SDK, because the scene's ads double
        // answers at once and shows nothing.
        var hub = Sdks.Sim.SimHub.For(s.Host);
        SceneObject view = cover == "ad"
            ? Sdks.Sim.SimFullScreenAdView.Show(hub, new Sdks.Sim.SimAdLook { Network = "Test" }, "Interstitial", false, 3, null, () => { }, () => { }).sceneObject
            : Sdks.Admob.ConsentDialogView.Show(hub, "en", _ => { }).sceneObject;
        s.Host.RunFrames(1);

        Escape(s);
        Assert.True(s.Find("BtnRate").activeSelf, "Escape closed the menu hidden under the " + cover);

        // With the cover gone the same key closes the menu, so the earlier press was held back by
        // the cover and not by a menu that ignores Escape.
        SceneObject.Destroy(view);
        s.Host.RunFrames(1);
        Escape(s);
        Assert.False(s.Find("BtnRate").activeSelf);
    }

    [Fact]
    public void Escape_closes_the_grown_up_question_asked_over_a_full_screen_ad()
    {
        // a promoted app's install button asks the question over its full-screen window
        using var s = new PlayScene(new MemoryPreferenceStore());
        s.Tap("BtnDoll_Girl_1");
        Sdks.Sim.SimFullScreenAdView.Show(Sdks.Sim.SimHub.For(s.Host), new Sdks.Sim.SimAdLook { Network = "Test" }, "Interstitial", false, 3, null, () => { }, () => { });
        // Here the question lies above the ad, so Escape must reach it, although the ad alone
        // would have blocked the key.
        Sdks.Desktop.GrownUpGate.Ask("https://example.com/app", () => { });
        s.Host.RunFrames(1);
        Assert.True(Sdks.Desktop.GrownUpGate.Instance!.IsOpen);

        Escape(s);
        Assert.False(Sdks.Desktop.GrownUpGate.Instance!.IsOpen);
    }

    [Fact]
    public void Escape_closes_the_unlock_offer_but_not_while_the_ad_is_being_fetched()
    {
        // With ReadyAfter null the double keeps reporting that no ad is ready, so the dialog stays
        // in its waiting state after "yes".
        var ads = new AdsDouble { GrantReward = false, ReadyAfter = null };
        using var s = new PlayScene(new MemoryPreferenceStore(), ads);
        s.Tap("BtnDoll_Girl_1");
        s.SelectGroup(Hair);
        // Lock buttons are numbered by position in the selected group, so the group must be
        // selected before the item is looked up by name.
        int braid = s.IndexOfItem("Hair_Braid");
        s.Tap("Lock" + braid);
        Assert.True(s.Find("DialogReward").activeSelf);
        Escape(s);
        Assert.False(s.Find("DialogReward").activeSelf);

        s.Tap("Lock" + braid);
        s.Tap("BtnRewardYes");
        Escape(s); // waiting: the answers are locked, so is Escape
        Assert.True(s.Find("DialogReward").activeSelf);
    }

    [Fact]
    public void The_sound_switch_is_remembered_across_runs()
    {
        // Each using block is one run of the game; the store is the only object handed from one to
        // the next.
        var prefs = new MemoryPreferenceStore();
        using (var s = new PlayScene(prefs))
        {
            s.Tap("BtnDoll_Girl_2");
            s.Tap("BtnSound");
            Assert.True(AudioListener.pause);
        }
        using (var s = new PlayScene(prefs))
        {
            Assert.True(AudioListener.pause, "the sound came back on at the next start");
            // a full-screen ad lifts the pause when it ends; the player's choice holds
            AudioListener.pause = false;
            // One frame must be enough to mute again, so applying the saved choice only at start
            // would not pass.
            s.Host.RunFrames(1);
            Assert.True(AudioListener.pause, "an ad's end switched the sound back on");
            s.Tap("BtnDoll_Girl_2");
            s.Tap("BtnSound");
            Assert.False(AudioListener.pause);
        }
        // Switching the sound back on has to be saved too, not only muting.
        using (new PlayScene(prefs)) Assert.False(AudioListener.pause);
    }

    static readonly string[] s_interfaceTerms = { "WhoShallWeDressUp", "TakeItOff", "WatchVideoToUnlock", "ScreenSuccessed", "ScreenFailed", "GateTitle", "GateQuestion", "GateWait", "GateLinkFailed" };

    /// <summary>
    /// "ar-EG" and "de_DE" show that a region is ignored whether a hyphen or an underscore
    /// introduces it.
    /// </summary>
    [Theory]
    [InlineData("en", "WhoShallWeDressUp", "Who shall we dress up?")]
    [InlineData("he", "WhoShallWeDressUp", "את מי נלביש?")]
    [InlineData("ar-EG", "WhoShallWeDressUp", "من سنُلبس اليوم؟")]
    [InlineData("de_DE", "TakeItOff", "Ausziehen?")]
    [InlineData("ja", "WatchVideoToUnlock", "どうがを見てアンロックする？")]
    [InlineData("xx", "TakeItOff", "Take it off?")] // a language the source lacks: English
    public void The_interface_texts_come_in_the_device_language(string language, string term, string expected)
    {
        using var s = new PlayScene(new MemoryPreferenceStore(), device: new DeviceInfo { language = language });
        if (term != "WhoShallWeDressUp")
        {
            // the popups show their text when they open
            s.Tap("BtnDoll_Girl_1");
            // Opens the popup directly, without tapping a worn item or a lock, since only its text
            // matters here.
            s.Find(term == "TakeItOff" ? "PopupUnequipQ" : "DialogReward").SetActive(true);
            s.Host.RunFrames(1);
        }
        // Single also fails if a term is used by two texts or by none; inactive objects are
        // searched so that hidden popups count.
        var shown = s.Host.Scene.FindComponents<Sdks.Localization.LocalizedText>(includeInactive: true).Single(l => l.term == term);
        Assert.Equal(expected, shown.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Every_interface_text_is_there_in_every_language_the_source_has()
    {
        var terms = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(
            File.ReadAllText(Path.Combine(Engine.Content.ContentLocator.Find(), "Localization", "Terms.json")))!;
        // ScreenFailed sets the list of languages that the other terms are measured against, so a
        // new language is demanded everywhere once this term has it.
        var languages = terms["ScreenFailed"].Keys.ToHashSet();
        Assert.True(languages.Count >= 10);
        // Range(2, 8) is eight values from 2, giving Number2 to Number9.
        foreach (var term in s_interfaceTerms.Concat(Enumerable.Range(2, 8).Select(n => "Number" + n)))
        {
            Assert.True(terms.ContainsKey(term), term + " is missing");
            var missing = languages.Except(terms[term].Keys).ToArray();
            Assert.True(missing.Length == 0, $"{term} lacks {string.Join(", ", missing)}");
            Assert.All(terms[term].Values, v => Assert.False(string.IsNullOrWhiteSpace(v)));
        }
        // Formatting drops a value without an error when its placeholder is missing, so a
        // translation must keep both.
        Assert.All(terms["GateQuestion"].Values, q => Assert.True(q.Contains("{0}") && q.Contains("{1}"), q));
    }
}
