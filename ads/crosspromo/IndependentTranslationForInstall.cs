/*
 * Fills a text element with a word chosen by the shared localizer, again at each enabling or
 * localization callback, so a changed device language is picked up then.
 */
using Engine;
using Engine.UI;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;

/// <summary>Writes "Install" in the device language into a text element, from a built-in table.</summary>
internal class IndependentTranslationForInstall : Component
{
    public const string NOT_TRANSLATED = "not translated";

    readonly CrossPromoLocalizator _localizator = new();
    public Text? text;
    [NonSerialized] public List<Dictionary<string, string>?> dicts = new() { InstallWordTable.Create() };

    protected override void Awake() => text ??= GetComponent<Text>();

    protected override void OnEnable() => Translate();

    public void Translate(string? langCode = null)
    {
        _ = langCode;
        if (text == null) return;
        // The built-in table has "en", the localizer's last resort, so the placeholder appears
        // only if dicts was replaced or emptied.
        text.text = _localizator.Localize(dicts, out var localized) && localized != null ? localized : NOT_TRANSLATED;
    }

    public void OnLocalizedCallback() => Translate();
}
