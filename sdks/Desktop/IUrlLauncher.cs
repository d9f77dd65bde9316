namespace Sdks.Desktop;

/// <summary>Starts the desktop's handler for an address; the real one runs a program with an argument list.</summary>
internal interface IUrlLauncher
{
    void Launch(string program, IReadOnlyList<string> arguments);

    /// <summary>
    /// Starts the handler and reports how it ended: its exit code when it finished soon, or null when
    /// it is still running or says nothing (a browser it stays in, a launcher that cannot tell).
    /// </summary>
    Task<int?> LaunchWatched(string program, IReadOnlyList<string> arguments)
    {
        Launch(program, arguments);
        return Task.FromResult<int?>(null);
    }
}
