using Engine;

namespace Sdks.Desktop;

/// <summary>
/// Opens only http, https and market addresses, through the desktop's opener with the address
/// as one argument; anything else is refused with a log line.
/// </summary>
public sealed class SafeUrlOpener : IUrlOpener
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

    public void Open(string url)
    {
        var safe = Validate(url);
        if (safe == null)
        {
            Log.Error("Refused to open an address that is not http, https or market: " + Printable(url));
            return;
        }
        try
        {
            _launcher.Launch(_program, new[] { safe });
            Log.Info("Open URL: " + safe);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Could not open {safe}: {ex.Message}");
        }
    }

    static string Printable(string? s)
    {
        if (s == null) return "(none)";
        var chars = s.Length > 200 ? s[..200] : s;
        return new string(chars.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
