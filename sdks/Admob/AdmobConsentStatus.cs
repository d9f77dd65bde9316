namespace Sdks.Admob;

/// <summary>Consent status as the consent SDK reports it.</summary>
public enum AdmobConsentStatus { Unknown, NotRequired, Required, Obtained }
