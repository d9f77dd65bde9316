using Engine;

namespace Sdks.Desktop;

/// <summary>
/// Opens only http, https and market addresses, through the desktop's opener with the address
/// as one argument; anything else is refused with a log line.
/// </summary>
internal sealed class SafeUrlOpener : ICheckedUrlOpener
{
    static readonly string[] AllowedSchemes = { "http", "https", "market" };
    readonly IUrlLauncher _launcher;
    readonly string _program;

    public SafeUrlOpener(IUrlLauncher? launcher = null, string? program = null)
    {
        _launcher = launcher ?? new ProcessUrlLauncher();
        _program = program ?? DefaultProgram();
    }

    static string DefaultProgram() =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    /// <summary>The address as it will be opened, or null when it is refused.</summary>
    public static string? Validate(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return null;
        var trimmed = url.Trim();
        // control characters and a leading dash would let an address pose as an option or a second line
        foreach (var ch in trimmed) if (char.IsControl(ch) || ch == ' ') return null;
        if (trimmed.StartsWith('-')) return null;
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri)) return null;
        if (Array.IndexOf(AllowedSchemes, uri.Scheme.ToLowerInvariant()) < 0) return null;
        if (uri.Scheme is "http" or "https" && string.IsNullOrEmpty(uri.Host)) return null;
        if (uri.Scheme == "market" && trimmed.Length <= "market://".Length) return null;
        return uri.Scheme == "market" ? trimmed : uri.AbsoluteUri;
    }

    /// <summary><see cref="Validate"/>, with the error line when the address is refused.</summary>
    public static string? ValidateOrLog(string? url)
    {
        var safe = Validate(url);
        if (safe == null) Log.Error("Refused to open an address that is not http, https or market: " + OutsideText.Escape(url));
        return safe;
    }

    public void Open(string url) => _ = OpenChecked(url);

    public Task<bool> OpenChecked(string url)
    {
        var safe = ValidateOrLog(url);
        if (safe == null) return Task.FromResult(false);
        var shown = OutsideText.Escape(safe);
        Task<int?> exited;
        try
        {
            exited = _launcher.LaunchWatched(_program, new[] { safe });
            Log.Info("Open URL: " + shown);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Could not open {shown}: {OutsideText.OneLine(ex.Message)}");
            return Task.FromResult(false);
        }
        // the handler ends on another thread, where no host is current: its own log is kept
        var log = EngineHost.CurrentOrNull?.Log;
        return exited.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result is null or 0) return true;
            var why = t.IsCompletedSuccessfully ? $"{_program} exited with code {t.Result}" : OutsideText.OneLine(t.Exception?.GetBaseException().Message);
            if (log != null) log.Write(LogLevel.Error, $"Could not open {shown}: {why}");
            else Log.Error($"Could not open {shown}: {why}");
            return false;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}

/// <summary>An opener that can tell whether the address really opened.</summary>
internal interface ICheckedUrlOpener : IUrlOpener
{
    /// <summary>True once the address is on its way to the browser or store; false when refused or the handler failed.</summary>
    Task<bool> OpenChecked(string url);
}
