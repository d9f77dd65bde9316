/*
 * Turns a command line into checked settings, then turns those into the device facts and host
 * settings of the run. Parse is the way in: it splits the arguments into names and values, hands
 * each pair to Apply, which checks it and fills a property, and calls CheckTogether once the whole
 * line is read. An option that fails its check throws LaunchOptionsException, so a caller gets an
 * object only when the parse reaches its end. Options not given leave their property at null,
 * false or its default, and CreateDevice and CreateHostOptions read those values afterwards.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Platform;
using Engine.Services;

namespace DressUp.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed partial class LaunchOptions
{
    public const int DefaultWidth = 720, DefaultHeight = 1280;
    /// <summary>Frames a headless run plays when neither a frame count nor a script says otherwise.</summary>
    public const int DefaultHeadlessFrames = 60;

    /// <summary>
    /// Set by --headless and also by --soak. In CreateHostOptions it selects the fixed step of 1/60
    /// second, no pause on lost focus, and the launcher that only logs addresses.
    /// </summary>
    public bool Headless { get; private set; }
    /// <summary>The window's library: SDL3 unless --backend raylib.</summary>
    public WindowBackendKind Backend { get; private set; } = WindowBackendKind.Sdl;
    /// <summary>
    /// Null when not given, which is different from any count: a given one is at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Kept as typed, while the frame file, data folder and soak report paths are made absolute
    /// during the parse.
    /// </summary>
    public string? ScreenshotPath { get; private set; }
    /// <summary>A file the number of the last finished frame is kept in (what a driver outside the game waits on).</summary>
    public string? FrameFile { get; private set; }
    public string? DataDirOverride { get; private set; }
    public string? ScriptFile { get; private set; }
    /// <summary>Settings for the SDK stand-ins, read by that layer.</summary>
    public string? SimFile { get; private set; }
    public int ScreenWidth { get; private set; } = DefaultWidth;
    public int ScreenHeight { get; private set; } = DefaultHeight;
    /// <summary>--screen was given (else a window opens at the size the player left it, or the default).</summary>
    public bool ScreenGiven { get; private set; }
    /// <summary>
    /// Null leaves the density to CreateDevice, which works it out from the pixel density it is
    /// passed.
    /// </summary>
    public float? Dpi { get; private set; }
    /// <summary>Pixels, origin bottom-left.</summary>
    public Rect? SafeArea { get; private set; }
    public string? Language { get; private set; }
    public PlatformKind? Platform { get; private set; }
    public bool Offline { get; private set; }
    public bool Dev { get; private set; }
    public bool Bench { get; private set; }
    /// <summary>Print every character's wardrobe and exit.</summary>
    public bool Wardrobe { get; private set; }
    /// <summary>
    /// Asking for help does not end the parse: the rest of the line is still checked, so "--help
    /// --frames 0" throws.
    /// </summary>
    public bool Help { get; private set; }
    /// <summary>A scene resource to start instead of the default one.</summary>
    public string? Scene { get; private set; }
    /// <summary>Device identifier to report instead of the installation's own (lower-case hex).</summary>
    public string? DeviceId { get; private set; }
    /// <summary>Android API level the device reports (with --platform android).</summary>
    public int? AndroidApiLevel { get; private set; }
    /// <summary>Simulated seconds of an ad-stack soak (--soak); null for a normal run.</summary>
    public double? SoakSeconds { get; private set; }
    /// <summary>Seed of the soak's fault schedule and player (--seed, default 1).</summary>
    public long? Seed { get; private set; }
    public string? SoakReportDir { get; private set; }
    /// <summary>The soak draws every frame in software (off by default).</summary>
    public bool SoakDraw { get; private set; }

    /// <summary>The data folder: the one given, else the user's data folder.</summary>
    public string DataDir => DataDirOverride ?? DefaultDataDir();

    /// <summary>
    /// Asked again at each read of DataDir as long as no --data-dir was given.
    /// </summary>
    public static string DefaultDataDir() => Engine.Platform.UserFolders.Data();

    /// <summary>
    /// A plain constant, not an interpolated one: the 60 frames and 720x1280 in it are typed by
    /// hand and have to be changed along with DefaultHeadlessFrames, DefaultWidth and
    /// DefaultHeight.
    /// </summary>
    public const string Usage =
        """
        usage: DressUp [options]
          --headless              no window; draw in software (60 frames unless --frames or --script)
          --backend NAME          the window's library: sdl (default) or raylib
          --frames N              stop after N frames
          --screenshot PATH       write a PNG of the last frame when the run ends
          --frame-file PATH       keep the number of the last finished frame in PATH
          --data-dir DIR          where preferences, logs and saved files live
                                  (default: the system's application data folder, DressUpStudio)
          --script FILE           play a list of steps (tap, drag, key, wait, screenshot, expect-log, quit)
          --sim FILE              settings file for the SDK stand-ins
          --scene PATH            start this scene resource (default: scenes/Play, else scenes/Demo)
          --screen WxH            screen size in pixels, default 720x1280 (a window: times the display scale)
          --dpi N                 screen density reported to the game
          --safe-area X,Y,W,H     safe area in pixels, origin bottom-left
          --lang CODE             system language, e.g. en-US, he, pt_BR
          --platform KIND         android, iphone or other
          --offline               report no network
          --dev                   development build
          --device-id HEX         act as the device with this identifier (32 hex digits)
          --android-api N         Android API level reported with --platform android (default 33)
          --bench                 print frame-cost and start-up figures, then exit
          --soak SECONDS          play SECONDS simulated seconds headless against faulty ad networks,
                                  checking the ad invariants every frame (exit 1 at the first failure)
          --seed N                seed of the soak's fault schedule and player (default 1)
          --soak-report DIR       write the soak's summary (JSON) and timeline (PNG) to DIR
          --soak-draw             draw every soak frame in software
          --wardrobe              print every character's items (character, group, saved id,
                                  locked or open; tab-separated), then exit
          --help                  show this text
        """;

    /// <summary>
    /// Parse accepts a name only if it is in this set or in s_flags, and the set decides whether a
    /// value is taken. A new option needs its name here or there and a case in Apply, whose switch
    /// has no default: without the case the option would be accepted and do nothing. Names are
    /// compared exactly, so --Frames is unknown.
    /// </summary>
    static readonly HashSet<string> s_withValue = new(StringComparer.Ordinal)
    {
        "--frames", "--screenshot", "--data-dir", "--script", "--sim", "--scene", "--screen", "--dpi", "--safe-area", "--lang", "--platform",
        "--device-id", "--android-api", "--backend", "--frame-file",
        "--soak", "--seed", "--soak-report",
    };

    /// <summary>
    /// Options that stand alone; Apply gets null as their value. The short -h is listed because it
    /// is looked up before it is renamed to --help.
    /// </summary>
    static readonly HashSet<string> s_flags = new(StringComparer.Ordinal)
    {
        "--headless", "--offline", "--dev", "--bench", "--help", "-h", "--wardrobe",
        "--soak-draw",
    };

    /// <summary>Reads a command line; throws <see cref="LaunchOptionsException"/> naming the option at fault.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? value = null;
            var eq = arg.IndexOf('=');
            // Splits at the first '=' only, so --data-dir=a=b gives the value "a=b". The test eq >
            // 2 asks for at least one character between the dashes and the sign; "--=x" stays
            // whole and is reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; value = arg[(eq + 1)..]; }

            if (s_flags.Contains(name))
            {
                if (value != null) throw new LaunchOptionsException(name, $"{name} takes no value");
            }
            else if (s_withValue.Contains(name))
            {
                if (value == null)
                {
                    // The next argument is refused as a value when it starts with "--" and has
                    // more after it, so "--script --dev" reports a missing value instead of taking
                    // --dev as a file name. A single dash passes, which lets "--seed -5" work; a
                    // value that does start with "--" can be given in the --name=value form.
                    if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                        throw new LaunchOptionsException(name, $"{name} needs a value");
                    // Moves the loop past the value, so it is not read as an argument of its own.
                    value = args[++i];
                }
            }
            else if (arg.StartsWith('-')) throw new LaunchOptionsException(name, $"unknown option {name}");
            else throw new LaunchOptionsException(arg, $"unexpected argument '{arg}' (options start with --)");

            // Renamed before the duplicate test, so "-h --help" counts as the same option given
            // twice.
            if (name == "-h") name = "--help";
            if (!seen.Add(name)) throw new LaunchOptionsException(name, $"{name} is given twice");
            o.Apply(name, value);
        }
        // Only after the loop, so the order of options does not matter: --safe-area may come
        // before the --screen it has to fit.
        o.CheckTogether();
        return o;
    }

    /// <summary>
    /// Stores one option that Parse has already recognised. The value! marks rest on Parse: names
    /// from s_withValue arrive with a non-null value, though it may be empty, as in "--frames=",
    /// and each case has to refuse that itself.
    /// </summary>
    void Apply(string name, string? value)
    {
        switch (name)
        {
            case "--headless": Headless = true; break;
            case "--offline": Offline = true; break;
            case "--dev": Dev = true; break;
            case "--bench": Bench = true; break;
            case "--wardrobe": Wardrobe = true; break;
            case "--help": Help = true; break;
            case "--soak-draw": SoakDraw = true; break;
            case "--soak":
                // NaN is false in both range comparisons, so IsFinite has to catch it. The upper
                // limit is 30 * 86400 = 2592000 seconds.
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var soak) || !double.IsFinite(soak) || soak <= 0 || soak > 30 * 86400)
                    throw new LaunchOptionsException(name, $"{name}: '{value}' is not a number of seconds above 0 (at most 30 days)");
                SoakSeconds = soak;
                // A soak never opens a window, whether or not --headless is given too.
                Headless = true;
                break;
            case "--seed":
                // A minus sign is allowed here, unlike in the counts; spaces, decimals and numbers
                // beyond the range of long fail.
                if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    throw new LaunchOptionsException(name, $"{name}: '{value}' is not a whole number");
                Seed = seed;
                break;
            case "--soak-report": SoakReportDir = Path.GetFullPath(NonEmpty(name, value!)); break;
            case "--frames": Frames = PositiveInt(name, value!); break;
            case "--screenshot": ScreenshotPath = NonEmpty(name, value!); break;
            case "--frame-file": FrameFile = Path.GetFullPath(NonEmpty(name, value!)); break;
            case "--data-dir": DataDirOverride = Path.GetFullPath(NonEmpty(name, value!)); break;
            case "--script": ScriptFile = ExistingFile(name, value!); break;
            case "--sim": SimFile = ExistingFile(name, value!); break;
            case "--scene": Scene = NonEmpty(name, value!).Trim(); break;
            // The flag tells a typed 720x1280 from the default of the same size.
            case "--screen": (ScreenWidth, ScreenHeight) = ScreenSize(name, value!); ScreenGiven = true; break;
            case "--dpi":
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var dpi) || !float.IsFinite(dpi) || dpi <= 0 || dpi > 2000)
                    throw new LaunchOptionsException(name, $"{name}: '{value}' is not a density between 0 and 2000");
                Dpi = dpi;
                break;
            case "--safe-area": SafeArea = SafeAreaRect(name, value!); break;
            case "--device-id":
                if (!DeviceIdentity.IsValid(value)) throw new LaunchOptionsException(name, $"{name}: '{value}' is not a device identifier of 32 hexadecimal digits");
                // Lower-cased so that one identifier typed in either case gives the same device.
                DeviceId = value!.ToLowerInvariant();
                break;
            case "--android-api":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var api) || api < 1 || api > 99)
                    throw new LaunchOptionsException(name, $"{name}: '{value}' is not an API level from 1 to 99");
                AndroidApiLevel = api;
                break;
            case "--backend":
                // The value is matched in any letter case, unlike option names.
                Backend = value!.ToLowerInvariant() switch
                {
                    "sdl" or "sdl3" => WindowBackendKind.Sdl,
                    "raylib" => WindowBackendKind.Raylib,
                    _ => throw new LaunchOptionsException(name, $"{name}: '{value}' is not one of sdl, raylib"),
                };
                break;
            case "--lang":
                // Only the shape is checked, and the code is kept as typed, with its case and its
                // '-' or '_'.
                if (!LanguagePattern().IsMatch(value!)) throw new LaunchOptionsException(name, $"{name}: '{value}' is not a language code like en, en-US or pt_BR");
                Language = value;
                break;
            case "--platform":
                Platform = value!.ToLowerInvariant() switch
                {
                    "android" => PlatformKind.Android,
                    "iphone" or "ios" => PlatformKind.IPhone,
                    "other" => PlatformKind.Other,
                    _ => throw new LaunchOptionsException(name, $"{name}: '{value}' is not one of android, iphone, other"),
                };
                break;
        }
    }

    void CheckTogether()
    {
        // The seed and report folder are null unless given, so even "--seed 1", the default, is
        // noticed and refused without --soak.
        if (SoakSeconds == null && (Seed != null || SoakReportDir != null || SoakDraw))
            throw new LaunchOptionsException("--soak", "--seed, --soak-report and --soak-draw go with --soak");
        // Measured against the default size when --screen is absent: 0,100,720,1200 reaches up to
        // 1300 and is refused on a screen 1280 high. Touching the edge is allowed.
        if (SafeArea is Rect r && (r.xMax > ScreenWidth || r.yMax > ScreenHeight))
            throw new LaunchOptionsException("--safe-area", $"--safe-area: {r.x},{r.y},{r.width},{r.height} does not fit the {ScreenWidth}x{ScreenHeight} screen");
    }

    static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new LaunchOptionsException(name, $"{name} needs a non-empty value") : value;

    /// <summary>
    /// NumberStyles.None takes digits only, so "+5", " 5" and "1,000" fail, as does 2147483648,
    /// which overflows int.
    /// </summary>
    static int PositiveInt(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new LaunchOptionsException(name, $"{name}: '{value}' is not a whole number from 1 to {int.MaxValue}");

    static string ExistingFile(string name, string value)
    {
        // Called for its exception alone; an empty value would otherwise make Path.GetFullPath
        // throw an ArgumentException that does not name the option.
        NonEmpty(name, value);
        var full = Path.GetFullPath(value);
        // Tested first because File.Exists is false for a folder, which would then be reported as
        // missing.
        if (Directory.Exists(full)) throw new LaunchOptionsException(name, $"{name}: '{value}' is a folder, not a file");
        return File.Exists(full) ? full : throw new LaunchOptionsException(name, $"{name}: file '{value}' does not exist");
    }

    static (int, int) ScreenSize(string name, string value)
    {
        // Either case of the letter separates the sides. "720x1280" gives two parts, while "720"
        // gives one and "1x2x3" three, and both of those fail.
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 16 and <= 16384 && h is >= 16 and <= 16384)
            return (w, h);
        throw new LaunchOptionsException(name, $"{name}: '{value}' is not a size like 720x1280 (16 to 16384 pixels a side)");
    }

    static Rect SafeAreaRect(string name, string value)
    {
        // The comma separates the fields, so decimals need a point: "0,44.5,720,1200" is read as
        // four numbers.
        var parts = value.Split(',');
        var f = new float[4];
        if (parts.Length == 4)
        {
            bool ok = true;
            // Stops at the first bad field. X and Y may be 0, but the width and height must also
            // pass the stricter test below.
            for (int i = 0; i < 4 && ok; i++)
                ok = float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out f[i]) && float.IsFinite(f[i]) && f[i] >= 0;
            if (ok && f[2] > 0 && f[3] > 0) return new Rect(f[0], f[1], f[2], f[3]);
        }
        throw new LaunchOptionsException(name, $"{name}: '{value}' is not X,Y,W,H in pixels (W and H above 0)");
    }

    /// <summary>
    /// Two or three letters, then any number of parts of 2 to 8 letters or digits, each after '-'
    /// or '_'. "zh-Hant-TW" passes; "english" fails because its fourth letter is not a separator.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z]{2,3}([-_][A-Za-z0-9]{2,8})*$")]
    private static partial Regex LanguagePattern();

    /// <summary>Device facts for this run; the screen is the window's or the given size.</summary>
    public DeviceInfo CreateDevice(float pixelDensity = 1f)
    {
        // A given --dpi is used as it stands; otherwise a pixel density of 2 gives 96 * 2 = 192.
        var d = new DeviceInfo
        {
            screenWidth = ScreenWidth,
            screenHeight = ScreenHeight,
            dpi = Dpi ?? 96f * pixelDensity,
            safeAreaOverride = SafeArea,
            isDevelopmentBuild = Dev,
        };
        // From here on a value is written only if its option was given, so DeviceInfo's own
        // defaults stay in place otherwise.
        if (Language != null) d.language = Language;
        if (Platform is PlatformKind p) d.platform = p;
        if (Offline) d.reachability = NetworkReachability.NotReachable;
        if (DeviceId != null) d.deviceUniqueIdentifier = DeviceId;
        if (AndroidApiLevel is int level) d.androidApiLevel = level;
        if (!Headless) d.graphicsDeviceName = "OpenGL";
        return d;
    }

    /// <summary>Host settings for this run: a stepped clock without a window, the real one with it.</summary>
    /// <param name="backends">null: attached once made (<see cref="EngineHost.AttachBackends"/>)</param>
    public HostOptions CreateHostOptions(Backends? backends, DeviceInfo device, IPreferenceStore prefs, bool logToConsole = true, bool logToFile = true) => new()
    {
        DataDir = DataDir,
        Backends = backends,
        BackendsLater = backends == null,
        Prefs = prefs,
        Device = device,
        FixedStep = Headless ? 1.0 / 60 : null,
        PauseWhenUnfocused = !Headless,
        LogToConsole = logToConsole,
        LogToFile = logToFile,
        // Only http, https and market addresses are ever opened; a headless run never starts a browser.
        // and only after a grown-up answered the gate's question (a setting in the link settings)
        UrlOpener = new Sdks.Desktop.GrownUpGateOpener(new Sdks.Desktop.SafeUrlOpener(Headless ? new LoggedUrlLauncher() : null),
            Sdks.Desktop.GrownUpGateOpener.SettingFromContent),
    };
}

/// <summary>The libraries a window can be opened with.</summary>
public enum WindowBackendKind { Sdl, Raylib }
