namespace Sdks.Admob;

/// <summary>Consent status as the consent SDK reports it.</summary>
public enum AdmobConsentStatus
{
    /// <summary>Not yet determined.</summary>
    Unknown,
    /// <summary>No consent is needed where the player is.</summary>
    NotRequired,
    /// <summary>Consent is needed and not yet given.</summary>
    Required,
    /// <summary>The player answered the consent form.</summary>
    Obtained,
}
