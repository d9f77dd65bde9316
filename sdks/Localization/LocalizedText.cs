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
    public string term = "";

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        if (string.IsNullOrEmpty(term)) return;
        var text = GetComponent<Text>();
        if (text == null) return;
        if (LocalizationManager.TryGetTranslation(term, out var t)) text.text = t;
    }
}
