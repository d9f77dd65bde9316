using DressUp.Desktop;
using DressUp.Desktop.Script;
using Engine;
using SkiaSharp;

namespace Desktop.Tests;

/// <summary>A headless host built from a command line, as the executable builds it, on a fresh data folder.</summary>
sealed class HeadlessRun : IDisposable
{
    public HeadlessRun(params string[] extra) : this(DesktopApp.DemoScene, extra) { }

    HeadlessRun(string scene, string[] extra)
    {
        Dir = Directory.CreateTempSubdirectory("dressup-run-").FullName;
        Options = LaunchOptions.Parse(new[] { "--headless", "--data-dir", Dir, "--scene", scene }.Concat(extra).ToArray());
        Host = DesktopApp.CreateHost(Options, logToConsole: false).EnterUntilDisposed();
    }

    /// <summary>A run that starts <paramref name="scene"/> instead of the demo.</summary>
    public static HeadlessRun OfScene(string scene, params string[] extra) => new(scene, extra);

    public string Dir { get; }
    public LaunchOptions Options { get; }
    public EngineHost Host { get; }
    public string Errors { get; private set; } = "";

    /// <summary>Loads the start scene and plays the script; returns the exit code.</summary>
    public int Play(string script)
    {
        var err = new StringWriter();
        var code = DesktopApp.Play(Host, Options, GameScript.Parse(script), err);
        Errors = err.ToString();
        return code;
    }

    public string PathOf(string name) => Path.Combine(Dir, name);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Distinct colours in a PNG file, and its size.</summary>
    public static (int colours, int width, int height) Inspect(string png)
    {
        using var bmp = SKBitmap.Decode(png) ?? throw new InvalidDataException(png + " is not a picture");
        var seen = new HashSet<uint>();
        for (int y = 0; y < bmp.Height; y += 4)
            for (int x = 0; x < bmp.Width; x += 4)
                seen.Add((uint)bmp.GetPixel(x, y));
        return (seen.Count, bmp.Width, bmp.Height);
    }

    /// <summary>The demo scene the right way up: sky at the top edge, grass at the bottom edge.</summary>
    public static void AssertSkyAboveGrass(string png)
    {
        using var bmp = SKBitmap.Decode(png) ?? throw new InvalidDataException(png + " is not a picture");
        var sky = bmp.GetPixel(bmp.Width / 2, 5);
        var grass = bmp.GetPixel(bmp.Width / 2, bmp.Height - 5);
        Assert.True(sky.Blue > sky.Red && sky.Blue > sky.Green, $"the top edge is {sky}, not sky");
        Assert.True(grass.Green > grass.Red && grass.Green > grass.Blue, $"the bottom edge is {grass}, not grass");
    }
}
