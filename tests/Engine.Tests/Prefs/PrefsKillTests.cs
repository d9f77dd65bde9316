using System.Diagnostics;
using Engine.Services;
using Engine.Tests.Support;

namespace Engine.Tests.Prefs;

/// <summary>A writer process is killed in the middle of its writes; what it committed must be whole.</summary>
public sealed class PrefsKillTests : IDisposable
{
    readonly TempDir _dir = new();
    string DbPath => _dir.File("prefs.db");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Single_changes_committed_before_a_kill_are_all_there()
    {
        var reported = RunAndKill("single", afterWrites: 400);
        using var s = new SqlitePreferenceStore(DbPath);
        int present = 0;
        while (s.HasKey("k" + present))
        {
            Assert.Equal(present, s.GetInt("k" + present, -1)); // nothing half-written
            present++;
        }
        // every write the writer reported as done is there
        Assert.True(present >= reported);
        // keys after the first gap would mean lost writes in the middle
        for (int i = present; i < present + 50; i++) Assert.False(s.HasKey("k" + i));
    }

    [Fact]
    public void A_batch_is_never_half_there_after_a_kill()
    {
        var reported = RunAndKill("batch", afterWrites: 300);
        using var s = new SqlitePreferenceStore(DbPath);
        var cnt = s.GetInt("cnt");
        Assert.True(cnt >= reported, $"count {cnt} is behind the {reported} batches the writer reported");
        for (int i = 0; i < cnt; i++) Assert.Equal(i, s.GetInt("e" + i, -1));
        Assert.False(s.HasKey("e" + cnt), $"element {cnt} is saved but the count {cnt} does not include it");
    }

    [Fact]
    public void A_batch_written_behind_is_never_half_there_after_a_kill()
    {
        // the writer may be behind what the caller made, but what the file holds is a whole prefix
        RunAndKill("batch-behind", afterWrites: 300);
        using var s = new SqlitePreferenceStore(DbPath);
        var cnt = s.GetInt("cnt");
        Assert.True(cnt > 0, "nothing reached the file");
        for (int i = 0; i < cnt; i++) Assert.Equal(i, s.GetInt("e" + i, -1));
        Assert.False(s.HasKey("e" + cnt), $"element {cnt} is saved but the count {cnt} does not include it");
    }

    int RunAndKill(string mode, int afterWrites)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        // the same dotnet host that runs the tests, when it is one
        var dotnet = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(DbPath);
        using var p = Process.Start(psi)!;
        // a writer that hangs must not hang the test run
        using var watchdog = new Timer(_ => { try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } }, null, 120_000, Timeout.Infinite);
        int reported = 0;
        try
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("wrote ")) reported = int.Parse(line[6..]);
                if (reported >= afterWrites) break;
            }
            if (reported < afterWrites) Assert.Fail("writer ended early: " + p.StandardError.ReadToEnd());
        }
        finally
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        Assert.True(reported >= afterWrites);
        return reported;
    }
}
