using System.Diagnostics;
using Engine.Content;

namespace Desktop.Tests;

/// <summary>The Linux install script puts a working menu entry and the icon in the user's folders and takes them out again.</summary>
public class InstallScriptTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("dressup-install-").FullName;
    public void Dispose() { try { Directory.Delete(_root, recursive: true); } catch (IOException) { } }

    static string Linux(string name) => Path.Combine(Path.GetDirectoryName(ContentLocator.Find())!, "desktop", "linux", name);

    (int code, string output) Run(string script, string home, params string[] args)
    {
        var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(script);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        psi.Environment.Remove("XDG_DATA_HOME");
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    [Fact]
    public void Install_writes_an_entry_that_starts_this_copy_and_matches_the_window_and_uninstall_removes_it()
    {
        // a folder name with a space and a dollar, as a player's download folder may have
        var game = Directory.CreateDirectory(Path.Combine(_root, "My Games $1", "DressUp")).FullName;
        foreach (var f in new[] { "install.sh", "dressup-studio.desktop", "dressup-studio.png" }) File.Copy(Linux(f), Path.Combine(game, f));
        File.WriteAllText(Path.Combine(game, "DressUp"), "#!/bin/sh\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(game, "DressUp"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;

        var (code, output) = Run(Path.Combine(game, "install.sh"), home);
        Assert.True(code == 0, output);
        var entry = Path.Combine(home, ".local", "share", "applications", "dressup-studio.desktop");
        var lines = File.ReadAllLines(entry);
        // the desktop entry rules: a quoted argument escapes $ with a backslash, and the backslash itself is written twice
        Assert.Contains($"Exec=\"{game.Replace("$", "\\\\$")}/DressUp\"", lines);
        // the class xprop shows on the game's window: WM_CLASS = "Dress Up Studio", "Dress Up Studio"
        Assert.Contains("StartupWMClass=Dress Up Studio", lines);
        Assert.Contains("Icon=dressup-studio", lines);
        var icon = Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "dressup-studio.png");
        Assert.Equal(File.ReadAllBytes(Linux("dressup-studio.png")), File.ReadAllBytes(icon));

        (code, output) = Run(Path.Combine(game, "install.sh"), home, "--uninstall");
        Assert.True(code == 0, output);
        Assert.False(File.Exists(entry));
        Assert.False(File.Exists(icon));
    }

    [Fact]
    public void Without_the_game_beside_it_the_script_installs_nothing()
    {
        var lone = Directory.CreateDirectory(Path.Combine(_root, "lone")).FullName;
        File.Copy(Linux("install.sh"), Path.Combine(lone, "install.sh"));
        var home = Directory.CreateDirectory(Path.Combine(_root, "home2")).FullName;
        var (code, output) = Run(Path.Combine(lone, "install.sh"), home);
        Assert.Equal(1, code);
        Assert.Contains("no DressUp next to this script", output);
        Assert.False(Directory.Exists(Path.Combine(home, ".local")));
    }
}
