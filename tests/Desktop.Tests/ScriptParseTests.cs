/*
 * Checks how script text becomes steps, and how mistakes in it reach the user. GameScript.Parse is
 * tested directly for the steps it gives and for the line and problem of a ScriptParseException.
 * DesktopApp.Run is then used with script files to check the error text, the exit code and that a
 * bad script stops the program before it starts anything.
 */
using DressUp.Desktop;
using DressUp.Desktop.Script;
using Engine.Input;

namespace Desktop.Tests;

public class ScriptParseTests
{
    [Fact]
    public void Every_step_kind_parses_and_comments_and_blank_lines_are_skipped()
    {
        var script = GameScript.Parse("""
            # warm up
            wait 10 frames

            tap HeartButton
            tap Item Bob Hair
            tap 100 200.5
            drag 10 20 30 40
            drag 10 20 30 40 1.5
            key Escape
            key b
            key 7
            wait 0.5 s
            screenshot shots/one.png
            expect-log Demo: tapped
            quit
            """);
        // The steps are compared by value and in order. The first number of each is its line in
        // the text, the one an error message would show. The drag without a fifth number takes
        // DefaultDragSeconds, and the key 7 becomes Alpha7.
        Assert.Equal(new ScriptStep[]
        {
            new WaitFramesStep(2, 10),
            new TapObjectStep(4, "HeartButton"),
            new TapObjectStep(5, "Item Bob Hair"),
            new TapPointStep(6, 100, 200.5f),
            new DragStep(7, 10, 20, 30, 40, GameScript.DefaultDragSeconds),
            new DragStep(8, 10, 20, 30, 40, 1.5),
            new KeyStep(9, Key.Escape),
            new KeyStep(10, Key.B),
            new KeyStep(11, Key.Alpha7),
            new WaitSecondsStep(12, 0.5),
            new ScreenshotStep(13, "shots/one.png"),
            new ExpectLogStep(14, "Demo: tapped"),
            new QuitStep(15),
        }, script.Steps);
    }

    [Theory]
    [InlineData("jump 3", 1, "unknown step 'jump'")]
    [InlineData("wait 1 frames\n\n# c\nwait three frames", 4, "not a whole number")]
    [InlineData("wait 0 frames", 1, "not a whole number")]
    [InlineData("wait 2", 1, "expected 'wait N frames'")]
    [InlineData("wait 2 minutes", 1, "expected 'wait N frames'")]
    [InlineData("wait -1 s", 1, "seconds")]
    [InlineData("tap", 1, "tap needs")]
    [InlineData("tap -5 10", 1, "negative")]
    [InlineData("drag 1 2 3", 1, "drag needs")]
    [InlineData("drag 1 2 x 4", 1, "'x' is not a screen coordinate")]
    [InlineData("drag 1 2 3 4 0", 1, "duration")]
    [InlineData("key", 1, "key needs")]
    [InlineData("key Banana", 1, "'Banana' is not a key")]
    [InlineData("focus", 1, "focus needs 'off' or 'on'")]
    [InlineData("focus lost", 1, "focus needs 'off' or 'on'")]
    [InlineData("network maybe", 1, "network needs 'off' or 'on'")]
    [InlineData("key 12", 1, "'12' is not a key")]
    [InlineData("key None", 1, "'None' is not a key")]
    [InlineData("screenshot", 1, "needs a file path")]
    [InlineData("expect-log", 1, "needs the text")]
    [InlineData("quit now", 1, "quit takes nothing")]
    public void Bad_steps_fail_at_parse_time_with_their_line(string text, int line, string why)
    {
        var ex = Assert.Throws<ScriptParseException>(() => GameScript.Parse(text));
        Assert.Equal(line, ex.Line);
        // Problem holds the reason alone, and Message puts the line number in front of it.
        Assert.Contains(why, ex.Problem);
        Assert.StartsWith($"script line {line}: ", ex.Message);
    }

    [Fact]
    public void Script_text_in_error_lines_is_escaped_and_cut()
    {
        var dir = Directory.CreateTempSubdirectory("dressup-script-").FullName;
        try
        {
            var file = Path.Combine(dir, "hostile.txt");
            File.WriteAllText(file, "fly\u001b]0;owned\u0007\r\n" + new string('x', 1_000_000) + "\n");
            var err = new StringWriter();
            Assert.Equal(1, DesktopApp.Run(new[] { "--headless", "--script", file, "--data-dir", dir }, new StringWriter(), err));
            Assert.Equal("script line 1: unknown step 'fly\\u001b]0;owned\\u0007' (tap, drag, key, wait, screenshot, expect-log, focus, network, minimize, restore, quit)" + Environment.NewLine, err.ToString());

            File.WriteAllText(file, "wait 1 frames\n" + new string('y', 1_000_000) + "\n");
            err = new StringWriter();
            Assert.Equal(1, DesktopApp.Run(new[] { "--headless", "--script", file, "--data-dir", dir }, new StringWriter(), err));
            Assert.StartsWith("script line 2: unknown step 'yyyy", err.ToString());
            // The step is a million characters long, so a total of at most 500 proves that the
            // quoted text was cut.
            Assert.InRange(err.ToString().Length, 20, 500);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_bad_script_exits_1_before_anything_runs_and_a_missing_one_exits_2()
    {
        var dir = Directory.CreateTempSubdirectory("dressup-script-").FullName;
        try
        {
            var file = Path.Combine(dir, "bad.txt");
            // The first line is a valid step, so a program that parsed as it went would have
            // started the game before reaching the second.
            File.WriteAllText(file, "wait 1 frames\nfly away\n");
            var err = new StringWriter();
            Assert.Equal(1, DesktopApp.Run(new[] { "--headless", "--scene", "scenes/Demo", "--script", file, "--data-dir", dir }, new StringWriter(), err));
            Assert.Contains("script line 2: unknown step 'fly'", err.ToString());
            Assert.False(File.Exists(Path.Combine(dir, "log.txt")), "nothing should have started");

            err = new StringWriter();
            // A missing file is refused while the options are read, which gives 2; a script that
            // exists but does not parse gives 1.
            Assert.Equal(2, DesktopApp.Run(new[] { "--headless", "--script", Path.Combine(dir, "none.txt") }, new StringWriter(), err));
            Assert.Contains("--script", err.ToString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
