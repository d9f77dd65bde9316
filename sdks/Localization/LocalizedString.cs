namespace Sdks.Localization;

/// <summary>A reference to a term, translated on request.</summary>
[Serializable]
public struct LocalizedString
{
    public string mTerm;

    public LocalizedString(string term) { mTerm = term; }

    public static implicit operator LocalizedString(string term) => new(term);
    public static implicit operator string(LocalizedString s) => s.ToString();

    public override readonly string ToString() => string.IsNullOrEmpty(mTerm) ? "" : LocalizationManager.GetTranslation(mTerm);
}
