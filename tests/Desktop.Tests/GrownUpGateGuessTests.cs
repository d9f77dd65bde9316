/*
 * Puts the gate through guessing, waiting, refused addresses and links that fail to open, then
 * measures its layout. Most tests enter a Bare host, raise a question through Application.OpenURL
 * or GrownUpGate.Ask, and type on the gate with Type. The gate is reached through static members
 * (Instance, PauseLeft, Misses), so each test enters a host of its own and disposes it. Time
 * passes only when the host is stepped, which lets long pauses end at once.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using DressUp.Desktop;
using Engine;
using Engine.UI;
using Sdks.Desktop;

namespace Desktop.Tests;

/// <summary>What a child can do against the gate: guess, repeat, press anything, wait; and what a grown-up meets.</summary>
public class GrownUpGateGuessTests
{
    const string Url = "https://example.com/more-games";

    /// <summary>An empty scene that draws nothing: the gate makes itself, so thousands of questions stay quick.</summary>
    sealed class Bare : IDisposable
    {
        /// <summary>
        /// The setting is fixed to on, and the opener behind the gate only records, so no browser
        /// starts.
        /// </summary>
        public readonly EngineHost Host = new(new HostOptions { NoDrawing = true, UrlOpener = new GrownUpGateOpener(new RecordingUrlOpener(), () => true) });
        readonly EngineHost.CurrentScope _entered;
        /// <summary>
        /// The host has to be current before its first step. Dispose goes the other way round: the
        /// host is shut down while still current, and only then is the scope left.
        /// </summary>
        public Bare() { _entered = EngineHost.Enter(Host); Host.Step(); }
        public void Dispose() { Host.Dispose(); _entered.Dispose(); }
    }

    /// <summary>
    /// Takes ASCII digits only: '7' - '0' is 7. There is no confirming key, since the gate judges
    /// the answer once enough digits are in.
    /// </summary>
    static void Type(GrownUpGate gate, string digits)
    {
        foreach (var c in digits) gate.Press(c - '0');
    }

    /// <summary>Guesses made without reading the question: seeded random digits, one answer kept, keys in turn.</summary>
    public static TheoryData<string> Guessers => new() { "random", "always 555", "always 222", "walks the keys" };

    [Theory]
    [MemberData(nameof(Guessers))]
    public void A_guesser_passes_at_most_one_question_in_a_hundred(string guesser)
    {
        using var run = new Bare();
        // Guesses and questions come from separate generators, so the guesses are not tied to the
        // answers; fixed seeds make the number of passes repeatable.
        var guessRandom = new Random(12345);
        var questionRandom = new Random(777);
        int passed = 0, asked = 0;
        for (int q = 0; q < 10_000; q++)
        {
            // Declared inside the loop so that each question has its own flag; only the callback
            // for a right answer sets it.
            bool right = false;
            GrownUpGate.Ask(Url, () => right = true, questionRandom);
            var gate = GrownUpGate.Instance!;
            // a pause after repeated misses: let it pass (a child may wait), then the question comes
            if (gate.IsWaiting)
            {
                // Steps the host's clock just past the end of the pause, with no real waiting.
                run.Host.Step(GrownUpGate.PauseLeft + 0.01);
                Assert.False(gate.IsWaiting);
            }
            Assert.True(gate.IsOpen);
            asked++;
            // Each guesser types three digits. The last one runs along the keys without a break:
            // 012, 345, 678, 901 and so on.
            var guess = guesser switch
            {
                "random" => string.Concat(Enumerable.Range(0, 3).Select(_ => (char)('0' + guessRandom.Next(10)))),
                "always 555" => "555",
                "always 222" => "222",
                _ => string.Concat(Enumerable.Range(0, 3).Select(i => (char)('0' + (q * 3 + i) % 10))),
            };
            Type(gate, guess);
            // Right or wrong, the third digit ends the question, so a guesser gets one try for
            // each.
            Assert.False(gate.IsOpen);
            if (right) passed++;
        }
        Assert.Equal(10_000, asked);
        // 100 of 10000 is the one in a hundred of the test's name.
        Assert.True(passed <= 100, $"{guesser}: {passed} of 10000 passed");
    }

    [Fact]
    public void After_three_misses_each_question_waits_longer_and_a_right_answer_ends_the_pauses()
    {
        using var run = new Bare();
        bool opened = false;
        // Gives one wrong answer, first sitting out any pause, because the pad takes nothing while
        // the gate waits.
        void Miss()
        {
            GrownUpGate.Ask(Url, () => opened = true);
            var gate = GrownUpGate.Instance!;
            if (gate.IsWaiting) run.Host.Step(GrownUpGate.PauseLeft + 0.01);
            // One more than the answer is wrong but has as many digits: 347 becomes 348. An answer
            // ending in 9 gets "000" instead, since 999 + 1 would have four digits.
            Type(gate, gate.Answer % 10 == 9 ? "000" : (gate.Answer + 1).ToString(CultureInfo.InvariantCulture));
        }

        // a grown-up who slips twice is not held up
        Miss(); Miss();
        Assert.Equal(0, GrownUpGate.PauseLeft);
        var pauses = new List<double>();
        // These are misses three to six. Each pause is read right after its miss, before any time
        // has passed, so the values can be compared.
        for (int i = 0; i < 4; i++) { Miss(); pauses.Add(GrownUpGate.PauseLeft); }
        Assert.True(pauses[0] > 0 && pauses[0] <= 60, $"first pause {pauses[0]} s");
        for (int i = 1; i < pauses.Count; i++) Assert.True(pauses[i] > pauses[i - 1], string.Join(", ", pauses));

        // during the pause the gate shows the wait, and the pad takes nothing
        GrownUpGate.Ask(Url, () => opened = true);
        var gate = GrownUpGate.Instance!;
        Assert.True(gate.IsWaiting);
        // The key may be missing from the search or present but inactive; both count as not
        // offered.
        Assert.False(run.Host.Scene.Find("GateDigit5")?.activeInHierarchy ?? false);
        Assert.Matches("[0-9]+ seconds", gate.Question);
        gate.Press(5); gate.Press(5); gate.Press(5);
        // Two misses, then four more; the three presses during the pause must not add a seventh.
        Assert.Equal(4 + 2, GrownUpGate.Misses);
        Assert.True(gate.IsWaiting);

        // the question comes by itself when the pause is over
        run.Host.Step(GrownUpGate.PauseLeft + 0.01);
        Assert.True(gate.IsOpen && !gate.IsWaiting);
        Type(gate, gate.Answer.ToString(CultureInfo.InvariantCulture));
        Assert.True(opened);
        Assert.Equal(0, GrownUpGate.Misses);
        // The next question after a right answer comes without a pause, as the cleared count
        // promises.
        GrownUpGate.Ask(Url, () => { });
        Assert.False(GrownUpGate.Instance!.IsWaiting);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://example.com/\\nforged")]
    [InlineData("file:///etc/passwd")]
    public void An_address_that_would_be_refused_asks_nothing_and_is_logged_on_one_line(string url)
    {
        // The test data holds a backslash and an n as two characters. Here they become a real line
        // break followed by a made-up log line; the other two rows have no such pair and stay as
        // they are.
        url = url.Replace("\\n", "\n[info] Open URL: https://evil.example", StringComparison.Ordinal);
        using var run = new Bare();
        Application.OpenURL(url);
        // The gate makes itself when first needed, so there may be no instance at all.
        Assert.False(GrownUpGate.Instance?.IsOpen ?? false);
        Assert.Contains(run.Host.LogCapture.Errors, e => e.StartsWith("Refused to open", StringComparison.Ordinal));
        Assert.All(run.Host.LogCapture.Lines, l => Assert.DoesNotContain('\n', l));
    }

    [Fact]
    public void The_asked_and_opened_lines_escape_the_address()
    {
        using var run = new Bare();
        // a market address may carry characters a web address would have encoded
        const string url = "market://details?id=app\u202Eevil";
        Application.OpenURL(url);
        var gate = GrownUpGate.Instance!;
        Type(gate, gate.Answer.ToString(CultureInfo.InvariantCulture));
        var gateLines = run.Host.LogCapture.Lines.Where(l => l.Contains("Grown-up gate", StringComparison.Ordinal)).ToArray();
        // One line for the question asked and one for the address opened.
        Assert.Equal(2, gateLines.Length);
        Assert.All(gateLines, l => Assert.DoesNotContain('\u202E', l));
        Assert.All(gateLines, l => Assert.Contains("app\\u202eevil", l));
    }

    /// <summary>
    /// Stands in for the system's link handler. The outcome is a function and not a finished task,
    /// so that it can also throw at the start, as a missing program does. Launch throws because the
    /// opener is expected to use the watched call, which tells it how the handler ended.
    /// </summary>
    sealed class FailingLauncher(Func<Task<int?>> outcome) : IUrlLauncher
    {
        public int Calls;
        public void Launch(string program, IReadOnlyList<string> arguments) => throw new NotSupportedException();
        public Task<int?> LaunchWatched(string program, IReadOnlyList<string> arguments) { Calls++; return outcome(); }
    }

    public static TheoryData<string> Failures => new() { "cannot start", "handler exits 3", "handler fails later", "opens" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void After_the_right_answer_a_link_that_does_not_open_says_so_to_the_player(string how)
    {
        using var run = new Bare();
        // Keeps the handler "at work" until the test sets its exit code.
        var later = new TaskCompletionSource<int?>();
        var launcher = new FailingLauncher(how switch
        {
            "cannot start" => () => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"),
            "handler exits 3" => () => Task.FromResult<int?>(3),
            "handler fails later" => () => later.Task,
            _ => () => Task.FromResult<int?>(0),
        });
        // Replaces the recording opener with the real SafeUrlOpener, so only the launch itself is
        // faked.
        run.Host.UrlOpener = new GrownUpGateOpener(new SafeUrlOpener(launcher, "xdg-open"), () => true);
        Application.OpenURL(Url);
        var gate = GrownUpGate.Instance!;
        Type(gate, gate.Answer.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(1, launcher.Calls);
        if (how == "handler fails later")
        {
            // nothing to say while the handler is still at work
            Assert.False(gate.IsOpen);
            // Any exit code but 0 is a failure; the gate then has up to 600 frames to come back
            // with the message.
            later.SetResult(4);
            Assert.True(run.Host.RunUntil(() => gate.IsOpen, 600));
        }
        if (how == "opens")
        {
            // A few frames give a wrong message the chance to appear before its absence is
            // checked.
            run.Host.RunFrames(3);
            Assert.False(gate.IsOpen);
            Assert.Empty(run.Host.LogCapture.Errors);
            return;
        }
        // the handler's end is heard on another thread; the player is told in a frame after
        Assert.True(run.Host.RunUntil(() => gate.IsOpen, 600));
        // The same gate object comes back, now with a message in place of a question.
        Assert.True(gate.ShowsMessage);
        Assert.Equal("The page could not be opened.", gate.Question);
        Assert.Contains(run.Host.LogCapture.Errors, e => e.StartsWith("Could not open https://example.com/more-games", StringComparison.Ordinal));
        // the close button takes the player back; the pad is not offered
        Assert.False(run.Host.Scene.Find("GateDigit1")?.activeInHierarchy ?? false);
        gate.Cancel();
        Assert.False(gate.IsOpen);
    }

    [Fact]
    public void The_title_is_centred_and_every_key_sits_inside_the_popup_frame()
    {
        using var run = new Bare();
        Application.OpenURL(Url);
        run.Host.Step();
        var card = (RectTransform)run.Host.Scene.Find("GateCard")!.transform;
        // the popup picture is stretched over the card; its light inside (the rectangle filled with the
        // gradient) is where the keys belong, measured from the picture itself
        var svg = File.ReadAllText(Path.Combine(Engine.Content.ContentLocator.Find(), "art", "ui", "popup.svg"));
        var view = System.Text.RegularExpressions.Regex.Match(svg, "viewBox=\"0 0 ([0-9.]+) ([0-9.]+)\"");
        var inside = System.Text.RegularExpressions.Regex.Match(svg, "<rect x=\"([0-9.]+)\" y=\"([0-9.]+)\" width=\"([0-9.]+)\" height=\"([0-9.]+)\" rx=\"([0-9.]+)\" fill=\"url");
        // The patterns expect the attributes in a fixed order. If the picture is edited out of
        // that form, this says so plainly, before F fails on an empty group.
        Assert.True(view.Success && inside.Success, "popup.svg changed shape");
        float F(Match m, int i) => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        float vw = F(view, 1), vh = F(view, 2);
        var whole = Corners(card);
        // Canvas units for one picture unit: a card 600 wide over a view box 300 wide gives 2.
        float sx = (whole.max.X - whole.min.X) / vw, sy = (whole.max.Y - whole.min.Y) / vh;
        // keep clear of the rounded corners too
        float r = F(inside, 5);
        float left = whole.min.X + F(inside, 1) * sx, right = left + F(inside, 3) * sx;
        // Picture y grows downwards and canvas y upwards, so the top edge is taken down from the
        // card's maximum.
        float top = whole.max.Y - F(inside, 2) * sy, bottom = top - F(inside, 4) * sy;
        // Kept before the edges are pulled in below: the title is checked against the full inner
        // rectangle, the keys against the smaller one.
        var inner = (min: new Vector2(left, bottom), max: new Vector2(right, top));
        // Each side moves in by half the corner radius: a radius of 20 at scale 2 takes off 20
        // units.
        left += r * sx / 2; right -= r * sx / 2; top -= r * sy / 2; bottom += r * sy / 2;
        for (int d = 0; d <= 9; d++)
        {
            var key = Corners((RectTransform)run.Host.Scene.Find("GateDigit" + d)!.transform);
            Assert.True(key.min.X >= left && key.max.X <= right && key.min.Y >= bottom && key.max.Y <= top,
                $"key {d} at {key.min}..{key.max}, inside of the frame {left},{bottom}..{right},{top}");
        }
        var title = Corners((RectTransform)run.Host.Scene.Find("GateTitle")!.transform);
        // Compares the horizontal midpoints, within half a unit.
        Assert.Equal((inner.min.X + inner.max.X) / 2, (title.min.X + title.max.X) / 2, 0.5f);
        Assert.True(title.max.Y <= inner.max.Y, "the title runs into the frame");
    }

    /// <summary>A rectangle's corners in the card's parent's space (the canvas).</summary>
    static (Vector2 min, Vector2 max) Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // Taking the least and greatest of the four corners makes the result independent of their
        // order.
        return (new Vector2(c.Min(p => p.X), c.Min(p => p.Y)), new Vector2(c.Max(p => p.X), c.Max(p => p.Y)));
    }
}
