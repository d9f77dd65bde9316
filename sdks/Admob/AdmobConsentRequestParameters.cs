namespace Sdks.Admob;

/// <summary>Consent status as the consent SDK reports it.</summary>
public enum AdmobConsentStatus { Unknown, NotRequired, Required, Obtained }

public enum AdmobDebugGeography { Disabled, Eea, NotEea }

/// <summary>An error of the consent SDK: a numeric code and a message.</summary>
public sealed class AdmobConsentError
{
    public AdmobConsentError(int code, string message) { ErrorCode = code; Message = message; }
    public int ErrorCode { get; }
    public string Message { get; }
}

public sealed class AdmobConsentDebugSettings
{
    public AdmobDebugGeography DebugGeography { get; init; } = AdmobDebugGeography.Disabled;
    public List<string> TestDeviceHashedIds { get; init; } = new();
}

public sealed class AdmobConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; init; }
    public AdmobConsentDebugSettings? ConsentDebugSettings { get; init; }
}
