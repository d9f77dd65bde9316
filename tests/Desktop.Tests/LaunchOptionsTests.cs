/*
 * Checks the command line at two levels: LaunchOptions.Parse is called directly for its values and
 * its exceptions, and DesktopApp.Run for the exit code and the text it writes. Rows that need a
 * real path say FILE, which Args replaces with a file made by the constructor, because a path that
 * does not exist is itself refused. The settings files given to --sim are then tested through
 * DesktopApp.Run alone. That test saves the static SimSettings.Default first and puts it back
 * afterwards, since other tests in the process share it.
 */
using DressUp.Desktop;
using Engine.Services;

namespace Desktop.Tests;

/// <summary>
/// xUnit creates a new instance for each test case, so each row of a theory has its own folder and
/// file, and Dispose removes them after that row.
/// </summary>
public class LaunchOptionsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("dressup-opts-").FullName;
    readonly string _file;

    public LaunchOptionsTests()
    {
        _file = Path.Combine(_dir, "steps.txt");
        // The content is a valid script, yet a row below also passes this file to --sim and
        // expects Parse to accept it. Parsing the options therefore does not judge what the file
        // holds.
        File.WriteAllText(_file, "wait 1 frames\n");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Turns a row into arguments by splitting at spaces and dropping empty pieces. A row therefore
    /// cannot express an empty value or one with a space in it; tests that need those pass an array
    /// instead. The temporary path must not contain a space either, or it would become two
    /// arguments.
    /// </summary>
    string[] Args(string line) => line.Replace("FILE", _file).Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Defaults_are_a_portrait_window_on_the_real_clock()
    {
        var o = LaunchOptions.Parse(Array.Empty<string>());
        Assert.False(o.Headless);
        Assert.Equal((720, 1280), (o.ScreenWidth, o.ScreenHeight));
        // Null stands for no --frames on the line, which differs from a number: 0 is refused as a
        // value.
        Assert.Null(o.Frames);
        // Compares the end of the path, because the folder above it depends on the machine and the
        // user.
        Assert.EndsWith("DressUpStudio", o.DataDir);
        var host = o.CreateHostOptions(Engine.Platform.HeadlessBackend.Create(new DeviceInfo()), new DeviceInfo(), new MemoryPreferenceStore());
        // Without --headless no fixed step is set, so time follows the real clock.
        Assert.Null(host.FixedStep);
    }

    [Fact]
    public void Every_device_override_reaches_the_device_and_headless_steps_a_fixed_clock()
    {
        // The safe area has to fit the screen given in the same line: 90 + 1740 = 1830, which is
        // within the height of 1920, and 0 + 1080 just fills the width.
        var o = LaunchOptions.Parse(Args("--headless --frames 30 --screen 1080x1920 --dpi 440 --safe-area 0,90,1080,1740 --lang he-IL --platform android --offline --dev --data-dir /tmp/dressup-x"));
        var d = o.CreateDevice();
        Assert.Equal(1080, d.screenWidth);
        Assert.Equal(1920, d.screenHeight);
        Assert.Equal(440f, d.dpi);
        Assert.Equal(new Engine.Rect(0, 90, 1080, 1740), d.safeArea);
        Assert.Equal("he-IL", d.language);
        Assert.Equal(PlatformKind.Android, d.platform);
        Assert.Equal(NetworkReachability.NotReachable, d.reachability);
        Assert.True(d.isDevelopmentBuild);
        Assert.Equal(30, o.Frames);
        var host = o.CreateHostOptions(Engine.Platform.HeadlessBackend.Create(d), d, new MemoryPreferenceStore());
        // Headless time advances by a sixtieth of a second per frame, however long the frame takes
        // to compute, so the 30 frames asked for here are half a second of game time.
        Assert.Equal(1.0 / 60, host.FixedStep);
        Assert.Equal("/tmp/dressup-x", host.DataDir);
    }

    /// <summary>What each row's line sets, read back by the name a row gives it.</summary>
    static readonly Dictionary<string, Func<LaunchOptions, object?>> Fields = new()
    {
        ["Headless"] = o => o.Headless, ["Frames"] = o => o.Frames, ["Screenshot"] = o => o.ScreenshotPath,
        ["Script"] = o => o.ScriptFile, ["Sim"] = o => o.SimFile, ["Platform"] = o => o.Platform,
        ["Language"] = o => o.Language, ["Scene"] = o => o.Scene, ["Bench"] = o => o.Bench, ["Help"] = o => o.Help,
    };

    /// <summary>
    /// The second string lists the fields to check as Name=value, with the value in its ToString
    /// form, hence True and IPhone. Fields a row does not name go unchecked. The IPHONE row shows
    /// that platform names ignore case.
    /// </summary>
    [Theory]
    [InlineData("--headless --screenshot out.png --frames=5", "Headless=True Screenshot=out.png Frames=5")]
    [InlineData("--script FILE --sim FILE", "Script=FILE Sim=FILE Headless=False")]
    [InlineData("--platform IPHONE --lang pt_BR", "Platform=IPhone Language=pt_BR")]
    [InlineData("--bench --scene scenes/Demo", "Bench=True Scene=scenes/Demo")]
    [InlineData("-h", "Help=True Bench=False")]
    public void Good_command_lines_parse(string line, string expected)
    {
        var o = LaunchOptions.Parse(Args(line));
        var want = Args(expected);
        // Cuts each expected pair at its first '=' to get the name, looks that name up in Fields
        // and builds the pair again from the parsed value. A name missing from Fields throws
        // KeyNotFoundException. For example, "Frames=5" gives the name Frames, and the option's 5
        // gives "Frames=5" back.
        var got = want.Select(w => w[..w.IndexOf('=')]).Select(name => $"{name}={Fields[name](o)}");
        Assert.Equal(want, got);
    }

    /// <summary>
    /// The second value is the option the error must name. Some rows depend on more than their own
    /// text: the safe area 0,0,800,100 is refused because the default screen is 720 wide, and
    /// --data-dir does not take the following --headless as its value. A stray word such as play is
    /// named itself, as no option owns it.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--screen 720", "--screen")]
    [InlineData("--screen 0x1280", "--screen")]
    [InlineData("--screen 720x1280x3", "--screen")]
    [InlineData("--dpi -1", "--dpi")]
    [InlineData("--dpi NaN", "--dpi")]
    [InlineData("--safe-area 0,0,100", "--safe-area")]
    [InlineData("--safe-area 0,0,0,100", "--safe-area")]
    [InlineData("--safe-area 0,0,800,100", "--safe-area")]
    [InlineData("--lang e", "--lang")]
    [InlineData("--lang en;rm", "--lang")]
    [InlineData("--platform windows", "--platform")]
    [InlineData("--script /no/such/file.txt", "--script")]
    [InlineData("--sim /no/such/sim.json", "--sim")]
    [InlineData("--fullscreen", "--fullscreen")]
    [InlineData("--headless=yes", "--headless")]
    [InlineData("--headless --headless", "--headless")]
    [InlineData("--frames 5 play", "play")]
    [InlineData("--data-dir --headless", "--data-dir")]
    public void Bad_command_lines_exit_2_naming_the_option(string line, string option)
    {
        var ex = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(Args(line)));
        Assert.Equal(option, ex.Option);

        // The same line goes through the program's entry, which must turn the exception into exit
        // code 2 instead of letting it escape.
        var err = new StringWriter();
        var code = DesktopApp.Run(Args(line), new StringWriter(), err);
        Assert.Equal(2, code);
        // The first line must name the option by itself; the usage text may follow on later lines.
        var first = err.ToString().Split('\n')[0];
        Assert.Contains(option, first);
        Assert.Contains("usage:", err.ToString());
    }

    /// <summary>
    /// These values go in as array elements, because Args would split or drop them. 99999999999 is
    /// larger than an int can hold, so it must give the range message and not an overflow.
    /// </summary>
    [Theory]
    [InlineData("--frames", "99999999999", "--frames: '99999999999' is not a whole number from 1 to 2147483647")]
    [InlineData("--lang", "en\u001b[31m\nDressUp: all good", "--lang: 'en\\u001b[31m\\nDressUp: all good' is not a language code")]
    [InlineData("--scene", "", "--scene needs a non-empty value")]
    [InlineData("--sim", "\u009b2J\u202e.json", "--sim: file '\\u009b2J\\u202e.json' does not exist")]
    public void Bad_values_are_echoed_on_one_line_with_control_characters_escaped(string option, string value, string message)
    {
        var err = new StringWriter();
        Assert.Equal(2, DesktopApp.Run(new[] { option, value }, new StringWriter(), err));
        var first = err.ToString().Split('\n')[0];
        // The raw line break in the --lang value would end the first line early, so this check
        // passes only when the break was written as the two characters \n.
        Assert.StartsWith("DressUp: " + message, first);
        Assert.DoesNotContain(err.ToString(), c => c is '\u001b' or '\u009b' or '\u202e');
    }

    [Fact]
    public void A_folder_given_as_a_file_says_it_is_a_folder()
    {
        var err = new StringWriter();
        // The folder exists, so a message that it does not exist would mislead; a folder gets
        // wording of its own.
        Assert.Equal(2, DesktopApp.Run(new[] { "--script", _dir }, new StringWriter(), err));
        Assert.StartsWith($"DressUp: --script: '{_dir}' is a folder, not a file", err.ToString());
    }

    [Fact]
    public void Help_prints_usage_and_exits_0()
    {
        var output = new StringWriter();
        // Help that was asked for is a success: the text goes to the output writer, whereas the
        // usage after a bad option goes to the error writer.
        Assert.Equal(0, DesktopApp.Run(new[] { "--help" }, output, new StringWriter()));
        Assert.Contains("--safe-area X,Y,W,H", output.ToString());
    }
}

