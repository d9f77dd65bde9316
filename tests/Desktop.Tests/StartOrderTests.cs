using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The window opens and shows its loading picture while the scene file is still being read, and the
/// read's outcome still decides the run. The scene file is a pipe the driver holds shut, so the read
/// waits on it for as long as the driver likes: the loading picture must be on screen meanwhile,
/// and what the driver then writes is played, or refused with its place.
/// </summary>
public class StartOrderTests
{
    readonly ITestOutputHelper _out;
    public StartOrderTests(ITestOutputHelper output) { _out = output; }

    const string Good = "objects:\n  - name: Main Camera\n    tag: MainCamera\n    components:\n      - type: Camera\n        backgroundColor: \"#2040c0\"\n";
    const string Broken = "objects:\n  - name: A\n    components:\n      - type: NoSuchComponent\n";

    public static TheoryData<string, bool> Runs => new() { { "sdl", true }, { "sdl", false }, { "raylib", true }, { "raylib", false } };

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public async Task The_loading_picture_is_up_while_the_scene_is_read_and_the_read_decides_the_run(string backend, bool good)
    {
        Assert.True(File.Exists(WindowTests.DesktopDll), $"the executable was not built at {WindowTests.DesktopDll}");
        var dir = Directory.CreateTempSubdirectory("dressup-startorder-").FullName;
        try
        {
            var content = Path.Combine(dir, "content");
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            File.WriteAllText(Path.Combine(content, "content.yaml"), "# test\n");
            var scene = Path.Combine(dir, "scene.yaml");
            File.WriteAllText(scene, good ? Good : Broken);
            var pipe = Path.Combine(content, "scenes", "Slow.yaml");
            var shot = Path.Combine(dir, "scene.png");
            var driver = Path.Combine(dir, "driver.sh");
            File.WriteAllText(driver, $$"""
                set -u
                mkfifo '{{pipe}}'
                DRESSUP_CONTENT='{{content}}' dotnet {{WindowTests.DesktopDll}} --backend {{backend}} --scene scenes/Slow --frames 20 --screenshot '{{shot}}' --data-dir '{{dir}}/data' & pid=$!
                # a game still held at the pipe when the driver gives up is not left behind
                trap 'kill -9 $pid 2>/dev/null' EXIT
                # the read is held at the pipe: whatever the window shows now was drawn before the scene was there
                seen=
                for i in $(seq 1 1200); do
                  wid=$(xdotool search --onlyvisible --name '^Dress Up Studio$' 2>/dev/null | head -1)
                  [ -n "$wid" ] && seen=$(timeout 5 import -window "$wid" -crop 1x1+4+4 +repage -depth 8 txt:- 2>/dev/null | grep -o '#[0-9A-F]\{6\}' | head -1)
                  [ "$seen" = "#FDE2F0" ] && break; kill -0 $pid 2>/dev/null || break; sleep 0.1
                done
                echo "while reading: $seen"
                timeout 120 sh -c "cat '{{scene}}' > '{{pipe}}'"
                wait $pid; echo "exit $?"
                """);
            var (code, outText, errText) = await WindowTests.OnVirtualScreen("-screen 0 1000x1400x24", new[] { "bash", driver });
            _out.WriteLine(outText);
            _out.WriteLine(errText);
            Assert.True(code == 0, $"driver exit code {code}: {errText}");
            Assert.Contains("while reading: #FDE2F0", outText);
            if (good)
            {
                Assert.Contains("exit 0", outText);
                // the scene written into the pipe is what the window went on to draw
                using var bmp = SkiaSharp.SKBitmap.Decode(shot);
                var c = bmp.GetPixel(bmp.Width / 2, bmp.Height / 2);
                Assert.Equal((0x20, 0x40, 0xc0), (c.Red, c.Green, c.Blue));
            }
            else
            {
                Assert.Contains("exit 1", outText);
                Assert.Contains("Slow.yaml:4: unknown component type 'NoSuchComponent'", errText);
                Assert.False(File.Exists(shot), "a refused scene was played");
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
