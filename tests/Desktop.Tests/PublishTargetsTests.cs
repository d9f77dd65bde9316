/*
 * Publishes the desktop project for another system with the dotnet command and inspects the files
 * without running them. Publish starts the command and fails the test on a non-zero exit code. For
 * Windows, ReadPe takes the subsystem and the resource types out of the executable's bytes; for
 * macOS, the test checks the bundle's layout, its property list and the first bytes of its files.
 * Output and build folders lie under one temporary folder, which Dispose deletes.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Engine.Content;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// What a publish for Windows and for macOS gives, checked from here: the Windows executable's
/// header and resources, the macOS application bundle's files. (Running them needs those systems.)
/// </summary>
public class PublishTargetsTests : IDisposable
{
    readonly ITestOutputHelper _out;
    readonly string _tmp = Directory.CreateTempSubdirectory("dressup-targets-").FullName;
    public PublishTargetsTests(ITestOutputHelper output) { _out = output; }
    public void Dispose() { try { Directory.Delete(_tmp, recursive: true); } catch (IOException) { } }

    /// <summary>
    /// Runs dotnet publish for one runtime identifier into outDir and returns once the process has
    /// ended with code 0.
    /// </summary>
    async Task Publish(string rid, string outDir)
    {
        var root = Path.GetDirectoryName(ContentLocator.Find())!;
        // The dotnet command line sets DOTNET_HOST_PATH for processes it starts, so the publish
        // uses the same installation as the test run. Elsewhere the dotnet found on the PATH is
        // used.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // its own build folders, so the test runs' builds and this one never share a file
        foreach (var a in new[] { "publish", Path.Combine(root, "desktop"), "-r", rid, "--no-self-contained", "-o", outDir,
                     "--artifacts-path", Path.Combine(_tmp, "artifacts") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. Reading one to its end first could block
        // for good once the other's pipe is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(8));
        // Throws when eight minutes have passed, so a publish that hangs fails the test.
        await p.WaitForExitAsync(limit.Token);
        var output = await stdout + await stderr;
        // Error output is appended after standard output, so keeping the last 4000 characters
        // keeps the end of the errors.
        Assert.True(p.ExitCode == 0, $"publish -r {rid} failed:\n{(output.Length > 4000 ? output[^4000..] : output)}");
    }

    // two publishes: a long check, off the everyday run
    [LongFact, Trait("Category", "Long")]
    public async Task Windows_gets_a_windowed_exe_with_its_icon_and_macOS_an_application_bundle()
    {
        var win = Path.Combine(_tmp, "win");
        await Publish("win-x64", win);
        var exe = File.ReadAllBytes(Path.Combine(win, "DressUp.exe"));
        var (subsystem, resourceTypes) = ReadPe(exe);
        Assert.Equal(2, subsystem); // IMAGE_SUBSYSTEM_WINDOWS_GUI; a console program is 3
        Assert.Contains(14, resourceTypes); // RT_GROUP_ICON
        Assert.Contains(3, resourceTypes);  // RT_ICON
        // A .pdb with a .dll of the same name beside it belongs to a managed assembly and is
        // accepted; one without such a .dll is counted as native.
        var debugFiles = Directory.GetFiles(win, "*.pdb").Select(Path.GetFileNameWithoutExtension)
            .Where(n => !File.Exists(Path.Combine(win, n + ".dll"))).ToList();
        Assert.True(debugFiles.Count == 0, "native debug files in the output: " + string.Join(", ", debugFiles));
        Assert.True(File.Exists(Path.Combine(win, "content", "content.yaml")));
        Assert.False(File.Exists(Path.Combine(win, "install.sh")));

        var mac = Path.Combine(_tmp, "mac");
        await Publish("osx-arm64", mac);
        var contents = Path.Combine(mac, "Dress Up Studio.app", "Contents");
        // The bundle must be the sole entry, so a file published loose beside it fails the test.
        Assert.Equal(new[] { "Dress Up Studio.app" }, Directory.GetFileSystemEntries(mac).Select(Path.GetFileName));
        var plist = File.ReadAllText(Path.Combine(contents, "Info.plist"));
        Assert.Contains("<key>CFBundleExecutable</key>\n  <string>DressUp</string>", plist);
        Assert.Contains("<key>CFBundleIconFile</key>\n  <string>dressup-studio</string>", plist);
        Assert.Matches(@"<key>CFBundleShortVersionString</key>\s*<string>\d+\.\d+\.\d+</string>", plist);
        var main = File.ReadAllBytes(Path.Combine(contents, "MacOS", "DressUp"));
        // Read as little-endian, the file's first bytes CF FA ED FE give this number.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(main)); // a 64-bit Mach-O program
        // GetUnixFileMode is not supported on Windows, so the execute permission is checked on
        // other systems.
        if (!OperatingSystem.IsWindows())
            Assert.True(File.GetUnixFileMode(Path.Combine(contents, "MacOS", "DressUp")).HasFlag(UnixFileMode.UserExecute));
        Assert.Equal("icns"u8.ToArray(), File.ReadAllBytes(Path.Combine(contents, "Resources", "dressup-studio.icns"))[..4]);
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "content", "content.yaml")), "the bundle carries no content/");
    }

    /// <summary>The optional header's subsystem and the top-level resource type ids of a PE file.</summary>
    static (int subsystem, List<int> resourceTypes) ReadPe(byte[] d)
    {
        // The four bytes at 0x3C hold the file offset of the PE signature.
        int pe = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(0x3C));
        Assert.Equal("PE\0\0"u8.ToArray(), d[pe..(pe + 4)]);
        // The optional header follows the 4-byte signature and the 20-byte file header.
        int opt = pe + 24;
        bool plus = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(opt)) == 0x20B;
        int subsystem = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(opt + 68));
        // The data directories start at 112 in the 64-bit format (magic 0x20B) and at 96 in the
        // 32-bit one, while the subsystem is at 68 in both. Each directory takes 8 bytes and the
        // resource directory has index 2, hence the 2 * 8 in the next line.
        int dirs = opt + (plus ? 112 : 96);
        uint rsrc = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(dirs + 2 * 8));
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(pe + 6));
        // The section table starts right after the optional header, whose size stands in the file
        // header, 20 bytes after the signature.
        int table = opt + BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(pe + 20));
        var types = new List<int>();
        for (int i = 0; i < sections; i++)
        {
            var s = d.AsSpan(table + 40 * i);
            uint va = BinaryPrimitives.ReadUInt32LittleEndian(s[12..]), size = BinaryPrimitives.ReadUInt32LittleEndian(s[16..]);
            uint raw = BinaryPrimitives.ReadUInt32LittleEndian(s[20..]);
            // Finds the section that holds the resource address. A file without resources has
            // address 0, which lies below the sections, so the list stays empty.
            if (rsrc < va || rsrc >= va + size) continue;
            // Turns the memory address into a file offset. With rsrc 0x5010 in a section at 0x5000
            // whose data starts at 0x3A00 in the file, the result is 0x3A10.
            int dir = (int)(raw + (rsrc - va));
            // The directory has a 16-byte header, with the count of named entries at 12 and of
            // numbered ones at 14. The entries follow, 8 bytes each, starting with the type id. A
            // named entry has its top bit set there, so it cannot be mistaken for type 3 or 14.
            int n = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(dir + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(dir + 14));
            for (int k = 0; k < n; k++) types.Add((int)BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(dir + 16 + 8 * k)));
        }
        return (subsystem, types);
    }
}