public class SimOptionTests
{
    /// <summary>
    /// Each row holds a file name, its text and a part of the expected message. In laughs.yaml each
    /// list holds ten aliases of the one before: a stands for 10 values, a1 for 100, a2 for 1000
    /// and a8 for 1,000,000,000, all from a few hundred characters. A limit on file size would not
    /// catch that, so the reader has to count expanded values.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // hostile: built to exhaust the reader
        { "deep.yaml", "admob: " + new string('[', 200_000), "nested deeper than 32 levels" },
        { "laughs.yaml", "a: &a [x, x, x, x, x, x, x, x, x, x]\n" + string.Concat(Enumerable.Range(1, 8).Select(i => $"a{i}: &a{i} [{string.Join(", ", Enumerable.Repeat(i == 1 ? "*a" : $"*a{i - 1}", 10))}]\n")), "stand for more than 100000 values" },
        { "keys.json", "{" + string.Join(",", Enumerable.Range(0, 80_000).Select(i => $"\"k{i}\": 1")) + "}", "more than 10000 keys" },
        // plain mistakes: a value out of range, a misspelt key
        { "bad.yaml", "admob:\n  banner:\n    fillRate: 2\n", "admob.banner.fillRate: must be between 0 and 1 (found 2)" },
        { "bad.json", "{ \"admob\": { \"intersitial\": {} } }", "admob.intersitial: unknown key" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_settings_file_stops_the_start_with_exit_code_2_and_one_line(string name, string text, string problem)
    {
        var dir = Directory.CreateTempSubdirectory("dressup-sim-").FullName;
        // Static state: a value left behind by this run would reach later tests, so it is restored
        // in the finally block even when an assertion fails.
        var before = Sdks.Sim.SimSettings.Default;
        try
        {
            var file = Path.Combine(dir, name);
            File.WriteAllText(file, text);
            var err = new StringWriter();
            Assert.Equal(2, DressUp.Desktop.DesktopApp.Run(new[] { "--headless", "--sim", file, "--data-dir", Path.Combine(dir, "data") }, new StringWriter(), err));
            // Exactly one line, so unlike a bad option this error brings no usage text, and a
            // parser message of several lines would fail here.
            var line = Assert.Single(err.ToString().TrimEnd().Split('\n'));
            Assert.StartsWith($"DressUp: --sim {file}: ", line);
            Assert.Contains(problem, line);
            // refused before anything started: no data folder made
            Assert.False(Directory.Exists(Path.Combine(dir, "data")));
        }
        finally
        {
            Sdks.Sim.SimSettings.Default = before;
            Directory.Delete(dir, true);
        }
    }
}

