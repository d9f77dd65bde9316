using Engine;
using Engine.UI;

namespace Sdks.Localization;

/// <summary>
/// Puts the translation of <see cref="term"/> in the device language into the text element on the
/// same object when it is shown. Right-to-left languages are laid out right to left by the text
/// engine; a term the source lacks leaves the scene's own text.
/// </summary>
public class LocalizedText : Component
{
    /// <summary>The term whose translation the text element shows.</summary>
    public string term = "";

    /// <inheritdoc/>
    protected override void OnEnable() => Apply();

    /// <summary>Writes the translation into the text element now (after a language change, say).</summary>
    public void Apply()
    {
        if (string.IsNullOrEmpty(term)) return;
        var text = GetComponent<Text>();
        if (text == null) return;
        if (LocalizationManager.TryGetTranslation(term, out var t)) text.text = t;
    }
}
