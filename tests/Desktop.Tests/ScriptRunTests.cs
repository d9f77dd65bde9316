/*
 * Plays scripts against a running headless game and checks the input it sees, the files it writes
 * and the exit code it returns. Most tests give a whole script to HeadlessRun.Play; those that
 * need an extra component load the demo scene, add it, step the host once and then run a
 * ScriptRunner themselves. InputRecorder notes the input frame by frame for them. The later
 * classes check that preferences and the log outlast a host, also when the data folder cannot be
 * written, and that focus steps reach components.
 */
using System.Numerics;
using DressUp.Desktop;
using DressUp.Desktop.Demo;
using DressUp.Desktop.Script;
using Engine;
using Engine.Content;
using Engine.Input;
using Engine.Rendering;
using EngineInput = Engine.Input.Input;

namespace Desktop.Tests;

/// <summary>Writes down, each frame, what the input looked like to a component.</summary>
public sealed class InputRecorder : Component
{
    /// <summary>
    /// Holds one entry per Update, so once a test has cleared the list, the index is the number of
    /// frames since the script began.
    /// </summary>
    public readonly List<(Vector2 pos, bool down, bool held, bool up, bool key)> frames = new();

    protected override void Update() =>
        frames.Add((new Vector2(EngineInput.mousePosition.X, EngineInput.mousePosition.Y),
            EngineInput.GetMouseButtonDown(0), EngineInput.GetMouseButton(0), EngineInput.GetMouseButtonUp(0), EngineInput.GetKey(Key.B)));
}

public class ScriptRunTests
{
    [Fact]
    public void A_relative_screenshot_path_is_in_the_data_folder_not_the_working_folder()
    {
        using var run = new HeadlessRun();
        // Where the picture would land if the relative path were resolved against the working
        // folder; checking it catches a copy written to both places.
        var stray = Path.Combine(Directory.GetCurrentDirectory(), "shots-here", "relative.png");
        var code = run.Play("wait 2 frames\nscreenshot shots-here/relative.png\nquit\n");
        Assert.True(code == 0, run.Errors);
        Assert.True(File.Exists(run.PathOf("shots-here/relative.png")), "not in the data folder");
        Assert.False(File.Exists(stray), "written to the working folder");
    }

    [Fact]
    public void Tap_by_name_reaches_the_object_and_the_screenshot_is_a_real_picture()
    {
        using var run = new HeadlessRun();
        var shot = run.PathOf("shots/demo.png");
        // The last step could not succeed, as no such line is logged. An exit code of 0 therefore
        // also proves that quit ends the script at once.
        var code = run.Play($"""
            wait 3 frames
            tap HeartButton
            expect-log Demo: tapped HeartButton
            screenshot {shot}
            quit
            expect-log this line never runs
            """);
        Assert.True(code == 0, run.Errors);
        Assert.Equal(1, run.Host.Scene.Find("HeartButton")!.GetComponent<DemoTapReporter>()!.taps);
        // The neighbouring button must stay untouched, which rules out a tap that reaches every
        // button.
        Assert.Equal(0, run.Host.Scene.Find("StarButton")!.GetComponent<DemoTapReporter>()!.taps);
        var (colours, w, h) = HeadlessRun.Inspect(shot);
        Assert.Equal((720, 1280), (w, h));
        // A blank picture has the right size too, so the number of different colours is checked as
        // well.
        Assert.True(colours > 20, $"only {colours} colours: the picture is blank");
        HeadlessRun.AssertSkyAboveGrass(shot);
    }

