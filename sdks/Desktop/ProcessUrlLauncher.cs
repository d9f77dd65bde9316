using System.Diagnostics;

namespace Sdks.Desktop;

/// <summary>Runs the program directly (no shell), the address as a single argument.</summary>
public sealed class ProcessUrlLauncher : IUrlLauncher
{
    public void Launch(string program, IReadOnlyList<string> arguments)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = false };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
    }
}
