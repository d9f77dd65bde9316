using Engine;

namespace Sdks.Desktop;

/// <summary>
/// Every way out of the game (rate, more games, privacy policy, a promoted app, the banners) goes
/// through the URL opener; this one first asks a question a small child cannot answer and opens the
/// address only after the right answer. A wrong answer or the close button returns to the game and
/// opens nothing. It asks the same in front of other grown-up matters (the consent settings).
/// </summary>
internal sealed class GrownUpGateOpener : IUrlOpener, IGrownUpCheck
{
    readonly IUrlOpener _inner;
    readonly Func<bool> _enabled;

    /// <param name="enabled">Read at every request (the setting lives in content, loaded with the scene).</param>
    public GrownUpGateOpener(IUrlOpener inner, Func<bool> enabled)
    {
        _inner = inner;
        _enabled = enabled;
    }

    public IUrlOpener Inner => _inner;

    public const string SettingsResource = "game/links";

    /// <summary>"grownUpGate" in the link settings; on when the settings or the value are missing.</summary>
    public static bool SettingFromContent()
    {
        var text = Engine.Content.Resources.LoadText(SettingsResource);
        if (text == null) return true;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            return !(doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty("grownUpGate", out var v) && v.ValueKind == System.Text.Json.JsonValueKind.False);
        }
        catch (System.Text.Json.JsonException) { return true; }
    }

    public void Open(string url) => Open(url, null);

    public void Open(string url, Action? onOpened)
    {
        if (!_enabled()) { _inner.Open(url); onOpened?.Invoke(); return; }
        // an address that would be refused is refused now, not after a grown-up has answered
        if (SafeUrlOpener.ValidateOrLog(url) == null) return;
        GrownUpGate.Ask(url, () =>
        {
            if (_inner is ICheckedUrlOpener checkedOpener) GrownUpGate.WatchOpening(checkedOpener.OpenChecked(url));
            else _inner.Open(url);
            onOpened?.Invoke();
        });
    }

    public void Ask(string purpose, Action onPassed)
    {
        if (!_enabled()) { onPassed(); return; }
        GrownUpGate.Ask(purpose, onPassed);
    }
}