    [Fact]
    public void Tap_at_a_point_counts_from_the_top_left_as_screenshots_do()
    {
        using var run = new HeadlessRun("--screen", "600x1000");
        SceneStarter.LoadAndStart(run.Host, DesktopApp.DemoScene);
        run.Host.Step();
        var star = run.Host.Scene.Find("StarButton")!;
        // The camera counts y from the bottom of the screen and scripts count it from the top, so
        // y is turned round with the screen height of 1000.
        var bl = Camera.main!.WorldToScreenPoint(star.transform.position);
        var topLeftY = 1000 - bl.Y;
        // Guards the test itself: a star near the middle would be hit even if the runner forgot to
        // turn y round. At 800 from the top, for instance, the mistaken tap would land at 200 and
        // miss.
        Assert.True(topLeftY > 700, "the star sits low on the screen, far from its mirror image");

        // The numbers are written with a decimal point whatever the machine's culture, because a
        // decimal comma would not match the script's number format.
        var runner = new ScriptRunner(run.Host, GameScript.Parse(FormattableString.Invariant($"tap {bl.X} {topLeftY}")));
        runner.Run();
        Assert.Equal(1, star.GetComponent<DemoTapReporter>()!.taps);
    }

    [Fact]
    public void Drag_and_key_go_in_one_frame_per_action_like_a_mouse()
    {
        using var run = new HeadlessRun();
        SceneStarter.LoadAndStart(run.Host, DesktopApp.DemoScene);
        var rec = run.Host.Scene.CreateObject("Recorder").AddComponent<InputRecorder>();
        run.Host.Step();
        // Drops what the step above recorded, so f[0] below is the script's first frame.
        rec.frames.Clear();

        new ScriptRunner(run.Host, GameScript.Parse("drag 0 0 100 200 0.1\nkey B\nwait 1 frames")).Run();

        var f = rec.frames;
        // press, 6 moves over 0.1 s at 60 frames a second, release, then key down and key up
        Assert.Equal(1 + 6 + 1 + 2 + 1, f.Count);
        // Script y 0 is the top of a screen 1280 high, which the input reports as 1280. The end of
        // the drag at y 200 becomes 1280 - 200 = 1080.
        Assert.Equal((new Vector2(0, 1280), true, true, false), (f[0].pos, f[0].down, f[0].held, f[0].up));
        for (int i = 1; i <= 6; i++)
        {
            Assert.True(f[i].held && !f[i].down && !f[i].up, $"frame {i} should hold the button");
            Assert.True(f[i].pos.X > f[i - 1].pos.X && f[i].pos.Y < f[i - 1].pos.Y, $"frame {i} should move towards the end");
        }
        // The sixth move already reaches the end point, and the release in frame 7 happens there
        // without moving further.
        Assert.Equal(new Vector2(100, 1080), f[6].pos);
        Assert.Equal((new Vector2(100, 1080), false, false, true), (f[7].pos, f[7].down, f[7].held, f[7].up));
        // Frames 7 to 10 are the mouse release, key down, key up and the wait, so the key is held
        // in frame 8 alone.
        Assert.Equal(new[] { false, true, false, false }, f.Skip(7).Select(x => x.key));
    }

    [Fact]
    public void Tap_by_name_finds_an_interface_element_on_its_canvas()
    {
        using var run = new HeadlessRun();
        SceneStarter.LoadAndStart(run.Host, DesktopApp.DemoScene);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        var button = new SceneObject("PlayButton");
        var rt = Engine.UI.RectTransform.Ensure(button);
        // With anchors and pivot at zero the position is that of the button's lower left corner,
        // measured from the canvas's lower left corner.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 200);
        rt.sizeDelta = new Vector2(80, 40);
        button.transform.SetParent(Engine.UI.RectTransform.Ensure(canvas), worldPositionStays: false);
        run.Host.Scene.Add(canvas);
        var rec = run.Host.Scene.CreateObject("Recorder").AddComponent<InputRecorder>();
        // Lets the new objects run one frame before the script looks for the button; that frame's
        // record is then dropped.
        run.Host.Step();
        rec.frames.Clear();

        new ScriptRunner(run.Host, GameScript.Parse("tap PlayButton")).Run();

        Assert.True(rec.frames[0].down);
        // The tap goes to the centre of the rectangle: 100 + 80 / 2 = 140 and 200 + 40 / 2 = 220.
        Assert.Equal(new Vector2(140, 220), rec.frames[0].pos);
    }

