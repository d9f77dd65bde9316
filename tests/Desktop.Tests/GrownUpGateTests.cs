/*
 * Plays the real game scene and checks that a link request reaches the opener only after the
 * gate's question is answered. Start builds the run and puts a recording opener behind the gate; a
 * test then asks for an address, answers or cancels, and looks at what was recorded. Answers go in
 * as script steps that tap keys or press the keyboard, so the input path is covered as well as the
 * gate itself.
 */
using DressUp.Desktop;
using DressUp.Desktop.Script;
using Engine;
using Engine.Content;
using Sdks.Desktop;

namespace Desktop.Tests;

/// <summary>Every way out of the game asks a grown-up first; only the right answer opens the address.</summary>
public class GrownUpGateTests
{
    const string Url = "https://example.com/more-games";

    /// <summary>The play scene with the real gate in front of a recording opener.</summary>
    static (HeadlessRun run, RecordingUrlOpener opened) Start(params string[] extra)
    {
        var run = HeadlessRun.OfScene(DesktopApp.GameScene, extra);
        var opened = new RecordingUrlOpener();
        // The gate's setting is read from the shipped content, so these tests also depend on it
        // being on there.
        run.Host.UrlOpener = new GrownUpGateOpener(opened, GrownUpGateOpener.SettingFromContent);
        ComponentAssemblies.EnsureLoaded();
        SceneStarter.LoadAndStart(run.Host, DesktopApp.GameScene);
        run.Host.RunFrames(5);
        // The caller owns the run and must dispose it, which shuts the host down and deletes its
        // data folder.
        return (run, opened);
    }

    static void Play(HeadlessRun run, string steps) =>
        new ScriptRunner(run.Host, GameScript.Parse(steps), null).Run();

    /// <summary>
    /// Turns 47 into a tap on GateDigit4, two frames, a tap on GateDigit7, two frames. The waits
    /// let each tap be handled before the next one.
    /// </summary>
    static string Digits(int n) => string.Join("\n", n.ToString(System.Globalization.CultureInfo.InvariantCulture).Select(c => $"tap GateDigit{c}\nwait 2 frames"));

    [Fact]
    public void The_right_answer_typed_on_the_pad_opens_the_address_once()
    {
        var (run, opened) = Start();
        using (run)
        {
            Application.OpenURL(Url);
            run.Host.RunFrames(2);
            // Asking alone must not open anything.
            Assert.Empty(opened.Opened);
            var gate = GrownUpGate.Instance!;
            Assert.True(gate.IsOpen);
            Play(run, Digits(gate.Answer));
            // Comparing the whole list proves that the address was passed on unchanged and only
            // once.
            Assert.Equal(new[] { Url }, opened.Opened);
            Assert.False(gate.IsOpen);
        }
    }

    [Fact]
    public void The_answer_can_be_typed_on_the_keyboard_too()
    {
        var (run, opened) = Start();
        using (run)
        {
            Application.OpenURL(Url);
            run.Host.RunFrames(2);
            var answer = GrownUpGate.Instance!.Answer.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Play(run, string.Join("\n", answer.Select(c => $"key {c}\nwait 2 frames")));
            Assert.Equal(new[] { Url }, opened.Opened);
        }
    }

    [Theory]
    [InlineData("wrong")]
    [InlineData("close")]
    [InlineData("escape")]
    public void A_wrong_answer_the_close_button_or_Escape_go_back_to_the_game_and_open_nothing(string how)
    {
        var (run, opened) = Start();
        using (run)
        {
            Application.OpenURL(Url);
            run.Host.RunFrames(2);
            var gate = GrownUpGate.Instance!;
            // A wrong answer must have the full number of digits, or the gate would still be
            // waiting for more: 347 becomes 348, and 349 becomes 348 and not 350.
            Play(run, how switch
            {
                // off by one in the last digit, with as many digits as the answer
                "wrong" => Digits(gate.Answer % 10 == 9 ? gate.Answer - 1 : gate.Answer + 1),
                "close" => "tap GateClose\nwait 2 frames",
                _ => "key Escape\nwait 2 frames",
            });
            Assert.False(gate.IsOpen);
            Assert.Empty(opened.Opened);
        }
    }

    [Fact]
    public void Each_request_asks_a_new_question_in_words_of_the_device_language()
    {
        // The language is given on the command line, as a player's device would set it, and must
        // reach both the prompt and the number words.
        var (run, _) = Start("--lang", "de-DE");
        using (run)
        {
            var questions = new HashSet<string>();
            for (int i = 0; i < 12; i++)
            {
                Application.OpenURL(Url);
                var gate = GrownUpGate.Instance!;
                Assert.StartsWith("Tippe die Zahlen: ", gate.Question);
                // the words of the answer's digits, in their order
                var digits = gate.Answer.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var words = digits.Select(c => GrownUpGate.NumberWord(c - '0', "de")).ToArray();
                // Building the expected text from the answer shows that the words match what has
                // to be typed, in the same order.
                Assert.Equal("Tippe die Zahlen: " + string.Join(", ", words), gate.Question);
                // Numerals would let a child who can't read copy the answer.
                Assert.DoesNotMatch("[0-9]", gate.Question);
                questions.Add(gate.Question);
                // Closes the question so that the next request starts a new one.
                gate.Cancel();
            }
            // The questions are random, so up to two repeats in twelve are allowed.
            Assert.True(questions.Count >= 10, $"only {questions.Count} different questions in 12");
        }
    }

    [Fact]
    public void With_the_setting_off_the_address_opens_at_once()
    {
        var (run, opened) = Start();
        using (run)
        {
            // Calls an opener of its own directly, sharing the same record, so the host's opener
            // with its content setting isn't involved.
            var off = new GrownUpGateOpener(opened, () => false);
            off.Open(Url);
            Assert.Equal(new[] { Url }, opened.Opened);
            Assert.False(GrownUpGate.Instance?.IsOpen ?? false);
            // the shipped link settings have it on
            Assert.True(GrownUpGateOpener.SettingFromContent());
        }
    }

    [Fact]
    public void The_menu_links_and_the_fallback_banner_all_go_through_the_gate()
    {
        var (run, opened) = Start();
        using (run)
        {
            WebLinks.RateGame();
            Assert.True(GrownUpGate.Instance!.IsOpen);
            // Closes the gate so that the check after the next link sees it opened again, not left
            // open from this one.
            GrownUpGate.Instance.Cancel();
            WebLinks.OpenMoreGames();
            Assert.True(GrownUpGate.Instance.IsOpen);
            GrownUpGate.Instance.Cancel();
            // Both requests were cancelled, so nothing may have got through.
            Assert.Empty(opened.Opened);
        }
    }
}
