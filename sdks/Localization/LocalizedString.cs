namespace Sdks.Localization;

/// <summary>A reference to a term, translated on request.</summary>
[Serializable]
public struct LocalizedString
{
    /// <summary>The term to translate.</summary>
    public string mTerm;

    /// <summary>A reference to this term.</summary>
    public LocalizedString(string term) { mTerm = term; }

    /// <summary>A reference to this term.</summary>
    public static implicit operator LocalizedString(string term) => new(term);
    /// <summary>The term's translation in the current language.</summary>
    public static implicit operator string(LocalizedString s) => s.ToString();

    /// <inheritdoc/>
    public override readonly string ToString() => string.IsNullOrEmpty(mTerm) ? "" : LocalizationManager.GetTranslation(mTerm);
}