    [Theory]
    [InlineData("wait 1 frames\ntap HiddenStar", 2, "'HiddenStar' is not active")]
    [InlineData("tap Nobody", 1, "no object named 'Nobody'")]
    [InlineData("tap Main Camera", 1, "cannot tell where 'Main Camera' is")]
    [InlineData("# first\n\nexpect-log Demo: tapped", 3, "no log line contains 'Demo: tapped'")]
    [InlineData("tap 720 10", 1, "outside the 720x1280 screen")]
    [InlineData("screenshot /proc/no/such/dir/x.png", 1, "screenshot /proc/no/such/dir/x.png")]
    public void A_failing_step_exits_1_saying_its_line_and_why(string script, int line, string why)
    {
        using var run = new HeadlessRun();
        Assert.Equal(1, run.Play(script));
        Assert.Contains($"script line {line}: ", run.Errors);
        Assert.Contains(why, run.Errors);
    }

    [Fact]
    public void A_frame_limit_stops_a_script_that_runs_too_long()
    {
        using var run = new HeadlessRun("--frames", "10");
        Assert.Equal(1, run.Play("wait 5 frames\nwait 1 s"));
        Assert.Contains("script line 2: the frame limit of 10 was reached", run.Errors);
    }

    [Fact]
    public void Waiting_seconds_follows_the_clock_and_a_script_without_quit_ends_with_0()
    {
        using var run = new HeadlessRun();
        Assert.Equal(0, run.Play("wait 0.5 s\nwait 2 frames"));
        // one start frame, 30 frames for half a second at 60 a second, then 2
        Assert.Equal(33, run.Host.Clock.frameCount);
    }

    [Fact]
    public void A_scene_that_is_not_there_exits_1()
    {
        var dir = Directory.CreateTempSubdirectory("dressup-noscene-").FullName;
        try
        {
            var err = new StringWriter();
            Assert.Equal(1, DesktopApp.Run(new[] { "--headless", "--scene", "scenes/Nope", "--data-dir", dir }, new StringWriter(), err));
            Assert.Contains("scenes/Nope: no such scene resource", err.ToString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_broken_scene_file_exits_1_with_its_place()
    {
        var content = Directory.CreateTempSubdirectory("dressup-content-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(content, "content.yaml"), "# test\n");
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            // The unknown type stands on the fourth line of this text, which is the 4 in the
            // expected message.
            File.WriteAllText(Path.Combine(content, "scenes", "Demo.yaml"), "objects:\n  - name: A\n    components:\n      - type: NoSuchComponent\n");
            var options = LaunchOptions.Parse(new[] { "--headless", "--data-dir", content });
            // The host is built here by hand so that its content root is the temporary folder. The
            // options name no scene, and Play then loads the demo scene, here the broken
            // Demo.yaml.
            using var host = new EngineHost(new HostOptions { ContentRoot = content, DataDir = content }).EnterUntilDisposed();
            var err = new StringWriter();
            Assert.Equal(1, DesktopApp.Play(host, options, null, err));
            Assert.Contains("Demo.yaml:4: unknown component type 'NoSuchComponent'", err.ToString());
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}

/// <summary>
/// Starts hosts one after another on the same data folder; each is disposed before the next one
/// opens the same files.
/// </summary>
public class DesktopHostTests
{
    [Fact]
    public void Preferences_and_the_log_live_in_the_data_folder_across_runs()
    {
        var dir = Directory.CreateTempSubdirectory("dressup-host-").FullName;
        try
        {
            var options = LaunchOptions.Parse(new[] { "--headless", "--data-dir", dir });
            using (var host = DesktopApp.CreateHost(options, logToConsole: false).EnterUntilDisposed())
            {
                host.Prefs.SetInt("hasentered", 1);
                host.Log.Write(LogLevel.Info, "first run");
            }
            Assert.True(File.Exists(Path.Combine(dir, "prefs.db")));
            using (var host = DesktopApp.CreateHost(options, logToConsole: false).EnterUntilDisposed())
                Assert.Equal(1, host.Prefs.GetInt("hasentered"));
            // Read after the second host has come and gone, so this also proves that a new start
            // keeps the earlier lines of the log.
            Assert.Contains("first run", File.ReadAllText(Path.Combine(dir, "log.txt")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_still_starts_reads_what_is_saved_and_says_so_once()
    {
        var dir = Directory.CreateTempSubdirectory("dressup-ro-").FullName;
        try
        {
            var options = LaunchOptions.Parse(new[] { "--headless", "--data-dir", dir });
            // This first run saves the 2 while the folder can still be written; the second run
            // must be able to read it.
            using (var host = DesktopApp.CreateHost(options, logToConsole: false).EnterUntilDisposed()) host.Prefs.SetInt("number_doll", 2);
            // nothing can be made in the folder any more: the log and the store's side files are in the way
            File.Delete(Path.Combine(dir, "log.txt"));
            // A folder that bears a file's name keeps the file from being created whatever rights
            // the user has, whereas read-only permissions would not stop root. The log file had to
            // be deleted first, because a folder cannot be made where a file of that name exists.
            foreach (var f in new[] { "log.txt", "prefs.db-wal", "prefs.db-shm" }) Directory.CreateDirectory(Path.Combine(dir, f));
            using (var host = DesktopApp.CreateHost(options, logToConsole: false).EnterUntilDisposed())
            {
                Assert.Equal(2, host.Prefs.GetInt("number_doll"));
                host.Prefs.SetInt("number_doll", 3);
                // The new value must be readable within the same run although it cannot be saved.
                Assert.Equal(3, host.Prefs.GetInt("number_doll"));
                var errors = host.LogCapture.Errors.ToList();
                // Exactly one error of each kind is allowed, so the reads and the write above must
                // not repeat the warning.
                Assert.Single(errors, e => e.Contains("kept in memory", StringComparison.Ordinal));
                Assert.Single(errors, e => e.Contains("log file cannot be written", StringComparison.Ordinal));
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

/// <summary>
/// Checks that the focus steps of a script reach components through OnApplicationFocus, in order
/// and without repeats.
/// </summary>
public class FocusStepTests
{
    sealed class FocusProbe : Engine.Component
    {
        /// <summary>
        /// The values received, in order; true means that the game has the focus.
        /// </summary>
        public readonly List<bool> seen = new();
        protected override void OnApplicationFocus(bool hasFocus) => seen.Add(hasFocus);
    }

    [Fact]
    public void Focus_off_and_on_tell_the_game_it_went_to_the_background_and_back()
    {
        using var run = new HeadlessRun();
        var probe = run.Host.Scene.CreateObject("Probe").AddComponent<FocusProbe>();
        // The last line is written in other letter cases, so it also shows that the step and its
        // word ignore case.
        var script = DressUp.Desktop.Script.GameScript.Parse("focus off\nwait 3 frames\nfocus on\nwait 3 frames\nFOCUS On");
        Assert.Equal(new DressUp.Desktop.Script.ScriptStep[] { new DressUp.Desktop.Script.FocusStep(1, false), new DressUp.Desktop.Script.WaitFramesStep(2, 3),
            new DressUp.Desktop.Script.FocusStep(3, true), new DressUp.Desktop.Script.WaitFramesStep(4, 3), new DressUp.Desktop.Script.FocusStep(5, true) }, script.Steps);
        new DressUp.Desktop.Script.ScriptRunner(run.Host, script).Run();
        // The script has three focus steps but two calls are expected: the last one asks for a
        // state the game is already in, so it must not be reported again.
        Assert.Equal(new[] { false, true }, probe.seen);
    }
}
